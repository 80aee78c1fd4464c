using System.Diagnostics;
using System.Globalization;

namespace Holdout.Bench;

/// <summary>A plain timing harness: warm-up, then the median and spread of many timed runs.</summary>
internal static class Harness
{
    /// <summary>Prints one line and gives the median in microseconds.</summary>
    public static double Measure(string name, int runs, Action setup, Action body, int warmup = 20)
    {
        setup();
        for (var i = 0; i < warmup; i++)
        {
            body();
        }
        var samples = new double[runs];
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++)
        {
            var t = Stopwatch.GetTimestamp();
            body();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)runs;
        Array.Sort(samples);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-58} median {samples[runs / 2],10:F1} us   p10 {samples[runs / 10],10:F1}   p90 {samples[runs * 9 / 10],10:F1}   alloc {alloc,10:F0} B/run"));
        return samples[runs / 2];
    }

    /// <summary>The one line at the end of a group that a script reads: "summary mode=M cores=N key=value ...".</summary>
    public static void Summary(string mode, IEnumerable<(string Key, double Value)> values) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary mode={mode} cores={Environment.ProcessorCount} {string.Join(' ', values.Select(v => string.Create(CultureInfo.InvariantCulture, $"{v.Key}={v.Value:0.###}")))}"));

    public readonly record struct Figures(double Median, double P90, double Mean, int Runs);

    /// <summary>Times <paramref name="run"/> alone: median, 90th percentile and mean in milliseconds.</summary>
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
