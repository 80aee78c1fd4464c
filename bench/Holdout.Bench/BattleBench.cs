/*
 * Steps two crowded fights with no window and times their frames. Run calls Measure once per case;
 * Measure gets a running world from Level, buys fighters through scripted taps, spawns zombies
 * straight from templates, lets 60 steps pass and only then reads its baselines and starts timing.
 * Each case has its own world, disposed at its end.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Game.Autoplay;
using Holdout.Game.Content;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Templates;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Bench;

/// <summary>Headless frame cost of real battles: level 2's biggest wave against five fighters, and 500 zombies on the field.</summary>
internal static class BattleBench
{
    public static void Run()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle (cores: {Environment.ProcessorCount})"));
        var wave = Measure("level 2, biggest wave, five fighters", 2, biggest: true, zombies: 0);
        var crowd = Measure("level 2, five fighters, 500 zombies on the field", 2, biggest: false, zombies: 500);
        Harness.Summary("battle", [("wave-ms", wave), ("500-ms", crowd)]);
    }

    private static double Measure(string name, int level, bool biggest, int zombies)
    {
        var (world, input) = Level(level);
        // Ordinal sorting by name fixes which five rings are used, whatever order FindAll returns.
        var rings = world.FindAll<RingBehaviour>().OrderBy(r => r.SceneObject.Name, StringComparer.Ordinal).Take(5).ToList();
        var taps = new Taps(world, input);
        _ProgressStore.SetCurrentDollars(100_000);
        foreach (var ring in rings)
        {
            taps.World(ring.Transform.Position);
            taps.Ui(AddFighter.Static!.fighterButton);
            taps.Ui(Holdout.Game.Scenes.ShopPanel.KindButton(world, 0));
        }
        // Fighters that cannot be hurt or shoot keep the load on the field while it is measured.
        foreach (var f in world.FindAllWithTag("Player"))
        {
            f.GetComponent<Holdout.Game.Combat.EnemyTarget>()!.health = 1e9f;
        }
        if (biggest)
        {
            var data = ContentCheck.CheckAll().Levels.First(l => l.Level == level);
            var wave = data.Waves.MaxBy(w => w.Count)!;
            zombies = wave.Count;
            for (var i = 0; i < zombies; i++)
            {
                var sp = data.SpawnPoints[i % data.SpawnPoints.Count].Position;
                // Spawn points take turns while i spreads the zombies five across and in rows:
                // with three points, i = 7 uses point 1, moved by 2 in x and -1 in z.
                world.Instantiate(ZombieTemplates.Of(wave.Enemy[i % wave.Enemy.Count]), new Vector3(sp.X + i % 5, 0, sp.Y - i / 5), Quaternion.Identity);
            }
        }
        else
        {
            for (var i = 0; i < zombies; i++)
            {
                // Rows of 36 from x = -18 to 17, 1.5 apart in z: the last of 500, i = 499, stands
                // at x = 13, z = 23.5.
                world.Instantiate(ZombieTemplates.Of((EnemyKind)(i % 5)), new Vector3(-18 + i % 36, 0, 4 + (i / 36) * 1.5f), Quaternion.Identity);
            }
            foreach (var z in world.FindAllWithTag("Enemy"))
            {
                z.GetComponent<Holdout.Game.Combat.Target>()!.health = 1e9f;
            }
        }
        for (var i = 0; i < 60; i++)
        {
            input.Step();
        }
        // The spread copies the counters, so this baseline stays fixed while the world keeps
        // counting.
        long[] nav0 = [.. world.Navigation.PhaseTicks];
        var steps0 = world.Physics.Steps;
        var alloc0 = GC.GetAllocatedBytesForCurrentThread();
        // The 630 below is these 30 plus 600 steps; change them together.
        var f2 = Harness.Measure(input.Step, warmup: 30, runs: 600);
        // Bytes the main thread allocated per frame, warm-up included: what feeds the collector in play.
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / 630.0;
        // The zombies are counted after the timed steps, so the wave case can print fewer than it
        // spawned.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-52} ({world.FindAllWithTag("Enemy").Count} zombies): median {f2.Median:0.000} ms, p90 {f2.P90:0.000} ms per frame, {alloc / 1024:0.0} KB allocated per frame"));
        // Where a fixed step's navigation went, over every step taken while measuring.
        var steps = Math.Max(1, world.Physics.Steps - steps0);
        // Turns Stopwatch ticks into microseconds per step: at 10,000,000 ticks a second, 6,000
        // ticks over 600 steps give 1. Slot 1 is printed less slot 0.
        double Us(int i) => (world.Navigation.PhaseTicks[i] - nav0[i]) * 1e6 / System.Diagnostics.Stopwatch.Frequency / steps;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"   navigation us per fixed step: serve {Us(0):0.0} steer {Us(1) - Us(0):0.0} apart {Us(2):0.0} apply {Us(3):0.0}"));
        world.Dispose();
        return f2.Median;
    }

    private static (World, ScriptedInput) Level(int level)
    {
        var (world, input) = HeadlessRun.Open(level, weapon: 8);
        for (var i = 0; i < 80; i++)
        {
            input.Step();
        }
        return (world, input);
    }
}
