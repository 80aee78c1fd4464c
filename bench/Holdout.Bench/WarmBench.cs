/*
 * Plays levels headless through HeadlessRun and reports how many game seconds pass per wall
 * second. Run reads the settings, plays each level once untimed, then gathers the rates of the
 * timed rounds and sums them up per level. Play does one game, hashing positions through a
 * callback as it goes and taking the physics and navigation counters at its end.
 */
using System.Diagnostics;
using System.Globalization;
using Holdout.Game.Autoplay;

namespace Holdout.Bench;

/// <summary>
/// The simulation's own cost, warm: levels 1 and 10 played by the built-in player again and again in
/// one process (the first play of each only warms the compiler), with where a fixed step's physics
/// and navigation time went. Each play also prints a fingerprint of where every zombie and fighter
/// stood once a second, so a faster build can be checked to play exactly the same game.
/// HOLDOUT_BENCH_LEVELS="1,4,10", HOLDOUT_BENCH_ROUNDS=N and HOLDOUT_BENCH_SEED=S choose other levels, counts and seed.
/// </summary>
internal static class WarmBench
{
    /// <summary>
    /// Set by Run before the first Play, which reads it for every game.
    /// </summary>
    private static ulong seed = 1;

    public static void Run()
    {
        // Blanks and empty entries are dropped, so "1, 4,,10" gives three levels. An entry that is
        // no number throws, and so does a repeated level, when the rates are keyed by level.
        var levels = (Environment.GetEnvironmentVariable("HOLDOUT_BENCH_LEVELS") ?? "1,10")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        seed = ulong.TryParse(Environment.GetEnvironmentVariable("HOLDOUT_BENCH_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 1;
        // At least one round, since the results below read the first and last sample of each list;
        // a missing or unreadable value gives 3.
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("HOLDOUT_BENCH_ROUNDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? Math.Max(1, r) : 3;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm autoplay in one process (cores: {Environment.ProcessorCount}, {rounds} timed plays each after one warm-up)"));
        foreach (var level in levels)
        {
            Play(level, timed: false);
        }
        var rates = levels.ToDictionary(l => l, _ => new List<double>());
        // Levels take turns within a round instead of running all their plays together, so a slow
        // spell of the machine is less likely to fall on one level alone.
        for (var round = 0; round < rounds; round++)
        {
            foreach (var level in levels)
            {
                rates[level].Add(Play(level, timed: true));
            }
        }
        var summary = new List<(string, double)>();
        foreach (var level in levels)
        {
            var list = rates[level];
            list.Sort();
            // With an even number of rounds the median is the upper of the middle two: index 2 of
            // 4.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level,2}: {list[0]:0}x / {list[list.Count / 2]:0}x / {list[^1]:0}x game seconds per wall second (min / median / max)"));
            summary.Add(($"level{level}", list[list.Count / 2]));
        }
        Harness.Summary("warm", summary);
    }

    /// <summary>
    /// Gives game seconds per wall second; the timed flag changes only the printed label.
    /// </summary>
    private static double Play(int level, bool timed)
    {
        ulong hash = 14695981039346656037;
        var frames = 0;
        long[]? physics = null;
        long[]? navigation = null;
        long fixedSteps = 0;
        long idleSteps = 0;
        // Processor time of the whole process, so with several threads at work it can exceed the
        // wall time.
        var cpu0 = Environment.CpuUsage.UserTime + Environment.CpuUsage.PrivilegedTime;
        var clock = Stopwatch.StartNew();
        var result = HeadlessRun.Play(level, seed, Strategy.Reference, watch: w =>
        {
            // Samples on the first call and every 60th after it: 0, 60, 120.
            if (frames++ % 60 == 0)
            {
                foreach (var tag in (ReadOnlySpan<string>)["Enemy", "Player"])
                {
                    foreach (var o in w.FindAllWithTag(tag))
                    {
                        var p = o.Transform.Position;
                        // Each value is mixed into the last result, so the fingerprint depends on
                        // the order of objects as well as on their positions.
                        hash = Mix(Mix(Mix(hash, p.X), p.Y), p.Z);
                    }
                }
            }
        }, atEnd: w =>
        {
            // Copies the counters here, as they are read only after the play has returned.
            physics = [.. w.Physics.PhaseTicks];
            navigation = [.. w.Navigation.PhaseTicks];
            fixedSteps = w.Physics.Steps;
            idleSteps = w.Physics.StepsWithoutSolver;
        });
        var wall = clock.Elapsed.TotalSeconds;
        var cpu = (Environment.CpuUsage.UserTime + Environment.CpuUsage.PrivilegedTime - cpu0).TotalSeconds;
        var rate = result.GameSeconds / wall;
        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        var pt = physics!.Select(Ms).ToArray();
        var nt = navigation!.Select(Ms).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(timed ? "play" : "warm-up")} level {level,2}: {wall:0.000} s wall ({cpu:0.000} s of processor), {result.GameSeconds:0.00} game s, {rate:0}x, {fixedSteps} fixed steps ({idleSteps} with nothing to solve), fingerprint {hash:x16}"));
        // Totals for the whole play, not per step; steering again has the serving time taken off.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"   physics ms: sync {pt[0]:0} jitter {pt[1]:0} write {pt[2]:0} pairs {pt[3]:0} events {pt[4]:0} | navigation ms: serve {nt[0]:0} steer {nt[1] - nt[0]:0} apart {nt[2]:0} apply {nt[3]:0}"));
        return rate;
    }

    /// <summary>
    /// Follows 64-bit FNV-1a, but takes the float's 32 bits at once instead of byte by byte.
    /// Working on exact bits means the smallest difference in a position changes the result; the
    /// product is meant to wrap.
    /// </summary>
    private static ulong Mix(ulong h, float v)
    {
        h ^= BitConverter.SingleToUInt32Bits(v);
        return h * 1099511628211;
    }
}
