/*
 * Assembles the level's interface in one pass and connects it to the components that run the
 * battle. Build makes the canvases and the shop, then adds GamePlayScript to the logic object,
 * because the speed bar and the panels bind their buttons to that script. The widgets from Widgets
 * go to AddFighter, TotalRings and BattlePrompts as plain references, so those components work on
 * the very objects drawn here. Layering rests on the sort orders: HUD 5, tap cover 40, pause and
 * story panels 45, end panels 50, options 70, loading 900.
 */
using System.Numerics;
using Holdout.Game.Audio;
using Holdout.Game.Content;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Templates;
using Holdout.Game.Screens;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// What a level shows over the field: the bar of dollars, wave and zombies left, the buy button, the
/// tutorial lines, the speed bar and the story button, with the shop and the panels beside them, all
/// wired to the level's logic.
/// </summary>
internal static class LevelHud
{
    /// <summary>The parts of the HUD the level's logic is given.</summary>
    private sealed record Parts(Text Dollars, Text Wave, Text ZombiesLeft, Button Buy, Image Hint, Image SupplyBoxHelp);

    /// <summary>
    /// Expects a logic object that can take the level's components and a ring pointer made
    /// beforehand, which BattlePrompts and RayShoot share. Returns only the HUD canvas's object;
    /// the other canvases are reached through the components wired here.
    /// </summary>
    public static SceneObject Build(World world, SceneObject logic, SceneObject ringPointer, IReadOnlyList<LevelData> levels, bool portraitModels = true)
    {
        // Lowest of the sort orders set here, so the tap cover, the panels and the end screens are
        // drawn over the dollars bar and the buy button.
        var canvas = Ui.ScreenCanvas(world, "HudCanvas", sortOrder: 5);
        var hud = Widgets(canvas.Transform);
        var shop = ShopPanel.Build(world, portraitModels);
        RangeCircle(world);

        // The end canvas outranks the cover at 40, so its buttons stay above the surface that
        // swallows taps.
        var end = Ui.ScreenCanvas(world, "EndCanvas", sortOrder: 50);
        // The clear cover takes every tap once the level is decided; it lives in a canvas that stays on.
        var coverCanvas = Ui.ScreenCanvas(world, "CoverCanvas", sortOrder: 40);
        var cover = world.CreateObject("ZeroAlphaImage", coverCanvas.Transform);
        cover.AddComponent<UiRect>().Stretch();
        cover.AddComponent(new Image { Color = Color.Clear });
        cover.SetActive(false);
        // The script is given this array while it is still empty, and the slots are filled further
        // down, once the panels that need the script exist. Replacing the array instead of filling
        // it would leave the script with the empty one. The slot numbers are fixed positions: 0
        // pause, 1 failed, 2 level won, 3 game won, 5 rate; 4 stays null.
        var popups = new SceneObject?[6];
        var loading = MenuScenes.LoadingPanel(world, sortOrder: 900, withBar: false).Cover;
        var script = logic.AddComponent<GamePlayScript>(g =>
        {
            g.popups = popups;
            g.loading = loading;
            g.ZeroAlphaImage = cover;
            g.canvas = end.SceneObject;
        });
        SpeedBar(canvas.Transform, script);
        var panels = Ui.ScreenCanvas(world, "PanelCanvas", sortOrder: 45);
        popups[0] = LevelPanels.Pause(panels.Transform, script, OptionsPanel.Build(world, sortOrder: 70));
        script.stories = LevelPanels.Stories(panels.Transform, script, levels);
        popups[1] = LevelPanels.End(end.Transform, "LevelFailed", "The line is broken", new Color(0.55f, 0.1f, 0.08f), script, next: false);
        popups[2] = LevelPanels.End(end.Transform, "LevelWon", "Level cleared!", new Color(0.12f, 0.45f, 0.2f), script, next: true);
        popups[3] = LevelPanels.End(end.Transform, "GameWon", "The city is safe. You won!", new Color(0.55f, 0.42f, 0.08f), script, next: false);
        popups[5] = LevelPanels.Rate(end.Transform, script);
        // Switched off as a whole once its panels are built; the script holds its scene object as
        // canvas.
        end.Enabled = false;

        var addFighter = logic.AddComponent<AddFighter>(a =>
        {
            // ToArray gives the component an array of its own, so changes to that array do not
            // reach FighterTemplates.All.
            a.fighters = FighterTemplates.All.ToArray();
            a.locks = shop.Locks;
            a.fighterCanvas = shop.Shop;
            a.fighterButton = hud.Buy.SceneObject;
            a.Hint = hud.Hint.SceneObject;
            a.currentDollarsText = hud.Dollars;
            a.waveText = hud.Wave;
            a.LeftZombiesText = hud.ZombiesLeft;
        });
        hud.Buy.OnClick.Bind(addFighter, nameof(AddFighter.Add));
        // Binds every shop card to the same method with its own kind as the argument, so a new
        // card needs an entry in shop.Cards and no further wiring here.
        foreach (var (card, kind) in shop.Cards)
        {
            card.OnClick.Bind(addFighter, nameof(AddFighter.MakeFighter), kind);
        }
        shop.Close.OnClick.Bind(addFighter, nameof(AddFighter.Added));

        logic.AddComponent<TotalRings>(t => t.supplyBoxToturial = hud.SupplyBoxHelp.SceneObject);
        logic.AddComponent<BattlePrompts>(p =>
        {
            // The pointer comes from the caller while the other three come from Widgets. The cover
            // and the shop canvas are the same objects given to GamePlayScript and AddFighter, so
            // what those switch is what the prompts see.
            p.prompts = [hud.Buy.SceneObject, hud.Hint.SceneObject, hud.SupplyBoxHelp.SceneObject, ringPointer];
            p.cover = cover;
            p.shop = shop.Shop.GetComponent<Canvas>();
        });
        logic.AddComponent<RayShoot>(r =>
        {
            r.toturial = ringPointer;
            // Only the ring layer is in the mask: bit 9, which is 512. Rings must therefore keep
            // Layers.Ring on the object that carries their collider.
            r.layerMask = Layers.Mask(Layers.Ring);
        });
        return canvas.SceneObject;
    }

