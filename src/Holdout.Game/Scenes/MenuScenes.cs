/*
 * Builds the main menu and the level selection as iterators that yield their progress up to 1.
 * Both lay down the same daytime backdrop, then a canvas, then a script component that the buttons
 * call by method name; panels made later are assigned to that script before the last yield, so it
 * is fully wired only once the enumeration has finished. Level selection also builds a shrunken
 * copy of each loaded level, filmed into a texture that its picture shows. The private helpers
 * supply dialogs, titles, scenery, click sound and music.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Game.Audio;
using Holdout.Game.Content;
using Holdout.Game.Effects;
using Holdout.Game.Scenes.Characters;
using Holdout.Game.Scenes.Templates;
using Holdout.Game.Screens;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// The two menu scenes: the main menu with its prompts and exit dialog, and level selection with the
/// chosen level's picture, drawn by a camera over that level's own layout.
/// </summary>
internal static class MenuScenes
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Body = new(0.9f, 0.92f, 0.97f);

    /// <summary>Where the level pictures are built: far from the menu field, out of the main camera's sight.</summary>
    private static readonly Vector3 PictureStage = new(3000f, 0f, 0f);

    /// <summary>The size the longer side of each pictured level's ground is shrunk to.</summary>
    private const float PictureGround = 24f;

    /// <summary>
    /// Runs only as it is enumerated. The script is created early because the buttons need it as
    /// their target, while its dialogs, options and guide are filled in as they get built; nothing
    /// should rely on those fields before the last step.
    /// </summary>
    public static IEnumerable<float> MainMenu(World world)
    {
        Backdrop(world);
        Ads.AdManagerAuthoring.Author(world);
        yield return 0.5f;

        var canvas = Ui.ScreenCanvas(world, "MenuCanvas");
        var root = canvas.Transform;
        // Below the advert banner at the top of the screen.
        Title(world, root, "Holdout", -250, 130, 0);
        Ui.Label(root, "Tagline", Place.Top(0, -436, 1400, 70), "Hold the rings. Stop the waves.", 44, Color.White, bold: true);

        var menu = world.CreateObject("MainMenu");
        var click = Click(menu);
        var script = menu.AddComponent<MainMenu>(m => m.click = click);

        var play = Ui.Button(root, "PlayButton", Place.Bottom(0, 190, 520, 150), "Play", Palette.GoGreen);
        // The Screens prefix is needed: inside this class the bare name MainMenu in an expression
        // means the method above, not the script type. The same holds for LevelSelection further
        // down.
        play.OnClick.Bind(script, nameof(Screens.MainMenu.BtnPlay));
        play.SceneObject.AddComponent<ScaleBtnEffect>();
        Ui.Button(root, "PrivacyButton", Place.BottomLeft(250, 110, 420, 96), "Privacy policy", Palette.MenuBlue)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnPrivacyPolicy));
        Ui.Button(root, "QuitButton", Place.TopRight(-150, -80, 220, 96), "Quit", Palette.PlainGrey)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnQuit));
        Ui.Label(root, "Hint", Place.BottomRight(-330, 110, 600, 50), "Esc: leave the game", 26, new Color(1f, 1f, 1f, 0.85f));
        Ui.Button(root, "OptionsButton", Place.BottomRight(-250, 190, 400, 96), "Options", Palette.MenuBlue)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnOptions));
        Ui.Button(root, "FieldGuideButton", Place.BottomLeft(250, 220, 420, 96), "Field guide", Palette.MenuBlue)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnFieldGuide));
        // Options and field guide sort at 30, above the dialogs' canvas at 10, so an open one is
        // not covered by a dialog.
        script.options = OptionsPanel.Build(world, sortOrder: 30);
        script.guide = FieldGuide.Build(world, sortOrder: 30);
        Ui.VersionCorner(world, root);

        var panels = Ui.ScreenCanvas(world, "MenuPanels", sortOrder: 10);
        // Dialog hands back two things: the full-screen cover, which the script shows or hides,
        // and the card, which takes the text and buttons so that they slide in along with it.
        var (policy, policyCard) = Dialog(world, panels.Transform, "PolicyPanel", new Vector2(1120, 680), UISlideIn.SlideType.FromBottom);
        DialogText(world, policyCard, "Privacy policy",
            "Holdout keeps your progress on this computer and shows advertisements from an ad service. " +
            "Please read our privacy policy, and accept it to let the ad service start.");
        Ui.Button(policyCard, "SiteLink", Place.Bottom(0, 215, 460, 84), "Read the policy", Palette.MenuBlue)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnSiteLink));
        Ui.Button(policyCard, "Accept", Place.Bottom(-190, 85, 320, 100), "Accept", Palette.GoGreen)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnAccept));
        Ui.Button(policyCard, "Decline", Place.Bottom(190, 85, 320, 100), "Decline", Palette.PlainGrey)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnDecline));

        var (consent, consentCard) = Dialog(world, panels.Transform, "ConsentPanel", new Vector2(1120, 560), UISlideIn.SlideType.FromBottom);
        DialogText(world, consentCard, "Personalised ads",
            "May the ad service use what it knows about this computer to choose the ads it shows you? The game plays the same either way.");
        Ui.Button(consentCard, "Agree", Place.Bottom(-190, 100, 320, 100), "Agree", Palette.GoGreen)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnAgree));
        Ui.Button(consentCard, "NoThanks", Place.Bottom(190, 100, 320, 100), "No thanks", Palette.PlainGrey)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnNothanks));

        var (exit, exitCard) = Dialog(world, panels.Transform, "ExitDialog", new Vector2(860, 480), UISlideIn.SlideType.FromTop);
        // A single short line, so the text box is moved up and made lower than the default, which
        // leaves room for the buttons on this smaller card.
        DialogText(world, exitCard, "Leave the game?", "Your progress is kept for next time.", textTop: -160, textHeight: 70);
        Ui.Button(exitCard, "Yes", Place.Bottom(-170, 90, 280, 100), "Yes", Palette.DangerRed)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnYes));
        Ui.Button(exitCard, "No", Place.Bottom(170, 90, 280, 100), "No", Palette.PlainGrey)
            .OnClick.Bind(script, nameof(Screens.MainMenu.BtnNo));

        // The script receives the covers, not the cards: switching a cover takes its shade, card
        // and buttons along.
        script.policy = policy;
        script.consent = consent;
        script.Dailog = exit;
        Music(world);
        Ui.Fader(world);
        yield return 1f;
    }

    public static IEnumerable<float> LevelSelection(World world, string? levelFolder)
    {
        Backdrop(world);
        // The errors are dropped here; a level that failed to load simply ends up without a
        // picture and with a wave count of 0, while its button is still made.
        var (levels, _) = ContentCheck.CheckAll(levelFolder);
        yield return 0.3f;

        // These three arrays are indexed by level number minus one. The stage entries are nullable
        // so that a level that did not load can be told apart and skipped when the pictures are
        // made.
        var stages = new (SceneObject Stage, RenderTexture Picture)?[LevelFile.LevelCount];
        var pictures = new SceneObject?[LevelFile.LevelCount];
        var maxWaves = new float[LevelFile.LevelCount];
        var pictureLight = PictureLight(world);
        foreach (var level in levels)
        {
            stages[level.Level - 1] = Stage(world, level, pictureLight);
            maxWaves[level.Level - 1] = level.Waves.Count;
        }
        yield return 0.7f;

        var canvas = Ui.ScreenCanvas(world, "LevelCanvas");
        var root = canvas.Transform;
        // Over the level grid, clear of the advert banner at the top middle.
        Title(world, root, "Choose a level", -50, 90, -480);

        var logic = world.CreateObject("LevelSelection");
        var click = Click(logic);
        // The pictures array is handed over while still empty and filled further down. It must be
        // filled in place: assigning a new array to the local would leave the script with the
        // empty one.
        var script = logic.AddComponent<LevelSelection>(s =>
        {
            s.click = click;
            s.maxWaves = maxWaves;
            s.LImage = pictures;
        });

        var grid = Ui.Panel(root, "LevelGrid", Place.Center(-450, -60, 900, 600), Palette.MenuCard);
        var locks = new SceneObject?[LevelFile.LevelCount];
        var outlines = new SceneObject?[LevelFile.LevelCount];
        for (var i = 0; i < LevelFile.LevelCount; i++)
        {
            var level = i + 1;
            // Five buttons to a row, 170 apart, with rows 220 apart. For level 8, i is 7: column 2
            // and row 1, so x is -340 + 340 = 0 and y is 110 - 220 = -110.
            var at = new Vector2(-340 + i % 5 * 170, 110 - i / 5 * 220);
            // Even levels are labelled and coloured as night, odd ones as day. This comes from the
            // number alone, not from the level file.
            var night = level % 2 == 0;
            var button = Ui.Button(grid.Transform, $"LevelButton{level}", Place.Center(at.X, at.Y, 150, 150), level.ToString(CultureInfo.InvariantCulture), night ? new Color(0.22f, 0.3f, 0.62f) : new Color(0.9f, 0.5f, 0.14f));
            // The level number travels with the binding, so the ten buttons can share one handler;
            // it is the number from 1, not the array index.
            button.OnClick.Bind(script, nameof(Screens.LevelSelection.BtnLevel), level);
            Ui.Label(button.Transform, "Time", Place.Bottom(0, -24, 170, 40), night ? "Night" : "Day", 24, Body);
            // The best result kept for the level: its stars inside the foot of its button.
            var stars = world.Settings.GetInt(LevelResults.StarsKey(level));
            // Zero stars, which is also what a level without a stored result is taken for, gets no
            // label at all.
            if (stars > 0)
            {
                Ui.Label(button.Transform, "Stars", Place.Bottom(0, 4, 150, 36), LevelResults.StarText(stars), 28, Palette.Gold, bold: true);
            }
            var shade = Ui.Panel(button.Transform, "Lock", Place.Center(0, 0, 150, 150), new Color(0.04f, 0.05f, 0.08f, 0.78f));
            // Shade and icon let pointer hits through, so pressing a locked level still reaches
            // its button and the script can react. The shades are left on here; clearing them for
            // open levels is up to the script, which gets them through locks.
            shade.RaycastTarget = false;
            var icon = Ui.Panel(shade.Transform, "LockIcon", Place.Center(0, 0, 80, 80), new Color(0.85f, 0.85f, 0.9f), "Lock");
            icon.RaycastTarget = false;
            locks[i] = shade.SceneObject;
            // At 176 against the button's 150, the outline stands out 13 on each side. It starts
            // off, and ignores hits so that it cannot block the button when shown.
            var outline = Ui.Panel(button.Transform, "Outline", Place.Center(0, 0, 176, 176), Palette.Gold, "RoundedOutline");
            outline.RaycastTarget = false;
            outline.SceneObject.SetActive(false);
            outlines[i] = outline.SceneObject;
        }

        // The right column: the level's name, its picture (a window onto the level's own layout) and how to start it.
        var top = Ui.Panel(root, "LevelInfo", Place.Center(480, 285, 820, 100), Palette.MenuCard);
        var title = Ui.Label(top.Transform, "LevelTitle", Place.Center(0, 0, 780, 80), "Level 1", 52, Palette.Gold, bold: true);
        var frame = Ui.Rect(root, "PictureFrame", Place.Center(480, 10, 820, 430));
        FrameEdges(world, frame.Transform, new Color(0.85f, 0.88f, 0.95f), 5f);
        for (var i = 0; i < stages.Length; i++)
        {
            // A level that did not load has no stage, so its entry in pictures stays null and the
            // script has to allow for that.
            if (stages[i] is not { } stage)
            {
                continue;
            }
            var image = world.CreateObject($"Picture{i + 1}", frame.Transform);
            image.AddComponent<UiRect>().Stretch();
            image.AddComponent(new RawImage { Texture = stage.Picture });
            // Stage is assigned after the component is added, so an OnEnable fired by the adding
            // finds null and leaves the stage dark. Showing the image later is what switches the
            // layout and its camera on, and hiding it switches them off.
            image.AddComponent<LevelPicture>().Stage = stage.Stage;
            image.SetActive(false);
            pictures[i] = image;
        }
        var bottom = Ui.Panel(root, "LevelStart", Place.Center(480, -340, 820, 250), Palette.MenuCard);
        var b = bottom.Transform;
        Ui.Label(b, "WavesCaption", Place.Top(-70, -20, 300, 56), "Waves:", 36, Body);
        var waves = Ui.Label(b, "WaveCount", Place.Top(70, -18, 120, 60), "", 44, Color.White, bold: true);
        // Empty until the script has a reason to show; like the wave count above, it is built
        // blank and only handed over below.
        var refused = Ui.Label(b, "LockedReason", Place.Top(0, -78, 780, 40), "", 26, new Color(1f, 0.62f, 0.55f));
        var play = Ui.Button(b, "ContinueButton", Place.Bottom(0, 22, 420, 110), "Play level", Palette.GoGreen);
        play.OnClick.Bind(script, nameof(Screens.LevelSelection.BtnContinue));

        Ui.Button(root, "BackButton", Place.BottomLeft(170, 70, 260, 96), "Back", Palette.PlainGrey)
            .OnClick.Bind(script, nameof(Screens.LevelSelection.BtnBack));
        Ui.Label(root, "Hint", Place.BottomLeft(460, 96, 500, 44), "Esc: back to the menu", 26, new Color(1f, 1f, 1f, 0.85f));

        // Asked for with a bar, so the fill object returned here is not null. Sorting at 20 puts
        // the cover over the rest of the screen.
        var (loading, fill) = LoadingPanel(world, sortOrder: 20, withBar: true);
        script.locks = locks;
        script.outlines = outlines;
        script.loading = loading;
        script.filling = fill;
        script.btnContinue = play.SceneObject;
        script.waveText = waves;
        script.lockedText = refused;
        script.levelTitle = title;

        Music(world);
        Ui.Fader(world);
        yield return 1f;
    }

    /// <summary>
    /// A full-screen cover saying the next scene is on its way, off until switched on; with a bar
    /// whose fill image shows how far the load is.
    /// </summary>
    public static (SceneObject Cover, SceneObject? Fill) LoadingPanel(World world, int sortOrder, bool withBar)
    {
        // The canvas itself stays on and only the cover beneath it is switched, so a caller shows
        // the panel by activating the returned Cover. Fill is null when no bar was asked for, and
        // callers must check for that.
        var canvas = Ui.ScreenCanvas(world, "LoadingCanvas", sortOrder);
        var cover = world.CreateObject("Loading", canvas.Transform);
        cover.AddComponent<UiRect>().Stretch();
        cover.AddComponent(new Image { Color = new Color(0.04f, 0.05f, 0.09f, 0.97f) });
        Ui.Label(cover.Transform, "Title", Place.Center(0, 90, 1200, 110), "Loading...", 72, Palette.Gold, bold: true);
        SceneObject? fill = null;
        if (withBar)
        {
            var back = Ui.Panel(cover.Transform, "Bar", Place.Center(0, -40, 1000, 44), new Color(0.2f, 0.22f, 0.28f));
            back.RaycastTarget = false;
            var bar = Ui.Panel(back.Transform, "Filling", Place.Center(0, 0, 1000, 44), Palette.Gold);
            // The bar is already full size and is revealed from one side by FillAmount, running
            // from 0 to 1; showing progress means changing that value, not the width.
            bar.Fill = ImageFill.Horizontal;
            bar.FillAmount = 0f;
            bar.RaycastTarget = false;
            fill = bar.SceneObject;
        }
        Ui.Label(cover.Transform, "Tip", Place.Center(0, -140, 1400, 60), "Tip: a fighter fires on its own at the nearest zombie; keep the rings between them and the fighters full.", 30, Body);
        cover.SetActive(false);
        return (cover, fill);
    }

    /// <summary>The menus' field by day: ground, a road, a barricade with fighters behind it, zombies beyond, drifting clouds.</summary>
    private static void Backdrop(World world)
    {
        GameScenes.Look(world, RenderEnvironment.DayLook());
        var cam = Ui.MainCamera(world, new Vector3(0, 6.5f, -15), new Vector3(0, 2.2f, 4), new Color(0.55f, 0.74f, 0.92f));
        cam.FarClip = 400f;
        Ui.Sun(world, new Vector3(50, -30, 0), new Color(1f, 0.96f, 0.88f), 0.95f);

        var grass = new Material(Palette.Grass.Color, "MenuGrass") { Texture = "Checker", TextureScale = new Vector2(30, 30) };
        // The box is 0.5 thick and centred at -0.25, so its top lies at height 0. The road rises
        // to 0.03 and its lines to 0.05, small steps that keep flat surfaces from flickering
        // through one another.
        Ui.Prop(world, "Ground", PrimitiveMesh.Box, new Vector3(0, -0.25f, 10), new Vector3(90, 0.5f, 80), grass);
        Ui.Prop(world, "Road", PrimitiveMesh.Box, new Vector3(0, 0.01f, 6), new Vector3(90, 0.04f, 6), Palette.Asphalt);
        // Steps from -40 to 38, which makes 14 dashes of 2.6 with gaps of 3.4 between them.
        for (var x = -40f; x <= 40f; x += 6f)
        {
            Ui.Prop(world, "RoadLine", PrimitiveMesh.Box, new Vector3(x, 0.04f, 6), new Vector3(2.6f, 0.02f, 0.3f), Palette.RoadLine);
        }
        // The barricade the fighters hold, with a ring in front of it.
        Ui.Prop(world, "Barrier", PrimitiveMesh.Box, new Vector3(-1.5f, 0.45f, 1.6f), new Vector3(5, 0.9f, 0.6f), Palette.Concrete);
        Ui.Prop(world, "Stripe", PrimitiveMesh.Box, new Vector3(-1.5f, 0.95f, 1.6f), new Vector3(5.05f, 0.16f, 0.65f), Palette.BarrierStripe);
        Ui.Prop(world, "Crate", PrimitiveMesh.Box, new Vector3(3.2f, 0.55f, 1.2f), new Vector3(1.1f, 1.1f, 1.1f), Palette.Wood);
        Ui.Prop(world, "Crate", PrimitiveMesh.Box, new Vector3(4.1f, 0.45f, 0.4f), new Vector3(0.9f, 0.9f, 0.9f), Palette.Wood);
        Ui.Prop(world, "RingDisc", PrimitiveMesh.Cylinder, new Vector3(-4.5f, 0.03f, -0.5f), new Vector3(2.2f, 0.04f, 2.2f), Palette.RingBase);
        Ui.Prop(world, "RingBand", PrimitiveMesh.Ring, new Vector3(-4.5f, 0.07f, -0.5f), new Vector3(2.2f, 0.05f, 2.2f), Palette.RingWhite);
        Ui.Prop(world, "Car", PrimitiveMesh.Box, new Vector3(5.5f, 0.7f, 9f), new Vector3(4.2f, 1.4f, 2f), Palette.CarRed);
        Ui.Prop(world, "CarCabin", PrimitiveMesh.Box, new Vector3(5.7f, 1.6f, 9f), new Vector3(2.2f, 0.6f, 1.8f), Palette.Glass);
        Ui.Prop(world, "Bus", PrimitiveMesh.Box, new Vector3(-12f, 1.6f, 12f), new Vector3(9f, 3f, 2.6f), Palette.BusYellow);
        Ui.Prop(world, "BusWindows", PrimitiveMesh.Box, new Vector3(-12f, 2.4f, 12f), new Vector3(8.6f, 0.8f, 2.7f), Palette.Glass);
        foreach (var (x, z) in new[] { (-9f, 20f), (11f, 18f), (15f, 24f), (-18f, 22f), (3f, 26f) })
        {
            Ui.Prop(world, "Trunk", PrimitiveMesh.Cylinder, new Vector3(x, 1f, z), new Vector3(0.45f, 2f, 0.45f), Palette.Trunk);
            Ui.Prop(world, "Crown", PrimitiveMesh.Cone, new Vector3(x, 3.2f, z), new Vector3(2.8f, 3.4f, 2.8f), Palette.Leaves);
        }

        // The watch tower's warning light blinks.
        Ui.Prop(world, "Tower", PrimitiveMesh.Box, new Vector3(10.5f, 2.5f, 14f), new Vector3(2.2f, 5f, 2.2f), Palette.Concrete);
        Ui.Prop(world, "TowerRoof", PrimitiveMesh.Cone, new Vector3(10.5f, 5.8f, 14f), new Vector3(3.2f, 1.6f, 3.2f), Palette.Roof);
        var beacon = Ui.Prop(world, "Beacon", PrimitiveMesh.Sphere, new Vector3(10.5f, 6.9f, 14f), new Vector3(0.7f, 0.7f, 0.7f),
            Palette.Glow(new Material(new Color(1f, 0.25f, 0.15f), "beacon"), new Color(1f, 0.2f, 0.1f)));
        beacon.GetComponent<MeshRenderer>()!.CastsShadow = false;
        var blinker = world.CreateObject("Blinker");
        blinker.AddComponent<BlinkEffect>(b => b.lightObject = beacon);

        // Fighters stand near z 0 and are turned by about 180 degrees, zombies beyond the road at
        // z 11 to 19 by about 0, so the two sides face opposite ways. Small differences in yaw
        // keep them from looking lined up.
        Figure(world, CharacterLooks.ShotGunPolice, new Vector3(-2.6f, 0f, 0.6f), 180f, "Idle");
        Figure(world, CharacterLooks.PistolPolice, new Vector3(0.2f, 0f, 0.4f), 170f, "Idle");
        Figure(world, CharacterLooks.FlameGunPolice, new Vector3(-4.5f, 0f, -0.5f), 190f, "Idle");
        Figure(world, CharacterLooks.ZombieGirl, new Vector3(-6f, 0f, 13f), 0f, "Walk");
        Figure(world, CharacterLooks.ZombieBoy, new Vector3(2.5f, 0f, 15f), 10f, "Walk");
        Figure(world, CharacterLooks.ZombieTanker, new Vector3(6f, 0f, 19f), -10f, "Walk");
        Figure(world, CharacterLooks.ZombieDog, new Vector3(-1f, 0f, 11f), 0f, "Walk");

        // Clouds drift across the sky and come round again.
        var cloud = new Material(new Color(0.97f, 0.98f, 1f), "cloud");
        for (var i = 0; i < 6; i++)
        {
            var c = world.CreateObject("Cloud");
            // Remainders scatter the six clouds without random numbers, so the sky starts out the
            // same each time. Cloud 4 sits at x 19, height 17.5 and z 40, and drifts at 1.1. The
            // starting x runs from -45 to 35, inside the wrap limits of -50 and 50.
            c.Transform.Position = new Vector3(-45 + i * 16, 15 + i % 3 * 2.5f, 40 + i % 2 * 8);
            Ui.Prop(world, "Puff", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(7, 2.2f, 3), cloud, c.Transform).GetComponent<MeshRenderer>()!.CastsShadow = false;
            Ui.Prop(world, "Puff", PrimitiveMesh.Sphere, new Vector3(2.5f, 0.8f, 0), new Vector3(4.5f, 2.4f, 3), cloud, c.Transform).GetComponent<MeshRenderer>()!.CastsShadow = false;
            c.AddComponent<ScrollScript>(s => s.speed = new Vector2(0.8f + i % 3 * 0.3f, 0f));
            c.AddComponent<WrapAround>(w => (w.MinX, w.MaxX) = (-50f, 50f));
        }
    }

    /// <summary>A character standing in the menu's field, playing one state for ever.</summary>
    private static void Figure(World world, CharacterLook look, Vector3 at, float yaw, string state)
    {
        var root = world.CreateObject(look.Name);
        root.Transform.SetPositionAndRotation(at, MathUtil.FromEuler(0, yaw, 0));
        var rig = CharacterBuilder.Build(root, look);
        // Multiplied rather than assigned, so a scale the builder has already given the model is
        // kept.
        rig.Model.LocalScale *= FighterTemplates.CharacterScale;
        // A rig without a controller is left standing in its built pose.
        rig.Controller?.Play(state);
    }

    /// <summary>The light the level pictures are seen by, the same for day and night levels; it lights no other view.</summary>
    private static Light PictureLight(World world)
    {
        var o = world.CreateObject("PictureLight");
        o.Transform.EulerAngles = new Vector3(50, -30, 0);
        var light = o.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 1f });
        // Disabled as a light of the scene, where it would add to the backdrop's sun. The picture
        // cameras are given it as their Sun instead, and one light serves them all.
        light.Enabled = false;
        return light;
    }

    /// <summary>
    /// The level's own layout, shrunk to a common size, with its spawn points marked, and the camera
    /// that films it from above into its picture; off until the level is chosen.
    /// </summary>
    private static (SceneObject Stage, RenderTexture Picture) Stage(World world, LevelData level, Light light)
    {
        // Built at the origin, as the layout builder places its parts in world terms, then moved away.
        var stage = world.CreateObject($"PictureStage{level.Level}");
        // Scale and offset go on this inner holder and not on the stage, so the camera, a direct
        // child of the stage, keeps its distance and is not shrunk with the layout.
        var holder = world.CreateObject("Layout", stage.Transform);
        var layout = LevelLayoutBuilder.Build(world, level, holder.Transform);
        // The layout stays on inside its stage; from here on only the stage is switched.
        layout.Root.SetActive(true);
        var danger = Palette.Glow(new Material(new Color(0.85f, 0.12f, 0.1f), "spawn"), new Color(0.6f, 0.05f, 0.05f));
        foreach (var sp in layout.SpawnPoints)
        {
            // The marks become children of the layout root, hence the local positions: they are
            // shrunk and moved together with the layout. The flag is 3 high and centred at 1.5, so
            // it stands on the ground.
            Ui.Prop(world, "SpawnMark", PrimitiveMesh.Cylinder, sp.LocalPosition + new Vector3(0, 0.05f, 0), new Vector3(2.4f, 0.1f, 2.4f), danger, layout.Root.Transform);
            Ui.Prop(world, "SpawnFlag", PrimitiveMesh.Box, sp.LocalPosition + new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3f, 0.3f), danger, layout.Root.Transform);
        }
        var longest = MathF.Max(level.GroundSize.X, level.GroundSize.Y);
        // A ground of 60 by 40 gives 24 / 60 = 0.4 and ends up 24 by 16. The lower bound of 1
        // keeps a ground without size from causing a division by zero.
        var k = PictureGround / MathF.Max(1f, longest);
        // Centred on its stage and, like the level camera, seen from the near (-z) end.
        holder.Transform.LocalScale = new Vector3(k);
        // The offset is applied after the scale, so the centre has to be scaled too. With a centre
        // of (10, 5) and a factor of 0.4 the holder moves by (-4, 0, -2), which puts the middle of
        // the ground on the stage's origin.
        holder.Transform.LocalPosition = -new Vector3(level.GroundCenter.X, 0, level.GroundCenter.Y) * k;
        // Level 3 lands at x 3180. Stages are 60 apart and the shrunken grounds at most 24 wide,
        // so neighbours do not overlap.
        stage.Transform.Position = PictureStage + new Vector3(level.Level * 60f, 0, 0);

        var eye = world.CreateObject("PictureCamera", stage.Transform);
        eye.Transform.LocalPosition = new Vector3(0, 15f, -11.5f);
        // LookAt takes a world position, so the stage must already have been moved; aiming before
        // that would point the camera at the wrong place.
        eye.Transform.LookAt(stage.Transform.Position + new Vector3(0, 0, 1.5f));
        // Nearly the same proportions as the 820 by 430 frame it is shown in, so the picture is
        // not visibly stretched. Change the two together.
        var picture = new RenderTexture(800, 420);
        eye.AddComponent(new Camera
        {
            FieldOfView = 48f,
            FarClip = 120f,
            TargetTexture = picture,
            Root = stage,
            Background = new Color(0.55f, 0.72f, 0.9f),
            Environment = new RenderEnvironment { FogDensity = 0f, GroundHeight = 0f },
            Sun = light,
        });
        // Switched off last, once layout and camera are in place. LevelPicture turns it back on
        // when its image is shown, so hidden levels cost no drawing.
        stage.SetActive(false);
        return (stage, picture);
    }

    /// <summary>
    /// Builds a full-screen shade with a card in the middle and returns both, with the shade
    /// switched off. Content belongs on the card; visibility is controlled through the shade.
    /// </summary>
    private static (SceneObject Dim, Transform Card) Dialog(World world, Transform parent, string name, Vector2 size, UISlideIn.SlideType from)
    {
        var dim = world.CreateObject(name, parent);
        dim.AddComponent<UiRect>().Stretch();
        dim.AddComponent(new Image { Color = Dim });
        // A thin lighter edge: the card sits on a slightly larger, paler plate.
        var edge = Ui.Panel(dim.Transform, "Edge", Place.Center(0, 0, size.X + 6, size.Y + 6), new Color(0.55f, 0.6f, 0.72f, 0.9f));
        var card = Ui.Panel(edge.Transform, "Card", Place.Center(0, 0, size.X, size.Y), new Color(0.07f, 0.09f, 0.15f, 0.97f));
        // The slide sits on the edge plate, the card's parent, so plate, card and contents move as
        // one while the shade behind them stays still.
        edge.SceneObject.AddComponent<UISlideIn>(s =>
        {
            s.slideType = from;
            s.smooth = 0.35f;
        });
        dim.SetActive(false);
        return (dim, card.Transform);
    }

    /// <summary>
    /// Takes its widths from the card, leaving margins of 40 beside the title and 60 beside the
    /// text: a card 1120 wide gives 1040 and 1000. The card must carry a UiRect, as those made by
    /// Dialog do.
    /// </summary>
    private static void DialogText(World world, Transform card, string title, string text, float textTop = -215, float textHeight = 170)
    {
        var size = card.SceneObject.GetComponent<UiRect>()!.SizeDelta;
        Ui.Label(card, "Title", Place.Top(0, -70, size.X - 80, 80), title, 56, Palette.Gold, bold: true);
        Ui.Label(card, "Text", Place.Top(0, textTop, size.X - 120, textHeight), text, 32, Body);
    }

    /// <summary>
    /// A title in the middle gets a box 1600 wide, one moved aside only 900, so that it keeps to
    /// its side: at x -480 it spans -930 to -30. The height follows the font, 126 for size 90. The
    /// shadow is made first so that the gold text is drawn over it.
    /// </summary>
    private static void Title(World world, Transform root, string text, float y, int size, float x)
    {
        // A dark copy a few units down and right reads as a drop shadow on any sky.
        var box = new Vector2(x == 0 ? 1600 : 900, size * 1.4f);
        Ui.Label(root, "TitleShadow", Place.Top(x + 6, y - 6, box.X, box.Y), text, size, new Color(0f, 0f, 0f, 0.45f), bold: true);
        Ui.Label(root, "Title", Place.Top(x, y, box.X, box.Y), text, size, Palette.Gold, bold: true);
    }

    /// <summary>A thin frame just outside a rectangle, leaving its inside clear (the picture shows through).</summary>
    private static void FrameEdges(World world, Transform frame, Color color, float width)
    {
        // Top, bottom, left and right, each pivoted on its outer side so the inside stays clear.
        foreach (var anchor in (ReadOnlySpan<Vector2>)[new(0.5f, 1f), new(0.5f, 0f), new(0f, 0.5f), new(1f, 0.5f)])
        {
            var edge = world.CreateObject("Edge", frame);
            var r = edge.AddComponent<UiRect>();
            // The loop's anchors are exact constants, so this comparison is reliable: only the
            // left and right edges have a Y of 0.5.
            var horizontal = anchor.Y != 0.5f;
            r.AnchorMin = horizontal ? new Vector2(0f, anchor.Y) : new Vector2(anchor.X, 0f);
            r.AnchorMax = horizontal ? new Vector2(1f, anchor.Y) : new Vector2(anchor.X, 1f);
            // The pivot mirrors the anchor, so an edge grows outwards. The top one, anchored at
            // (0.5, 1), gets pivot (0.5, 0) and rises from the rectangle's upper border. The extra
            // twice the width in length carries it 5 past each end for a width of 5, which closes
            // the corners.
            r.Pivot = new Vector2(1f - anchor.X, 1f - anchor.Y);
            r.SizeDelta = horizontal ? new Vector2(2 * width, width) : new Vector2(width, 2 * width);
            edge.AddComponent(new Image { Color = color, RaycastTarget = false });
        }
    }

    /// <summary>
    /// Silent when created. Callers make it before their script so that it can be passed in as
    /// click while the script is being set up.
    /// </summary>
    private static AudioSource Click(SceneObject on) =>
        on.AddComponent(new AudioSource { Clip = SoundBank.Click, PlayOnAwake = false, Volume = 0.8f, IgnorePause = true });

    /// <summary>The menus' music, kept playing from one menu scene to the other.</summary>
    private static void Music(World world)
    {
        // Named like the level's music on purpose of lookup: MenuMusic finds players by this name
        // and tells a menu's from a level's by the BgSoundController. Both menu scenes create one,
        // but MenuMusic acts only on the object that BgSoundController.Instance belongs to.
        var music = world.CreateObject("AudioSource");
        music.AddComponent<BgSoundController>();
        music.AddComponent(new AudioSource { Clip = SoundBank.MenuMusic, Loop = true, Volume = 1f, PlayOnAwake = true, Music = true });
        music.AddComponent<MenuMusic>();
    }
}
