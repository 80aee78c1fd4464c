/*
 * Measures the frame rate of a level scene under load in a real window and prints readable lines
 * plus a keyed summary. Level and Horde only choose the cases; both hand them to Run, which opens
 * a fresh world through Field for every round and lets the desktop host draw it for a fixed number
 * of frames. The host's timer hooks fill lists while it runs, and the medians are taken from them
 * once it returns. A non-zero host code ends the whole run before the summary.
 */
using System.Globalization;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Bench.Desktop;

/// <summary>
/// Window frame rate of a level in play. "level": level 2 (under the day look) with five fighters
/// against its biggest wave and against 500 zombies. "horde": level 1 (by day, with shadows) with ten fighters against
/// 150 zombies and against 500. Each case runs <see cref="Rounds"/> times; the line gives the
/// lowest, middle and highest of the runs' median frame rates.
/// </summary>
internal static class FieldBench
{
    /// <summary>
    /// Read once, when the type is first used; text that is not a whole number makes the parse
    /// throw. It has to be at least 1, because the spread over the rounds needs a figure to work
    /// on.
    /// </summary>
    public static int Rounds { get; } = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_ROUNDS") is { Length: > 0 } r ? int.Parse(r, CultureInfo.InvariantCulture) : 3;

    /// <summary>
    /// Name is for the printed line; Key names the case in the summary, the screenshot file and
    /// HOLDOUT_CASE. Zombies is a function because the placements may depend on level data that
    /// Field.Open looks up.
    /// </summary>
    private sealed record Case(string Name, string Key, int Level, int Fighters, Func<Holdout.Game.Content.LevelData, IEnumerable<(Holdout.Game.Content.EnemyKind, System.Numerics.Vector3)>> Zombies, bool DayLook = false);

    public static int Level() => Run("level", [
        new("biggest wave", "wave", 2, 5, Field.BiggestWave, DayLook: true),
        new("500 zombies", "500", 2, 5, Field.Crowd(500), DayLook: true),
    ]);

    /// <summary>
    /// HOLDOUT_CASE=500 keeps only the second case; unset or empty keeps both, and a value matching
    /// no key leaves only the heading and an empty summary.
    /// </summary>
    public static int Horde() => Run("horde", new Case[] {
        new("150 zombies", "150", 1, 10, Field.Crowd(150)),
        new("500 zombies", "500", 1, 10, Field.Crowd(500)),
    }.Where(c => Environment.GetEnvironmentVariable("HOLDOUT_CASE") is not { Length: > 0 } k || k == c.Key).ToArray());

    private static int Run(string mode, Case[] cases)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode} (cores: {Environment.ProcessorCount}, window 1280x720, {Window.Describe()}, {Rounds} runs a case)"));
        var summary = new List<(string, string)>();
        foreach (var c in cases)
        {
            var fps = new List<double>();
            // Filled in the last round only, so the split by part describes that run, while the
            // frame rates cover all rounds.
            var costs = new List<FrameCost>();
            var mainCpu = new List<double>();
            var (fighters, zombies, errors) = (0, 0, 0);
            for (var round = 0; round < Rounds; round++)
            {
                using var world = Field.Open(c.Level, c.Fighters, c.Zombies, c.DayLook);
                if (Environment.GetEnvironmentVariable("HOLDOUT_BENCH_SHADOWS") is { Length: > 0 } shadows)
                {
                    // Any other non-empty value selects high; with the variable unset the world
                    // keeps its own setting.
                    world.Quality.Shadows = shadows switch { "0" or "off" => ShadowQuality.Off, "low" => ShadowQuality.Low, _ => ShadowQuality.High };
                }
                fighters = world.FindAllWithTag("Player").Count;
                zombies = world.FindAllWithTag("Enemy").Count;
                var times = new List<double>();
                var cpu = new List<double>();
                var cpuAt = double.NaN;
                var code = DesktopHost.Run(new HostOptions
                {
                    TargetFps = 0,
                    Silent = true,
                    ExitAfterFrames = Frames.Total,
                    ScreenshotPath = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_SHOT") is { Length: > 0 } shot ? Path.GetFullPath($"{shot}-{mode}-{c.Key}.png") : null,
                    FrameTimer = (frame, ms) =>
                    {
                        // The clock is a running total, so one frame's CPU time is the difference
                        // between two successive hooks. The NaN start never reaches the list: the
                        // first difference kept is frame 41's, against the reading stored at frame
                        // 40.
                        var now = ThreadClock.Now();
                        if (frame > Frames.Warmup)
                        {
                            times.Add(ms);
                            cpu.Add(now - cpuAt);
                        }
                        cpuAt = now;
                    },
                    CostTimer = round == Rounds - 1 ? Frames.After(costs) : null,
                }, world);
                if (code != 0)
                {
                    return code;
                }
                errors += world.Log.ErrorCount;
                // Each round gives one figure, from its median frame: 5 ms becomes 200 fps.
                fps.Add(1000.0 / Frames.Median(times));
                mainCpu.Add(Frames.Median(cpu));
            }
            // With three rounds the middle figure is the second; with four, Median takes index 2,
            // the higher of the middle two.
            var (lo, mid, hi) = Frames.Spread(fps);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{c.Name,-14} (level {c.Level}, {fighters} fighters, {zombies} zombies): {lo:0} / {mid:0} / {hi:0} fps (min / median / max){(errors > 0 ? $", {errors} errors logged" : "")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"      last run's frame by part (medians): world {Frames.Median(costs.Select(x => x.World).ToList()):0.00} ms, scene {Frames.Median(costs.Select(x => x.Scene).ToList()):0.00} ms, ui {Frames.Median(costs.Select(x => x.Ui).ToList()):0.00} ms, present {Frames.Median(costs.Select(x => x.Present).ToList()):0.00} ms; main thread's own time {Frames.Spread(mainCpu).Min:0.00} / {Frames.Spread(mainCpu).Median:0.00} / {Frames.Spread(mainCpu).Max:0.00} ms a frame"));
            summary.Add((c.Key, string.Create(CultureInfo.InvariantCulture, $"{lo:0.0}/{mid:0.0}/{hi:0.0}")));
        }
        Summary.Print(mode, summary);
        return 0;
    }
}
