using System.Runtime.InteropServices;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a request to close at the end of the frame, so the game
/// leaves as the close button leaves it: progress saved, window closed, exit code 0. A second signal
/// while the first is pending ends the process at once, for a frame that never ends.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile string? received;

    public QuitSignals()
    {
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (received is null)
                    {
                        received = name;
                        context.Cancel = true;
                    }
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; the others still count.
            }
        }
    }

    /// <summary>The name of the signal that asked the game to close, once one has.</summary>
    public string? Received => received;

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
    }
}
