/*
 * Measures frame times of level 2 in play, once with its biggest wave and once with 500 zombies.
 * Run takes the two cases in turn and stops at the first non-zero code; Measure builds a new world
 * for each, buys fighters by scripted taps, places the zombies, then hands the world to the
 * desktop host. The order matters: settings come before the scene load, the scene is stepped
 * before it is tapped, and health is raised and fighters and zombies counted before the host
 * starts drawing.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Game.Autoplay;
using Holdout.Game.Combat;
using Holdout.Game.Content;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Templates;
using Holdout.Game.State;
using Holdout.Platform;
using Holdout.Platform.Desktop;
using Holdout.Game.Scenes;

namespace Holdout.Bench.Desktop;

/// <summary>
/// Window frame rate of a real level in play: the day level scene at level 2 with five fighters
/// bought, against (a) level 2's biggest wave and (b) 500 zombies on the field. Fighters and zombies
/// cannot die, so the load stays on the field while it is measured.
/// </summary>
internal static class LevelBench
{
    /// <summary>
    /// Used both for the stored current level and for the content lookup, so the layout and the
    /// wave data belong to the same level.
    /// </summary>
    private const int Level = 2;

    public static int Run(bool msaa)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {Level} in play (cores: {Environment.ProcessorCount}, window 1280x720, msaa {(msaa ? "on" : "off")})"));
        foreach (var (name, biggest) in new[] { ("biggest wave", true), ("500 zombies", false) })
        {
            var code = Measure(name, biggest, msaa);
            if (code != 0)
            {
                return code;
            }
        }
        return 0;
    }

    /// <summary>
    /// Returns the host's code, or 0 once the figures are printed.
    /// </summary>
    private static int Measure(string name, bool biggest, bool msaa)
    {
        using var world = new World(new WorldOptions { LogToConsole = false });
        // The scene loaded below is the day scene whatever the level, so the level number has to
        // reach it through the settings, before the load.
        world.Settings.SetInt(_ProgressStore.CurrentLevelKey, Level);
        world.Settings.SetInt(_ProgressStore.WeaponKey, 8);
        GameScenes.Register(world);
        var input = new ScriptedInput(world, 1280, 720);
        // Level 2's layout under the day look, as the figures so far were taken.
        world.Scenes.Load(GameScenes.DayGamePlay);
        for (var i = 0; i < 80; i++)
        {
            input.Step();
        }
        var taps = new Taps(world, input);
        // Set before the first tap, so the purchases have money to draw on.
        _ProgressStore.SetCurrentDollars(100_000);
        // Ordinal name order makes the choice of five rings repeatable. ToList finishes the search
        // before the taps start changing the scene.
        foreach (var ring in world.FindAll<RingBehaviour>().OrderBy(r => r.SceneObject.Name, StringComparer.Ordinal).Take(5).ToList())
        {
            // Each purchase is three taps in a fixed order: the ring, the fighter button, then the
            // first kind in the shop's list. A missing shop object throws here instead of leaving
            // a smaller load.
            taps.World(ring.Transform.Position);
            taps.Ui(AddFighter.Static!.fighterButton);
            taps.Ui(world.Find("ShopCanvas")!.Transform.Find("Frame")!.Find("List")!.Find("Kind0")!.SceneObject);
        }
        foreach (var f in world.FindAllWithTag("Player"))
        {
            f.GetComponent<EnemyTarget>()!.health = 1e9f;
        }
        var data = ContentCheck.CheckAll().Levels.First(l => l.Level == Level);
        if (biggest)
        {
            // If several waves share the highest count, MaxBy takes the first of them.
            var wave = data.Waves.MaxBy(w => w.Count)!;
            for (var i = 0; i < wave.Count; i++)
            {
                var sp = data.SpawnPoints[i % data.SpawnPoints.Count].Position;
                // Spawn points and enemy kinds are reused in turn, and the offset spreads the
                // zombies around each point: i = 7 stands 2 to the side (7 % 5) and 1 back (7 / 5
                // in whole numbers).
                world.Instantiate(ZombieTemplates.Of(wave.Enemy[i % wave.Enemy.Count]), new Vector3(sp.X + i % 5, 0, sp.Y - i / 5), Quaternion.Identity);
            }
        }
        else
        {
            for (var i = 0; i < 500; i++)
            {
                // Rows of 36, one unit apart, with 1.5 between rows: i = 40 gives kind 0 at x =
                // -14, z = 5.5. The last, i = 499, stands at x = 13, z = 23.5.
                world.Instantiate(ZombieTemplates.Of((EnemyKind)(i % 5)), new Vector3(-18 + i % 36, 0, 4 + (i / 36) * 1.5f), Quaternion.Identity);
            }
        }
        foreach (var z in world.FindAllWithTag("Enemy"))
        {
            z.GetComponent<Target>()!.health = 1e9f;
        }
        // Counted from the scene, not assumed, so a purchase that did not go through shows in the
        // printed line.
        var fighters = world.FindAllWithTag("Player").Count;
        var zombies = world.FindAllWithTag("Enemy").Count;
        var times = new List<double>();
        var costs = new List<FrameCost>();
        var code = DesktopHost.Run(new HostOptions
        {
            TargetFps = 0,
            Antialias = msaa,
            Silent = true,
            ExitAfterFrames = Frames.Total,
            ScreenshotPath = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_SHOT") is { Length: > 0 } shot ? Path.GetFullPath($"{shot}-level-{(biggest ? "wave" : "500")}.png") : null,
            FrameTimer = Frames.After(times),
            CostTimer = Frames.After(costs),
        }, world);
        if (code != 0)
        {
            return code;
        }
        var median = Frames.Median(times);
        // With 200 frames kept, the index is 190, the 191st fastest, which leaves nine frames at
        // or above the printed time.
        var p95 = times.Order().ElementAt(times.Count * 95 / 100);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-14} ({fighters} fighters, {zombies} zombies): median {median:0.00} ms ({1000 / median:0} fps), p95 {p95:0.00} ms"));
        // Each part's median is taken on its own, so the four need not add up to the median frame.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"      frame by part (medians): world {Frames.Median(costs.Select(c => c.World).ToList()):0.00} ms, scene {Frames.Median(costs.Select(c => c.Scene).ToList()):0.00} ms, ui {Frames.Median(costs.Select(c => c.Ui).ToList()):0.00} ms, present {Frames.Median(costs.Select(c => c.Present).ToList()):0.00} ms"));
        return 0;
    }
}
