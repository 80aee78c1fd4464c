using System.Globalization;
using System.Numerics;
using Holdout.Game.Audio;
using Holdout.Game.Content;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.Scenes.Templates;
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Game.Waves;
using Holdout.Platform;
using Holdout.Game.Cameras;

namespace Holdout.Game.Scenes;

/// <summary>
/// The level scenes, by day and by night. Each carries the layouts of all ten levels; the one the
/// player chose is switched on by the level controller. Built in steps so it can load in the background.
/// </summary>
public static class LevelScene
{
    private static readonly Color HudBar = new(0.06f, 0.08f, 0.13f, 0.82f);
    private static readonly Color Gold = new(1f, 0.84f, 0.25f);
    private static readonly Color Buy = new(0.9f, 0.42f, 0.12f);
    private static readonly Color CardColor = new(0.16f, 0.2f, 0.3f);
    private static readonly Color LockColor = new(0.05f, 0.05f, 0.07f, 0.82f);

    /// <summary>The level files the scenes are built from; tests and tools may point elsewhere.</summary>
    public static string? LevelFolder { get; set; }

    public static IEnumerable<float> Build(World world, bool night)
    {
        GameScenes.Look(world, night ? RenderEnvironment.NightLook() : RenderEnvironment.DayLook());
        Layers.Apply(world.Physics);
        var (levels, errors) = ContentCheck.CheckAll(LevelFolder);
        foreach (var e in errors)
        {
            world.Log.Error($"Level file problem: {e}");
        }
        var chosen = Math.Clamp(_ProgressStore.GetCurrentLevelNumber(), 1, LevelFile.LevelCount);
        var current = levels.FirstOrDefault(l => l.Level == chosen) ?? levels.FirstOrDefault();

        Camera(world, current, night);
        if (!night)
        {
            Ui.Sun(world, new Vector3(52, -32, 0), new Color(1f, 0.96f, 0.86f), 1f);
        }
        else
        {
            Ui.Sun(world, new Vector3(60, 40, 0), new Color(0.45f, 0.52f, 0.8f), 0.25f);
        }
        yield return 0.05f;

        var levelsRoot = world.CreateObject("Levels");
        var lplay = new SceneObject?[LevelFile.LevelCount];
        for (var i = 0; i < levels.Count; i++)
        {
            var data = levels[i];
            var layout = LevelLayoutBuilder.Build(world, data, levelsRoot.Transform);
            Populate(world, layout, data, night);
            lplay[data.Level - 1] = layout.Root;
            yield return 0.05f + 0.6f * (i + 1) / Math.Max(1, levels.Count);
        }

        var (white, orange) = Markers(world);
        var music = world.CreateObject("AudioSource");
        music.AddComponent(new AudioSource { Clip = night ? SoundBank.NightMusic : SoundBank.DayMusic, Loop = true, Volume = 0.2f, PlayOnAwake = true });

        var logic = world.CreateObject("Level");
        logic.AddComponent<ResetVariables>();
        logic.AddComponent<Game_Controller>(g =>
        {
            g.LPlay = lplay;
            g.whiteRing = white;
            g.orangeRing = orange;
            g.supplyBox = EffectTemplates.SupplyBox;
        });
        logic.AddComponent<CheckLevelFail>();
        yield return 0.75f;

        Hud(world, logic, RingPointer(world, current), levels);
        if (levels.All(l => l.Level != chosen))
        {
            Broken(world, chosen, errors.FirstOrDefault(e => e.File == LevelFile.FileName(chosen)));
        }
        yield return 0.95f;
        Fader(world);
        yield return 1f;
    }

    private static Camera Camera(World world, LevelData? level, bool night)
    {
        var setup = level?.Camera;
        var sky = night ? new Color(0.03f, 0.04f, 0.09f) : new Color(0.6f, 0.74f, 0.88f);
        var cam = Ui.MainCamera(world, setup?.Position ?? new Vector3(0, 24, -36), Vector3.Zero, sky, setup?.FieldOfView ?? 60f);
        cam.Transform.EulerAngles = new Vector3(setup?.Pitch ?? 48f, setup?.Yaw ?? 0f, 0f);
        cam.FarClip = 400f;
        cam.SceneObject.AddComponent<CameraPanning>(p =>
        {
            if (setup is null)
            {
                return;
            }
            p.zoomIn = setup.ZoomIn;
            p.zoomOut = setup.ZoomOut;
            p.minimunX = setup.MinX;
            p.maximumX = setup.MaxX;
            p.minimunZ = setup.MinZ;
            p.maximumZ = setup.MaxZ;
        });
        return cam;
    }

