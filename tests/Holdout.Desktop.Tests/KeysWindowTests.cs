/*
 * Drives the real game on a virtual screen with xdotool and judges it by what it leaves behind:
 * its exit code, a screenshot or its saved settings. The pause test lets the game end itself after
 * a set number of frames and looks for the panel in the last one. The full-screen test needs two
 * starts on one data folder, since the second can only learn of F11 from what the first saved.
 */
namespace Holdout.Desktop.Tests;

/// <summary>Real keys and a real loss of focus in the window, and the full screen kept for the next start.</summary>
[Collection(ScreenCollection.Name)]
public class KeysWindowTests(VirtualScreen screen)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Keys go to whichever window has the focus, so the window is focused first; the 80 ms hold
    /// keeps press and release from arriving together.
    /// </summary>
    private void Key(string window, string key)
    {
        screen.XDoTool("windowfocus", "--sync", window);
        screen.XDoTool("keydown", key);
        Thread.Sleep(80);
        screen.XDoTool("keyup", key);
    }

    /// <summary>Whether the last frame shows the pause panel: its dark face where the road would be.</summary>
    private static bool ShowsPause(string shot)
    {
        var face = Png.Load(shot).Mean(500, 480);
        // All three channels must be dark, so one bright channel in the averaged square is enough
        // to say no pause.
        return face.R < 45 && face.G < 50 && face.B < 70;
    }

    [DesktopTheory]
    [InlineData("space")]
    [InlineData("Escape")]
    [InlineData("focus")]
    public void A_key_or_looking_away_pauses_a_running_level(string how)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-keys-{Guid.NewGuid():N}.png");
        try
        {
            using var game = new GameProcess(["--level", "1", "--screenshot", shot, "--exit-after-frames", "600"], screen.Display);
            var window = screen.FindGameWindow();
            // Past the fade-in, which takes the keys while it covers the field.
            Thread.Sleep(3000);
            if (how == "focus")
            {
                screen.XDoTool("windowfocus", "--sync", window);
                Thread.Sleep(500);
                // A search held to depth 0 finds the root window; focusing it takes the focus from
                // the game without a second window.
                var root = screen.XDoTool("search", "--maxdepth", "0", "--name", "");
                screen.XDoTool("windowfocus", "--sync", root.Split('\n')[0]);
            }
            else
            {
                Key(window, how);
            }
            var (code, _, err) = game.Wait(Timeout);
            Assert.True(code == 0, err);
            Assert.True(ShowsPause(shot), $"{how}: no pause panel in the last frame ({Png.Load(shot).Mean(500, 480)})");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DesktopFact]
    public void F11_fills_the_screen_and_the_next_start_opens_full_screen_again()
    {
        var data = Directory.CreateTempSubdirectory("holdout-f11-").FullName;
        var shot = Path.Combine(data, "next.png");
        try
        {
            // The frame limit is far too high to be reached here, so the game runs until the TERM
            // signal below.
            using (var game = new GameProcess(["--exit-after-frames", "100000"], screen.Display, dataDir: data))
            {
                var window = screen.FindGameWindow();
                Thread.Sleep(1500);
                Key(window, "F11");
                // Waiting for the setting on disk before the signal proves F11 itself saved it,
                // not the shutdown.
                Assert.True(game.WaitForSaved("\"WindowFullscreen\": 1"), "F11 was not kept");
                var (code, _, err) = game.Signal("TERM", Timeout);
                Assert.True(code == 0, err);
            }
            // No argument asks for full screen, so a 1920x1080 picture can only come from the
            // saved setting.
            var next = GameProcess.RunIn(data, screen.Display, Timeout, "--screenshot", shot, "--exit-after-frames", "20");
            Assert.True(next.Code == 0, next.Err);
            var png = Png.Load(shot);
            Assert.Equal((1920, 1080), (png.Width, png.Height));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
