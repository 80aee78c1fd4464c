using System.Diagnostics;

namespace Holdout.Bench;

/// <summary>Times an action: warm-up runs first, then each run on its own; median, 90th percentile and mean in milliseconds.</summary>
internal static class Harness
{
    public readonly record struct Figures(double Median, double P90, double Mean, int Runs);

    public static Figures Measure(Action run, int warmup, int runs)
    {
        for (var i = 0; i < warmup; i++)
        {
            run();
        }
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var t = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(times);
        return new Figures(times[runs / 2], times[(int)(runs * 0.9)], times.Average(), runs);
    }
}
