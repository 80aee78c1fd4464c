using System.Diagnostics;
using System.Globalization;
using Holdout.Game.Autoplay;
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Bench;

/// <summary>
/// "reloads": one session that enters a level, lets the built-in player play it for a while, goes
/// back to the main menu and enters the next level, 50 times (levels 1 to 10 in turn; HOLDOUT_BENCH_RELOADS sets another count). Every ten
/// reloads, back in the menu, it prints the managed heap after a full collection, the resident
/// memory of the process and what the world holds; the summary line gives the first and last of
/// each and the growth of the world's counts, which stays at nothing when no scene leaves anything behind.
/// </summary>
internal static class ReloadBench
{
    /// <summary>50, or HOLDOUT_BENCH_RELOADS (a multiple of ten) for a longer look.</summary>
    private static readonly int Reloads = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_RELOADS") is { Length: > 0 } n && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r >= 10 ? r / 10 * 10 : 50;
    private const float PlaySeconds = 40f;

    public static void Run()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reloads (cores: {Environment.ProcessorCount}, {Reloads} level loads, {PlaySeconds:0} game seconds of play each)"));
        var (world, input) = HeadlessRun.Open(1);
        using var _ = world;
        var samples = new List<(double Managed, double Resident, WorldCensus Census)>();
        var clock = Stopwatch.StartNew();
        for (var reload = 1; reload <= Reloads; reload++)
        {
            var level = (reload - 1) % 10 + 1;
            if (reload > 1)
            {
                HeadlessRun.Reach(world, level);
                input.Step();
            }
            var player = new AutoPlayer(world, input);
            var until = world.Time.Elapsed + PlaySeconds;
            while (world.Time.Elapsed < until)
            {
                player.Step();
            }
            var inLevel = world.Census();
            world.Scenes.Load(GameScenes.MainMenu);
            for (var i = 0; i < 30; i++)
            {
                input.Step();
            }
            if (reload % 10 != 0)
            {
                continue;
            }
            var (managed, resident) = Memory();
            var census = world.Census();
            samples.Add((managed, resident, census));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"reload {reload,2}: managed {managed,5:0.0} MB, resident {resident,5:0.0} MB; in the menu {census}; level {level} as left had {inLevel.Objects} objects; {world.Log.ErrorCount} errors, {clock.Elapsed.TotalSeconds:0} s"));
        }
        var (firstManaged, firstResident, first) = samples[0];
        var (lastManaged, lastResident, last) = samples[^1];
        Harness.Summary("reloads", [
            ("managed10", Math.Round(firstManaged, 1)), ($"managed{Reloads}", Math.Round(lastManaged, 1)),
            ("resident10", Math.Round(firstResident, 1)), ($"resident{Reloads}", Math.Round(lastResident, 1)),
            ("objectsGrowth", last.Objects - first.Objects), ("renderersGrowth", last.Renderers - first.Renderers),
            ("updatersGrowth", last.Updaters - first.Updaters), ("collidersGrowth", last.Colliders - first.Colliders),
            ("errors", world.Log.ErrorCount),
        ]);
    }

    /// <summary>The managed heap after a full, compacting collection, and the resident set, in megabytes.</summary>
    private static (double Managed, double Resident) Memory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var managed = GC.GetTotalMemory(forceFullCollection: false) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        return (managed, self.WorkingSet64 / 1048576.0);
    }
}
