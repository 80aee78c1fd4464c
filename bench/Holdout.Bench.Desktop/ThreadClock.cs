using System.Runtime.InteropServices;

namespace Holdout.Bench.Desktop;

/// <summary>
/// CPU time of the calling thread, in milliseconds: what the frame loop itself spends (the driver's
/// work on this thread included), not the time it waits on the rasteriser's threads or on a busy
/// machine. NaN where the system does not say.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Now()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuTime, out var t) != 0)
        {
            return double.NaN;
        }
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