    /// <summary>What a layout needs to play: its waves, its navigation surface and, at night, its lamps' light.</summary>
    private static void Populate(World world, LevelLayout layout, LevelData data, bool night)
    {
        var bake = LevelNavigation.BakeOf(data);
        layout.Root.AddComponent<LevelNavigation>(n =>
        {
            n.Min = bake.Min!.Value;
            n.Max = bake.Max!.Value;
        });
        foreach (var ring in layout.Rings)
        {
            ring.AddComponent<RingBehaviour>();
        }
        var spawner = world.CreateObject("WaveSpawner", layout.Root.Transform);
        spawner.AddComponent<WaveSpawner>(s =>
        {
            s.spawnPoints = layout.SpawnPoints.ToArray();
            s.timeBetweenWaves = data.TimeBetweenWaves;
            s.waves = data.Waves.Select(wv => new WaveSpawner.Wave
            {
                enemy = wv.Enemy.Select(ZombieTemplates.Of).ToArray(),
                count = wv.Count,
                rate = wv.Rate,
            }).ToArray();
        });
        if (night)
        {
            // Floodlights over the rings, so the fight itself is never in the dark.
            var centre = layout.Rings.Aggregate(Vector3.Zero, (sum, r) => sum + r.Transform.Position) / Math.Max(1, layout.Rings.Count);
            foreach (var dx in new[] { -5f, 5f })
            {
                var flood = world.CreateObject("Floodlight", layout.Root.Transform);
                flood.Transform.Position = centre + new Vector3(dx, 9f, 2f);
                flood.AddComponent(new Light { Kind = LightKind.Point, Color = new Color(0.85f, 0.9f, 1f), Range = 26f, Intensity = 1.4f });
            }
            foreach (var lamp in layout.Lamps)
            {
                var light = world.CreateObject("LampLight", lamp.Transform);
                light.Transform.LocalPosition = new Vector3(0, 3.8f, 0);
                light.AddComponent(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.82f, 0.55f), Range = 16f, Intensity = 1.5f });
            }
        }
    }

    /// <summary>The white marker (the ring tapped last) and the orange one (the chosen fighter), parked under "Rings".</summary>
    private static (SceneObject White, SceneObject Orange) Markers(World world)
    {
        var rings = world.CreateObject("Rings");
        var white = world.CreateObject("WhiteRing", rings.Transform);
        white.Tag = "SelectedRing";
        white.Transform.LocalPosition = PlayerUpgradion.ParkingPlace;
        LevelLayoutBuilder.Part(world, white.Transform, "Band", PrimitiveMesh.Ring, Palette.RingWhite, new Vector3(0, 0.12f, 0), new Vector3(2.7f, 0.06f, 2.7f));

        var orange = world.CreateObject("OrangeRing", rings.Transform);
        orange.Transform.LocalPosition = PlayerUpgradion.ParkingPlace;
        orange.AddComponent<UpdateSelectedRing>();
        // The marker is sized per fighter kind (12 for the pistol): its band is a tenth of that.
        LevelLayoutBuilder.Part(world, orange.Transform, "Band", PrimitiveMesh.Ring, Palette.RingOrange, Vector3.Zero, new Vector3(0.1f, 1f, 0.1f));
        return (white, orange);
    }

    /// <summary>A level whose file is damaged says so on screen and offers the way back, rather than an empty field.</summary>
    private static void Broken(World world, int level, ContentError? error)
    {
        var canvas = Ui.ScreenCanvas(world, "BrokenLevelCanvas", sortOrder: 60);
        var panel = Ui.Panel(world, "BrokenLevel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1300, 460), new Color(0.3f, 0.08f, 0.06f, 0.96f));
        Ui.Label(world, "Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1200, 90),
            string.Create(CultureInfo.InvariantCulture, $"Level {level} cannot be played"), 56, Color.White, bold: true);
        Ui.Label(world, "Why", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1200, 140),
            error?.ToString() ?? "Its level file is missing or damaged.", 30, new Color(1f, 0.85f, 0.8f));
        Ui.Button(world, "MenuButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(300, 100), "Menu",
            new Color(0.35f, 0.35f, 0.4f), () => world.Scenes.Load(GameScenes.MainMenu));
    }

    /// <summary>
    /// The first tutorial: a chain of glowing diamonds over the ring nearest the middle of the line,
    /// lit one after another downwards, with its words above; the first ring tap takes it away.
    /// </summary>
    private static SceneObject RingPointer(World world, LevelData? level)
    {
        var pointer = world.CreateObject("RingTutorial");
        if (level is { Rings.Count: > 0 })
        {
            var centre = level.Rings.Aggregate(Vector2.Zero, (a, b) => a + b) / level.Rings.Count;
            var ring = level.Rings.MinBy(r => Vector2.Distance(r, centre));
            pointer.Transform.Position = new Vector3(ring.X, 0f, ring.Y);
        }
        var chevrons = new SceneObject?[3];
        for (var i = 0; i < chevrons.Length; i++)
        {
            // A diamond: a box stood on its corner reads from any side.
            var chevron = LevelLayoutBuilder.Part(world, pointer.Transform, $"Chevron{i}", PrimitiveMesh.Box,
                Palette.Glow(new Material(new Color(1f, 0.62f, 0.12f), "pointer"), new Color(1f, 0.55f, 0.05f)),
                new Vector3(0, 4.0f - i * 0.8f, 0), new Vector3(0.7f, 0.7f, 0.7f));
            chevron.Transform.LocalEulerAngles = new Vector3(45, 0, 45);
            chevron.GetComponent<MeshRenderer>()!.CastsShadow = false;
            chevron.AddComponent<Effects.arrowGlow>(g =>
            {
                g.firstDelay = 0.2f;
                g.secondDelay = 0.2f;
            });
            chevrons[i] = chevron;
        }
        pointer.AddComponent<Effects.ArrowAnimation>(a =>
        {
            a.objects = chevrons;
            a.speed = 0.3f;
        });
        var words = world.CreateObject("Words", pointer.Transform);
        words.Transform.LocalPosition = new Vector3(0, 4.9f, 0);
        words.Transform.LocalScale = new Vector3(0.012f);
        words.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        words.AddComponent<UiRect>().SizeDelta = new Vector2(560, 90);
        words.AddComponent(new Image { Color = new Color(0.95f, 0.6f, 0.1f, 0.92f), Sprite = "Rounded", RaycastTarget = false });
        var text = Ui.Label(world, "Text", words.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 80), "Tap a blue ring", 46, Color.White, bold: true);
        text.RaycastTarget = false;
        words.AddComponent<Combat.billboardBar>();
        return pointer;
    }

    private static SceneObject Hud(World world, SceneObject logic, SceneObject ringPointer, IReadOnlyList<LevelData> levels)
    {
        var canvas = Ui.ScreenCanvas(world, "HudCanvas", sortOrder: 5);
        var root = canvas.Transform;
        var bar = Ui.Panel(world, "TopBar", root, new Vector2(0.5f, 1f), new Vector2(-60, -55), new Vector2(940, 96), HudBar);
        var dollars = HudValue(world, bar.Transform, "Dollars", "Dollars", -320, "500 $", Gold);
        var wave = HudValue(world, bar.Transform, "Wave", "Wave", 0, "1 / 3", Color.White);
        var left = HudValue(world, bar.Transform, "ZombiesLeft", "Zombies left", 320, "0", new Color(0.7f, 1f, 0.6f));

        var buy = Ui.Button(world, "BuyButton", root, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(420, 120), "Buy fighter", Buy);
        buy.SceneObject.SetActive(false);

        var hint = Ui.Panel(world, "Hint", root, new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(1300, 90), new Color(0.1f, 0.3f, 0.5f, 0.9f));
        Ui.Label(world, "HintText", hint.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1260, 80),
            "Tap a fighter's ring to choose it, then tap a free ring twice to send it there.", 32, Color.White);
        hint.RaycastTarget = false;
        hint.SceneObject.SetActive(false);


        var boxHelp = Ui.Panel(world, "SupplyBoxTutorial", root, new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(1000, 80), new Color(0.7f, 0.15f, 0.12f, 0.92f));
        Ui.Label(world, "SupplyBoxTutorialText", boxHelp.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980, 70), "A supply box has landed: send a fighter to it", 34, Color.White, bold: true);
        boxHelp.RaycastTarget = false;
        boxHelp.SceneObject.SetActive(false);

        var (shop, locks, content) = Shop(world);

        var end = Ui.ScreenCanvas(world, "EndCanvas", sortOrder: 50);
        var endRoot = end.Transform;
        // The clear cover takes every tap once the level is decided; it lives in a canvas that stays on.
        var coverCanvas = Ui.ScreenCanvas(world, "CoverCanvas", sortOrder: 40);
        var cover = world.CreateObject("ZeroAlphaImage", coverCanvas.Transform);
        cover.AddComponent<UiRect>().Stretch();
        cover.AddComponent(new Image { Color = Color.Clear });
        cover.SetActive(false);
        var popups = new SceneObject?[6];
        var script = logic.AddComponent<GamePlayScript>(g =>
        {
            g.popups = popups;
            g.ZeroAlphaImage = cover;
            g.canvas = end.SceneObject;
        });
        Controls(world, root, script, levels);
        popups[1] = EndPanel(world, endRoot, "LevelFailed", "The line is broken", new Color(0.55f, 0.1f, 0.08f), script, next: false);
        popups[2] = EndPanel(world, endRoot, "LevelWon", "Level cleared!", new Color(0.12f, 0.45f, 0.2f), script, next: true);
        popups[3] = EndPanel(world, endRoot, "GameWon", "The city is safe. You won!", new Color(0.55f, 0.42f, 0.08f), script, next: false);
        popups[5] = RatePanel(world, endRoot, script);
        end.Enabled = false;

        logic.AddComponent<AddFighter>(a =>
        {
            a.fighters = FighterTemplates.All.ToArray();
            a.locks = locks;
            a.fighterCanvas = shop;
            a.fighterButton = buy.SceneObject;
            a.Hint = hint.SceneObject;
            a.currentDollarsText = dollars;
            a.waveText = wave;
            a.LeftZombiesText = left;
        });
        var addFighter = logic.GetComponent<AddFighter>()!;
        buy.OnClick.Bind(addFighter, nameof(AddFighter.Add));
        foreach (var (button, index) in content)
        {
            button.OnClick.Bind(addFighter, nameof(AddFighter.MakeFighter), index);
        }
        var close = shop.Transform.Find("Frame")!.Find("CloseButton")!.SceneObject.GetComponent<Button>()!;
        close.OnClick.Bind(addFighter, nameof(AddFighter.Added));

        logic.AddComponent<TotalRings>(t => t.supplyBoxToturial = boxHelp.SceneObject);
        logic.AddComponent<RayShoot>(r =>
        {
            r.toturial = ringPointer;
            r.layerMask = Layers.Mask(Layers.Ring);
        });
        return canvas.SceneObject;
    }

    private static Text HudValue(World world, Transform parent, string name, string caption, float x, string value, Color color)
    {
        Ui.Label(world, name + "Caption", parent, new Vector2(0.5f, 0.5f), new Vector2(x, 24), new Vector2(340, 36), caption, 26, new Color(0.72f, 0.78f, 0.9f));
        return Ui.Label(world, name, parent, new Vector2(0.5f, 0.5f), new Vector2(x, -14), new Vector2(340, 52), value, 44, color, bold: true);
    }

    /// <summary>Pause and the three speeds at the top right, a story button, the pause panel and a story panel per level.</summary>
    private static void Controls(World world, Transform hud, GamePlayScript script, IReadOnlyList<LevelData> levels)
    {
        script.images = ["Pause", "Play", "RoundedOutline", "Rounded", "RoundedOutline", "Rounded", "RoundedOutline", "Rounded"];
        script.clickSound = script.SceneObject.AddComponent(new AudioSource { Clip = SoundBank.Click, PlayOnAwake = false, Volume = 0.8f, IgnorePause = true });
        var bar = Ui.Panel(world, "SpeedBar", hud, new Vector2(1f, 1f), new Vector2(-20, -55), new Vector2(460, 96), HudBar);
        var buttons = new SceneObject?[4];
        var methods = new[] { nameof(GamePlayScript.BtnPause), nameof(GamePlayScript.Speed1x), nameof(GamePlayScript.Speed1Px), nameof(GamePlayScript.Speed2x) };
        var labels = new[] { "", "1x", "1.5x", "2x" };
        for (var i = 0; i < buttons.Length; i++)
        {
            // Filled in the chosen speed's colour, outlined in it otherwise; the pause icon stays white.
            var look = Ui.Panel(world, $"Speed{i}", bar.Transform, new Vector2(0f, 0.5f), new Vector2(16 + i * 110, 0), new Vector2(92, 76), i == 0 ? Color.White : Buy, i == 0 ? "Pause" : "RoundedOutline");
            var button = look.SceneObject.AddComponent<Button>();
            button.OnClick.Bind(script, methods[i]);
            if (labels[i].Length > 0)
            {
                Ui.Label(world, "Text", look.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92, 70), labels[i], 30, Color.White, bold: true).RaycastTarget = false;
            }
            buttons[i] = look.SceneObject;
        }
        script.speedBtns = buttons;
        Ui.Button(world, "StoryButton", hud, new Vector2(0f, 1f), new Vector2(90, -55), new Vector2(110, 96), "?", new Color(0.2f, 0.35f, 0.7f))
            .OnClick.Bind(script, nameof(GamePlayScript.ShowStory));

        var panels = Ui.ScreenCanvas(world, "PanelCanvas", sortOrder: 45);
        var pause = Ui.Panel(world, "PausePanel", panels.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 480), new Color(0.08f, 0.1f, 0.16f, 0.95f));
        Ui.Label(world, "Title", pause.Transform, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(860, 110), "Paused", 72, Gold, bold: true);
        Ui.Button(world, "Resume", pause.Transform, new Vector2(0.5f, 0f), new Vector2(-290, 110), new Vector2(260, 110), "Resume", new Color(0.12f, 0.5f, 0.22f))
            .OnClick.Bind(script, nameof(GamePlayScript.BtnResume));
        Ui.Button(world, "Replay", pause.Transform, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(260, 110), "Replay", new Color(0.2f, 0.35f, 0.7f))
            .OnClick.Bind(script, nameof(GamePlayScript.BtnReplay));
        Ui.Button(world, "Menu", pause.Transform, new Vector2(0.5f, 0f), new Vector2(290, 110), new Vector2(260, 110), "Menu", new Color(0.35f, 0.35f, 0.4f))
            .OnClick.Bind(script, nameof(GamePlayScript.BtnMenu));
        pause.SceneObject.SetActive(false);
        script.popups[0] = pause.SceneObject;

        var stories = new SceneObject?[LevelFile.LevelCount];
        foreach (var level in levels)
        {
            var story = Ui.Panel(world, $"Story{level.Level}", panels.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 560), new Color(0.06f, 0.08f, 0.14f, 0.96f));
            Ui.Label(world, "Title", story.Transform, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1100, 90),
                string.Create(CultureInfo.InvariantCulture, $"Level {level.Level}"), 60, Gold, bold: true);
            Ui.Label(world, "Text", story.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1080, 240), level.Story, 38, Color.White);
            Ui.Button(world, "Ok", story.Transform, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(260, 100), "OK", Buy)
                .OnClick.Bind(script, nameof(GamePlayScript.BtnOk));
            story.SceneObject.SetActive(false);
            stories[level.Level - 1] = story.SceneObject;
        }
        script.stories = stories;
    }

    private static (SceneObject Shop, SceneObject?[] Locks, List<(Button, int)> Buttons) Shop(World world)
    {
        var canvas = Ui.ScreenCanvas(world, "ShopCanvas", sortOrder: 20);
        var frame = Ui.Panel(world, "Frame", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1640, 760), new Color(0.05f, 0.06f, 0.1f, 0.95f));
        var f = frame.Transform;
        Ui.Label(world, "Title", f, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1200, 80), "Choose a fighter", 56, Gold, bold: true);
        Ui.Button(world, "CloseButton", f, new Vector2(1f, 1f), new Vector2(-80, -60), new Vector2(100, 90), "X", new Color(0.5f, 0.15f, 0.12f));
        var list = world.CreateObject("List", f);
        list.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1560, 600));
        list.AddComponent<UpdateContent>();
        var locks = new SceneObject?[FighterKinds.All.Count];
        var buttons = new List<(Button, int)>();
        foreach (var kind in FighterKinds.All)
        {
            var col = kind.Index % 4;
            var row = kind.Index / 4;
            var card = Ui.Button(world, $"Kind{kind.Index}", list.Transform, new Vector2(0.5f, 0.5f),
                new Vector2(-585 + col * 390, 145 - row * 290), new Vector2(360, 270), "", CardColor);
            var t = card.Transform;
            var look = kind.Look;
            Ui.Panel(world, "Icon", t, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(120, 100), look.Body.Shirt, "Rounded").RaycastTarget = false;
            Ui.Panel(world, "IconHat", t, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(90, 30), look.HatColor, "Rounded").RaycastTarget = false;
            Ui.Label(world, "Name", t, new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(340, 50), kind.Title, 36, Color.White, bold: true);
            Ui.Label(world, "Price", t, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(340, 50),
                kind.Price.ToString(CultureInfo.InvariantCulture) + " $", 38, Gold, bold: true);
            var lockPanel = Ui.Panel(world, "Lock", t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 270), LockColor);
            Ui.Label(world, "LockText", lockPanel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 60), "Locked", 40, new Color(0.8f, 0.8f, 0.85f), bold: true);
            locks[kind.Index] = lockPanel.SceneObject;
            buttons.Add((card, kind.Index));
        }
        canvas.Enabled = false;
        return (canvas.SceneObject, locks, buttons);
    }

    private static SceneObject EndPanel(World world, Transform parent, string name, string title, Color color, GamePlayScript script, bool next)
    {
        var panel = Ui.Panel(world, name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 560), new Color(color.R, color.G, color.B, 0.95f));
        var t = panel.Transform;
        Ui.Label(world, "Title", t, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(940, 120), title, 64, Color.White, bold: true);
        var x = next ? -300f : -160f;
        Ui.Button(world, "Replay", t, new Vector2(0.5f, 0f), new Vector2(x, 120), new Vector2(260, 110), "Replay", new Color(0.2f, 0.35f, 0.7f))
            .OnClick.Bind(script, nameof(GamePlayScript.BtnReplay));
        Ui.Button(world, "Menu", t, new Vector2(0.5f, 0f), new Vector2(x + 300, 120), new Vector2(260, 110), "Menu", new Color(0.35f, 0.35f, 0.4f))
            .OnClick.Bind(script, nameof(GamePlayScript.BtnMenu));
        if (next)
        {
            Ui.Button(world, "Next", t, new Vector2(0.5f, 0f), new Vector2(x + 600, 120), new Vector2(260, 110), "Next", Buy)
                .OnClick.Bind(script, nameof(GamePlayScript.BtnNextLevel));
        }
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static SceneObject RatePanel(World world, Transform parent, GamePlayScript script)
    {
        var panel = Ui.Panel(world, "RatePrompt", parent, new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(900, 200), new Color(0.1f, 0.12f, 0.2f, 0.96f));
        var t = panel.Transform;
        Ui.Label(world, "Title", t, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(860, 70), "Enjoying the game? Rate it!", 42, Color.White, bold: true);
        Ui.Button(world, "Rate", t, new Vector2(0.5f, 0f), new Vector2(-160, 55), new Vector2(260, 80), "Rate", Buy)
            .OnClick.Bind(script, nameof(GamePlayScript.BtnRateUs));
        Ui.Button(world, "No", t, new Vector2(0.5f, 0f), new Vector2(160, 55), new Vector2(260, 80), "Not now", new Color(0.35f, 0.35f, 0.4f))
            .OnClick.Bind(script, nameof(GamePlayScript.BtnNo));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static void Fader(World world)
    {
        var canvas = Ui.ScreenCanvas(world, "FadeCanvas", sortOrder: 1000);
        var cover = world.CreateObject("FadeImage", canvas.Transform);
        cover.AddComponent<UiRect>().Stretch();
        cover.AddComponent<Image>().Color = Color.Black;
        var group = cover.AddComponent<CanvasGroup>();
        canvas.SceneObject.AddComponent<FadeScript>(f => f.fadeImg = group);
    }
}
