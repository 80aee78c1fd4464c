/*
 * Checks that a line logged from a second thread during QuietNative.Run is held back until the
 * call is over and then reaches the console writer that was set before it.
 */
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Desktop.Tests;

/// <summary>The console pointed at nothing around a chattering native call, which may run on a worker while the game logs.</summary>
public class QuietNativeTests
{
    [Fact]
    public void A_line_logged_on_another_thread_meanwhile_waits_for_the_console_instead_of_being_lost()
    {
        using var log = new Log(toConsole: true);
        using var written = new ManualResetEventSlim();
        var original = Console.Out;
        using var heard = new StringWriter();
        var writer = new Thread(() =>
        {
            log.Info("said meanwhile");
            written.Set();
        });
        // Starts as true so the test also fails if the callback is never run.
        var writtenMeanwhile = true;
        Console.SetOut(heard);
        try
        {
            QuietNative.Run(() =>
            {
                writer.Start();
                // The wait is bounded because the writer is expected to be stuck until this
                // callback returns.
                writtenMeanwhile = written.Wait(TimeSpan.FromMilliseconds(300));
            });
            // The line must have landed in the substitute writer before the console is put back.
            writer.Join();
        }
        finally
        {
            Console.SetOut(original);
        }
        Assert.False(writtenMeanwhile, "the line was written while the console pointed at nothing");
        Assert.Contains("said meanwhile", heard.ToString(), StringComparison.Ordinal);
    }
}