    /// <summary>
    /// Creates the widgets under the HUD canvas and returns those that other components need. The
    /// buy button, the hint and the supply box line start inactive, so something must switch them
    /// on.
    /// </summary>
    private static Parts Widgets(Transform root)
    {
        var bar = Ui.Panel(root, "TopBar", Place.Top(-60, -55, 940, 96), Palette.Bar);
        var dollars = Value(bar.Transform, "Dollars", "Dollars", -320, "500 $", Palette.Gold);
        var wave = Value(bar.Transform, "Wave", "Wave", 0, "1 / 3", Color.White);
        var left = Value(bar.Transform, "ZombiesLeft", "Zombies left", 320, "0", new Color(0.7f, 1f, 0.6f));

        var buy = Ui.Button(root, "BuyButton", Place.Bottom(0, 300, 420, 120), "Buy fighter", Palette.BuyOrange);
        buy.SceneObject.SetActive(false);

        var hint = Ui.Panel(root, "Hint", Place.Top(0, -180, 1300, 90), new Color(0.1f, 0.3f, 0.5f, 0.9f));
        Ui.Label(hint.Transform, "HintText", Place.Center(0, 0, 1260, 80),
            "Tap a fighter's ring to choose it, then tap a free ring twice to send it there.", 32, Color.White);
        // The panel takes no taps itself, so it does not block the field beneath it while the hint
        // is up; the supply box line below does the same.
        hint.RaycastTarget = false;
        hint.SceneObject.SetActive(false);

        var boxHelp = Ui.Panel(root, "SupplyBoxTutorial", Place.Top(0, -280, 1000, 80), new Color(0.7f, 0.15f, 0.12f, 0.92f));
        Ui.Label(boxHelp.Transform, "SupplyBoxTutorialText", Place.Center(0, 0, 980, 70),
            "A supply box has landed: send a fighter to it", 34, Color.White, bold: true);
        boxHelp.RaycastTarget = false;
        boxHelp.SceneObject.SetActive(false);
        return new Parts(dollars, wave, left, buy, hint, boxHelp);
    }

