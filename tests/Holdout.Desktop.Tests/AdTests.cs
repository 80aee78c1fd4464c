namespace Holdout.Desktop.Tests;

/// <summary>The house ads in the real window, driven by real X clicks; the game's log tells what happened.</summary>
[Collection(ScreenCollection.Name)]
public class AdTests(VirtualScreen screen)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    // The gallery at 1280x720: its interstitial button, and the close button of a full-screen ad.
    private const int InterstitialX = 1067, InterstitialY = 83;
    private const int CloseX = 1233, CloseY = 47;

    [DesktopFact]
    public void An_interstitial_swallows_a_click_meant_for_the_game_and_its_close_button_closes_it()
    {
        using var game = new GameProcess(["--gallery", "--ads", "fill"], screen.Display);
        var window = screen.FindGameWindow();
        var log = Path.Combine(game.DataDir, "holdout.log");
        Until(log, l => l.Contains("Interstitial ad1 loaded with response : ", StringComparison.Ordinal), "the interstitials never loaded");

        // On a busy machine a click can come before the gallery takes clicks: ask until it shows.
        ClickUntil(window, InterstitialX, InterstitialY, log, l => Count(l, "Showing the interstitial") >= 1, "the interstitial was not shown");

        // The same button again, now under the ad: had the click got through, the game would have
        // asked for a second interstitial and the service refused it in the log.
        screen.Click(window, InterstitialX, InterstitialY);

        // The close button comes after a countdown: click it until the ad reports it was closed.
        ClickUntil(window, CloseX, CloseY, log, l => l.Contains("full screen content closed.", StringComparison.Ordinal), "the close button never closed the interstitial");
        var text = Read(log);
        Assert.Equal(1, Count(text, "Showing the interstitial"));
        Assert.DoesNotContain("was not shown", text, StringComparison.Ordinal);

        // With the ad gone the button beneath takes clicks again: the next interstitial shows.
        ClickUntil(window, InterstitialX, InterstitialY, log, l => Count(l, "Showing the interstitial") == 2, "a click after the ad closed did not reach the game");
    }

    private void ClickUntil(string window, int x, int y, string log, Func<string, bool> done, string failure)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (!done(Read(log)))
        {
            Assert.True(DateTime.UtcNow < deadline, failure + ":\n" + Read(log));
            screen.Click(window, x, y);
            var settle = DateTime.UtcNow + TimeSpan.FromSeconds(1.5);
            while (DateTime.UtcNow < settle && !done(Read(log)))
            {
                Thread.Sleep(100);
            }
        }
    }

    private static void Until(string log, Func<string, bool> done, string failure)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (!done(Read(log)))
        {
            Assert.True(DateTime.UtcNow < deadline, failure + ":\n" + Read(log));
            Thread.Sleep(100);
        }
    }

    private static int Count(string text, string what)
    {
        var n = 0;
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    private static string Read(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var r = new StreamReader(s);
            return r.ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }
}
