using System.Runtime.InteropServices;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Runs a native call with the process's standard output and error pointed at nothing, for calls
/// whose libraries write their own chatter there (the sound system without a sound card prints pages).
/// Elsewhere than Linux it just runs the call. The logs' console lines wait meanwhile (see
/// <see cref="Log.ConsoleLock"/>), so the call may run on a worker while other threads log; the call
/// itself must not log.
/// </summary>
internal static partial class QuietNative
{
    private const int StdOut = 1;
    private const int StdErr = 2;
    private const int WriteOnly = 1;

    public static void Run(Action call)
    {
        lock (Log.ConsoleLock)
        {
            if (OperatingSystem.IsLinux())
            {
                Quietly(call);
            }
            else
            {
                call();
            }
        }
    }

    private static void Quietly(Action call)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        int savedOut = -1, savedErr = -1, nothing = -1;
        try
        {
            nothing = Open("/dev/null", WriteOnly);
            savedOut = Dup(StdOut);
            savedErr = Dup(StdErr);
            if (nothing >= 0 && savedOut >= 0 && savedErr >= 0)
            {
                Dup2(nothing, StdOut);
                Dup2(nothing, StdErr);
            }
            call();
        }
        catch (DllNotFoundException)
        {
            call();
        }
        finally
        {
            if (savedOut >= 0)
            {
                Dup2(savedOut, StdOut);
                Close(savedOut);
            }
            if (savedErr >= 0)
            {
                Dup2(savedErr, StdErr);
                Close(savedErr);
            }
            if (nothing >= 0)
            {
                Close(nothing);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