    /// <summary>
    /// Stacks a small caption over a large figure, both centred on x. Only the figure is returned,
    /// since the caption does not change; its object is called name plus "Caption" to keep the two
    /// apart.
    /// </summary>
    private static Text Value(Transform parent, string name, string caption, float x, string value, Color color)
    {
        Ui.Label(parent, name + "Caption", Place.Center(x, 24, 340, 36), caption, 26, Palette.Caption);
        return Ui.Label(parent, name, Place.Center(x, -14, 340, 52), value, 44, color, bold: true);
    }

    /// <summary>Pause and the three speeds at the top right, and the story button at the top left.</summary>
    private static void SpeedBar(Transform hud, GamePlayScript script)
    {
        // Two pictures per button, in button order: button i owns entries 2i and 2i + 1, and the
        // first of the pair is the one the loop below draws at the start. Button 2 (1.5x), for
        // example, owns entries 4 and 5.
        script.images = ["Pause", "Play", "RoundedOutline", "Rounded", "RoundedOutline", "Rounded", "RoundedOutline", "Rounded"];
        // IgnorePause lets the click be heard when the pause button has stopped other audio.
        script.clickSound = script.SceneObject.AddComponent(new AudioSource { Clip = SoundBank.Click, PlayOnAwake = false, Volume = 0.8f, IgnorePause = true });
        var bar = Ui.Panel(hud, "SpeedBar", Place.TopRight(-20, -55, 460, 96), Palette.Bar);
        var buttons = new SceneObject?[4];
        // Methods and labels are matched to the buttons by index, so an added or moved speed must
        // change both arrays, the button count and the pictures together.
        var methods = new[] { nameof(GamePlayScript.BtnPause), nameof(GamePlayScript.Speed1x), nameof(GamePlayScript.Speed1Px), nameof(GamePlayScript.Speed2x) };
        var labels = new[] { "", "1x", "1.5x", "2x" };
        for (var i = 0; i < buttons.Length; i++)
        {
            // Filled in the chosen speed's colour, outlined in it otherwise; the pause icon stays white.
            var look = Ui.Panel(bar.Transform, $"Speed{i}", Place.Left(16 + i * 110, 0, 92, 76), i == 0 ? Color.White : Palette.BuyOrange, i == 0 ? "Pause" : "RoundedOutline");
            var button = look.SceneObject.AddComponent<Button>();
            button.OnClick.Bind(script, methods[i]);
            // The pause button's label is empty, as its picture says enough, so no text object is
            // made for it.
            if (labels[i].Length > 0)
            {
                Ui.Label(look.Transform, "Text", Place.Center(0, 0, 92, 70), labels[i], 30, Color.White, bold: true);
            }
            buttons[i] = look.SceneObject;
        }
        script.speedBtns = buttons;
        Ui.Button(hud, "StoryButton", Place.TopLeft(90, -55, 110, 96), "?", Palette.StoryBlue)
            .OnClick.Bind(script, nameof(GamePlayScript.ShowStory));
    }

    /// <summary>The dashed range circle of the chosen fighter and of the shop card under the pointer.</summary>
    private static void RangeCircle(World world)
    {
        var circle = world.CreateObject("RangeCircle");
        var dash = Palette.Glow(new Material(new Color(1f, 0.85f, 0.35f), "range"), new Color(0.9f, 0.7f, 0.2f));
        // Makes as many dashes as the component's own constant, all at the origin with unit size
        // and inactive; placing and showing them is left to the component.
        for (var i = 0; i < Defenders.RangeCircle.Dashes; i++)
        {
            var d = LevelLayoutBuilder.Part(world, circle.Transform, $"Dash{i}", PrimitiveMesh.Box, dash, Vector3.Zero, Vector3.One);
            d.GetComponent<MeshRenderer>()!.CastsShadow = false;
            d.SetActive(false);
        }
        // Added after the dashes so that they are already children when it starts. The namespace
        // prefix is needed because this method has the same name as the type.
        circle.AddComponent<Defenders.RangeCircle>();
    }
}
