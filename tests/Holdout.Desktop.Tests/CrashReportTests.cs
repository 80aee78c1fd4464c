/*
 * Runs the game on a shared virtual screen to check what is left after a crash and how its window
 * presents itself to the desktop. The crash test makes three runs in one data folder: the first is
 * forced to fail and leaves a report, the second must announce it, and the third must stay silent.
 * Their order matters, because the notice travels between runs only through that folder. The
 * window test keeps a game open while xprop reads its title and icons.
 */
using Holdout.Platform;

namespace Holdout.Desktop.Tests;

[Collection(ScreenCollection.Name)]
public class CrashReportTests(VirtualScreen screen)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    [DesktopFact]
    public void A_crash_in_a_level_leaves_one_line_and_a_report_and_the_next_start_says_so_once()
    {
        // RunIn leaves this folder in place after each run, so the report and the pending notice
        // reach the next one. The screenshot lies here too and goes with it.
        var data = Directory.CreateTempSubdirectory("holdout-crash-").FullName;
        var shot = Path.Combine(data, "menu.png");
        try
        {
            // Starting in level 3 and failing after 30 frames gives known values for the scene,
            // level and frame lines checked below. Exit 3 sets a crash apart from the exits for
            // bad arguments or a missing display.
            var (code, _, err) = GameProcess.RunIn(data, screen.Display, Timeout, "--level", "3", "--crash-after-frames", "30");
            Assert.True(code == 3, $"exit {code}: {err}");
            var reports = Directory.GetFiles(data, "crash-*.txt");
            var report = Assert.Single(reports);
            // One line for the player, no stack on the console.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.StartsWith("Holdout stopped", StringComparison.Ordinal));
            Assert.Equal($"Holdout stopped because of an error; a report was written to {report}", line);
            Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);

            var text = File.ReadAllText(report);
            Assert.Contains($"version: {GameVersion.Text}", text, StringComparison.Ordinal);
            Assert.Contains("scene: 2_DayGamePlay", text, StringComparison.Ordinal);
            Assert.Contains("level: 3", text, StringComparison.Ordinal);
            Assert.Contains("frame: 30", text, StringComparison.Ordinal);
            // Matched loosely, since the rest of the renderer's name depends on the machine.
            Assert.Matches("renderer: .*OpenGL", text);
            Assert.Contains("System.InvalidOperationException: A crash forced after 30 frames.", text, StringComparison.Ordinal);
            Assert.Contains("at Holdout.Platform.Desktop.DesktopHost.Run", text, StringComparison.Ordinal);
            // Nothing personal: the data folder's own path (under the temporary folder here) is not in it, nor the user's home.
            Assert.DoesNotContain(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile) + "/", text, StringComparison.Ordinal);

            // The next start says where the report is, in the log and on the main menu's dark strip.
            var notice = $"The last run of Holdout ended with an error; its report is at {report}";
            var next = GameProcess.RunIn(data, screen.Display, Timeout, "--screenshot", shot, "--exit-after-frames", "60");
            Assert.True(next.Code == 0, $"exit {next.Code}: {next.Err}");
            Assert.Contains(notice, next.Out + next.Err, StringComparison.Ordinal);
            Assert.Contains(notice, File.ReadAllText(Path.Combine(data, "holdout.log")), StringComparison.Ordinal);
            // A saved size is absent, so the window is 1280x720 and this point lies 30 pixels
            // above its bottom edge. A low green value there means the dark strip covers the
            // menu's picture.
            var strip = Png.Load(shot).Mean(900, 690);
            Assert.True(strip.G < 90, $"no notice strip at the bottom: {strip}");

            // And only once.
            var third = GameProcess.RunIn(data, screen.Display, Timeout, "--exit-after-frames", "5");
            // Checked first, because a run that failed to start would also print no notice.
            Assert.True(third.Code == 0, $"exit {third.Code}: {third.Err}");
            Assert.DoesNotContain("ended with an error", third.Out + third.Err, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

[Collection(ScreenCollection.Name)]
public class WindowIconTests(VirtualScreen screen)
{
    [DesktopFact(NeedsXProp = true)]
    public void The_window_is_titled_holdout_and_offers_its_icon_at_every_size()
    {
        // The frame limit is far more than the test needs, so the window stays up while it is
        // examined; disposing of the process ends it.
        using var game = new GameProcess(["--exit-after-frames", "100000"], screen.Display);
        var window = screen.FindGameWindow();
        string Properties()
        {
            var start = new System.Diagnostics.ProcessStartInfo(Tools.XProp) { UseShellExecute = false, RedirectStandardOutput = true };
            start.Environment["DISPLAY"] = screen.Display;
            // xprop cuts long properties short unless told how long they may be; the icons take about 360 kB.
            foreach (var a in new[] { "-len", "1000000", "-id", window, "WM_NAME", "_NET_WM_ICON" })
            {
                start.ArgumentList.Add(a);
            }
            using var xprop = System.Diagnostics.Process.Start(start)!;
            // Read to the end before waiting for the exit: output this long fills the pipe, and
            // xprop would wait for a reader while the test waited for xprop.
            var output = xprop.StandardOutput.ReadToEnd();
            xprop.WaitForExit();
            return output;
        }
        // The icon is given once the first frame is on the screen, a moment after the window appears.
        var text = Properties();
        // Up to 100 pauses of 100 ms, so about 10 seconds plus the xprop runs. When they are used
        // up the loop just ends, and the checks below fail.
        for (var tries = 0; !text.Contains("_NET_WM_ICON(CARDINAL)", StringComparison.Ordinal) && tries < 100; tries++)
        {
            Thread.Sleep(100);
            text = Properties();
        }
        Assert.Contains("WM_NAME(STRING) = \"Holdout\"", text, StringComparison.Ordinal);
        // The \1 accepts only square icons, for example "Icon (32 x 32)", which yields 32.
        var sizes = System.Text.RegularExpressions.Regex.Matches(text, @"Icon \((\d+) x \1\)").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        // Compares order and count too, so the icons must be offered in the order of the game's
        // list.
        Assert.Equal(Holdout.Game.Scenes.GameIcon.Sizes, sizes);
    }
}
