using System.Diagnostics;
using System.Globalization;

namespace Holdout.Bench;

/// <summary>A plain timing harness: warm-up, then the median and spread of many timed runs.</summary>
internal static class Harness
{
    public static void Measure(string name, int runs, Action setup, Action body, int warmup = 20)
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
    }
}
