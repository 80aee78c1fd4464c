/*
 * Assembles a playable level scene step by step, yielding the share done so that a loader can
 * spread the work. Build checks the level files, picks the stored level or a fallback, sets up
 * camera and sun, then builds that one layout and gives it waves, navigation and night lights
 * through Populate. The markers and the layout array come next because the controller object
 * receives them when it is created, and the HUD, banner and results are then attached to that same
 * object. A level that failed to load still yields a complete scene, with a notice over it.
 */
using System.Numerics;
using Holdout.Game.Audio;
using Holdout.Game.Content;
using Holdout.Game.Defenders;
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
    /// <summary>
    /// Being an iterator, it does no work until enumerated, and stopping early leaves the scene
    /// half built. The yielded numbers only ever rise, from 0.05 to 1; with no loadable level the
    /// sequence jumps from 0.05 to 0.75.
    /// </summary>
    public static IEnumerable<float> Build(World world, bool night, GameOptions options)
    {
        GameScenes.Look(world, night ? RenderEnvironment.NightLook() : RenderEnvironment.DayLook());
        Layers.Apply(world.Physics);
        // Problems are logged and the build goes on with the levels that did load, so one damaged
        // file does not stop the others from being played.
        var (levels, errors) = ContentCheck.CheckAll(options.LevelFolder);
        foreach (var e in errors)
        {
            world.Log.Error($"Level file problem: {e}");
        }
        // A stored number outside the range is pulled to the nearest end: 0 becomes 1. That keeps
        // the lookups below, and the file name built from this number, on a real level.
        var chosen = Math.Clamp(_ProgressStore.GetCurrentLevelNumber(), 1, LevelFile.LevelCount);
        // When the chosen level is missing, the first loaded one stands in so that the camera and
        // field have something to show; the notice further down still names the chosen level. It
        // is null only when no level loaded at all.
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
        // Indexed by level number minus one, so level 3 fills slot 2. The remaining slots stay
        // null and must be expected to be so by whoever reads the array.
        var lplay = new SceneObject?[LevelFile.LevelCount];
        // Only the level in play is built: the others would stand switched off for the whole scene.
        if (current is not null)
        {
            var layout = LevelLayoutBuilder.Build(world, current, levelsRoot.Transform);
            yield return 0.35f;
            Populate(world, layout, current, night);
            lplay[current.Level - 1] = layout.Root;
            yield return 0.65f;
        }

        var (white, orange) = Markers(world);
        // The object name matters: MenuMusic looks for "AudioSource" in a new scene and pauses the
        // menu music when that object carries no BgSoundController. Under another name, a kept
        // menu track would go on playing over this one.
        var music = world.CreateObject("AudioSource");
        music.AddComponent(new AudioSource { Clip = night ? SoundBank.NightMusic : SoundBank.DayMusic, Loop = true, Volume = 0.2f, PlayOnAwake = true, Music = true });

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

        LevelHud.Build(world, logic, RingPointer(world, current), levels, options.PortraitModels);
        if (levels.All(l => l.Level != chosen))
        {
            LevelPanels.Broken(world, chosen, errors.FirstOrDefault(e => e.File == LevelFile.FileName(chosen)));
        }
        NextWaveBanner.Build(world, logic, options.PortraitModels);
        LevelResults.Build(world, logic);
        logic.AddComponent<LevelKeys>(k => k.help = LevelKeys.BuildHelp(world));
        yield return 0.95f;
        Ui.Fader(world);
        yield return 1f;
    }

    /// <summary>
    /// Works with or without a level: a null one gets fixed defaults (24 up, 36 back, pitched 48
    /// degrees, 60 degree view) and skips the framing, so the broken-level notice still has a
    /// camera behind it.
    /// </summary>
    private static Camera Camera(World world, LevelData? level, bool night)
    {
        var setup = level?.Camera;
        var sky = night ? Palette.NightSky : Palette.DaySky;
        var cam = Ui.MainCamera(world, setup?.Position ?? new Vector3(0, 24, -36), Vector3.Zero, sky, setup?.FieldOfView ?? 60f);
        // Set after MainCamera, so the level's own pitch and yaw replace whatever rotation the
        // camera was created with.
        cam.Transform.EulerAngles = new Vector3(setup?.Pitch ?? 48f, setup?.Yaw ?? 0f, 0f);
        cam.FarClip = 400f;
        // Inverting the mask keeps every layer but Portrait in view, so objects on that layer do
        // not show up on the field.
        cam.CullingMask = ~Layers.Mask(Layers.Portrait);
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
        if (level is not null)
        {
            var spawns = new Vector3[level.SpawnPoints.Count];
            for (var i = 0; i < spawns.Length; i++)
            {
                // Level files hold flat positions: their Y is the world's z, and height is taken
                // as 0. The rings below are converted the same way.
                spawns[i] = new Vector3(level.SpawnPoints[i].Position.X, 0f, level.SpawnPoints[i].Position.Y);
            }
            var rings = new Vector3[level.Rings.Count];
            for (var i = 0; i < rings.Length; i++)
            {
                rings[i] = new Vector3(level.Rings[i].X, 0f, level.Rings[i].Y);
            }
            // Comes last because the fit is handed the camera, which by now has its position,
            // angles and field of view; setting those afterwards would undo or falsify the
            // framing.
            LevelFraming.Fit(cam, spawns, rings);
        }
        return cam;
    }

    /// <summary>What a layout needs to play: its waves, its navigation surface and, at night, its lamps' light.</summary>
    private static void Populate(World world, LevelLayout layout, LevelData data, bool night)
    {
        var bake = LevelNavigation.BakeOf(data);
        layout.Root.AddComponent<LevelNavigation>(n =>
        {
            // BakeOf fills in both corners, so neither is null here. They must be set before the
            // component is enabled, as its OnEnable bakes the surface from them.
            n.Min = bake.Min!.Value;
            n.Max = bake.Max!.Value;
        });
        foreach (var ring in layout.Rings)
        {
            ring.AddComponent<RingBehaviour>();
        }
        // A child of the layout root, so the spawner is switched on and off together with the
        // layout it belongs to.
        var spawner = world.CreateObject("WaveSpawner", layout.Root.Transform);
        spawner.AddComponent<WaveSpawner>(s =>
        {
            s.spawnPoints = layout.SpawnPoints.ToArray();
            s.timeBetweenWaves = data.TimeBetweenWaves;
            s.waves = new WaveSpawner.Wave[data.Waves.Count];
            for (var i = 0; i < s.waves.Length; i++)
            {
                var wv = data.Waves[i];
                var enemy = new ObjectTemplate[wv.Enemy.Count];
                for (var k = 0; k < enemy.Length; k++)
                {
                    // The file's enemy entries become templates here, one for one and in the same
                    // order; count and rate are passed on unchanged.
                    enemy[k] = ZombieTemplates.Of(wv.Enemy[k]);
                }
                s.waves[i] = new WaveSpawner.Wave { enemy = enemy, count = wv.Count, rate = wv.Rate };
            }
        });
        if (night)
        {
            // Floodlights over the rings, so the fight itself is never in the dark.
            var centre = Vector3.Zero;
            foreach (var r in layout.Rings)
            {
                centre += r.Transform.Position;
            }
            // The mean position of the rings; the divisor of at least 1 keeps a layout without
            // rings at the origin instead of dividing by zero. Rings at x -4, 0 and 8 give 1.33,
            // so the two lights hang at x -3.67 and 6.33.
            centre /= Math.Max(1, layout.Rings.Count);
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
        // Both markers start at the shared parking place, so neither lies on a ring before the
        // game moves it there.
        white.Transform.LocalPosition = PlayerUpgradion.ParkingPlace;
        LevelLayoutBuilder.Part(world, white.Transform, "Band", PrimitiveMesh.Ring, Palette.RingWhite, new Vector3(0, 0.12f, 0), new Vector3(2.7f, 0.06f, 2.7f));

        var orange = world.CreateObject("OrangeRing", rings.Transform);
        orange.Transform.LocalPosition = PlayerUpgradion.ParkingPlace;
        orange.AddComponent<UpdateSelectedRing>();
        // The marker is sized per fighter kind (12 for the pistol): its band is a tenth of that.
        LevelLayoutBuilder.Part(world, orange.Transform, "Band", PrimitiveMesh.Ring, Palette.RingOrange, Vector3.Zero, new Vector3(0.1f, 1f, 0.1f));
        return (white, orange);
    }

    /// <summary>
    /// The first tutorial: a chain of glowing diamonds over the ring nearest the middle of the line,
    /// lit one after another downwards, with its words above; the first ring tap takes it away.
    /// </summary>
    private static SceneObject RingPointer(World world, LevelData? level)
    {
        var pointer = world.CreateObject("RingTutorial");
        // Without a level or rings the pointer is still built, at the origin, so the HUD has an
        // object to work with in either case.
        if (level is { Rings.Count: > 0 })
        {
            var centre = Vector2.Zero;
            foreach (var r in level.Rings)
            {
                centre += r;
            }
            centre /= level.Rings.Count;
            // The first of the nearest, as a query's smallest-by would give it.
            var ring = level.Rings[0];
            var nearest = Vector2.Distance(ring, centre);
            for (var i = 1; i < level.Rings.Count; i++)
            {
                // Strictly less, so a tie keeps the earlier ring. With rings at x -6, -2, 2 and 6
                // the centre is 0: the second ring replaces the first, and the third, just as
                // near, does not replace the second.
                if (Vector2.Distance(level.Rings[i], centre) is var d && d.CompareTo(nearest) < 0)
                {
                    (ring, nearest) = (level.Rings[i], d);
                }
            }
            pointer.Transform.Position = new Vector3(ring.X, 0f, ring.Y);
        }
        // Filled from the top down, at heights 4.0, 3.2 and 2.4. ArrowAnimation receives the same
        // order, so reordering the array changes which way the lights run.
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
        // Turns canvas units into world units: the 560 by 90 plate becomes about 6.7 by 1.1,
        // hanging above the topmost diamond.
        words.Transform.LocalScale = new Vector3(0.012f);
        words.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        words.AddComponent<UiRect>().SizeDelta = new Vector2(560, 90);
        // Neither the plate nor its text takes pointer hits, so the hint does not swallow the tap
        // it asks for.
        words.AddComponent(new Image { Color = new Color(0.95f, 0.6f, 0.1f, 0.92f), Sprite = "Rounded", RaycastTarget = false });
        var text = Ui.Label(words.Transform, "Text", Place.Center(0, 0, 540, 80), "Tap a blue ring", 46, Color.White, bold: true);
        text.RaycastTarget = false;
        words.AddComponent<Combat.billboardBar>();
        return pointer;
    }
}
