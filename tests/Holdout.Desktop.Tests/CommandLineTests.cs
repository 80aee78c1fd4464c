/*
 * Starts the game as a child process with chosen arguments and checks the exit code and the text
 * it prints. In these tests 2 means a refused command line, 1 a start without a usable display or
 * a screenshot that could not be saved, and 0 success. The runs go through GameProcess, which
 * gives the child a data folder and strips the display variables when the display is null. A null
 * display therefore also shows that an answer comes without a window. Tests that need a live X
 * server start their own and stop it again.
 */
using Holdout.Platform;

namespace Holdout.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The longest one child run may take. Past it GameProcess.Wait kills the game and throws
    /// TimeoutException, so a hang fails the test instead of stalling the suite.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_2()
    {
        var (code, _, err) = GameProcess.Run(null, Timeout, "--no-such-option");
        Assert.Equal(2, code);
        // The message has to repeat the option as typed, so the player can see which word was
        // refused.
        Assert.Contains("--no-such-option", err, StringComparison.Ordinal);
        Assert.Contains("Usage:", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases also fix how values are read: "--fullscreen" after "--level" counts as the next
    /// option, so the value is missing, while "-1" after "--seed" is taken as a value and then
    /// refused for its range. "99999999999" does not fit in 32 bits and must still give the range
    /// message.
    /// </summary>
    [Theory]
    [InlineData("--size|abc", "--size must be WIDTHxHEIGHT in pixels (at least 320x240), not 'abc'.")]
    [InlineData("--size|10x10", "--size must be WIDTHxHEIGHT in pixels (at least 320x240), not '10x10'.")]
    [InlineData("--exit-after-frames|-3", "--exit-after-frames must be a positive number of frames, not '-3'.")]
    [InlineData("--exit-after-frames|abc", "--exit-after-frames must be a positive number of frames, not 'abc'.")]
    [InlineData("--level|11", "--level must be between 1 and 10, not '11'.")]
    [InlineData("--level|abc", "--level must be between 1 and 10, not 'abc'.")]
    [InlineData("--level|99999999999", "--level must be between 1 and 10, not '99999999999'.")]
    [InlineData("--level=0", "--level must be between 1 and 10, not '0'.")]
    [InlineData("--level", "--level needs a value (N).")]
    [InlineData("--level|--fullscreen", "--level needs a value (N).")]
    [InlineData("--level|2|--level|3", "--level is given twice.")]
    [InlineData("--seed|-1", "--seed must be a whole number from 0 to 18446744073709551615, not '-1'.")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value.")]
    [InlineData("--ads|loud", "--ads must be fill, nofill, error or slow, not 'loud'.")]
    [InlineData("--ads|1", "--ads must be fill, nofill, error or slow, not '1'.")]
    [InlineData("--data-dir|", "--data-dir must name a folder, not an empty text.")]
    [InlineData("--screenshot|", "--screenshot must name a file, not an empty text.")]
    [InlineData("--screenshot|/", "--screenshot: '/' is a folder, not a file.")]
    [InlineData("--quality|best", "--quality must be low or high, not 'best'.")]
    public void A_bad_value_is_one_clear_line_and_exit_2(string args, string message)
    {
        // A bar parts the arguments, so "--level|2|--level|3" becomes four of them. Split keeps
        // empty pieces: "--data-dir|" becomes the option and an empty text. In that case
        // GameProcess sees "--data-dir" and adds none of its own, which would otherwise count as
        // giving the option twice.
        var (code, _, err) = GameProcess.Run(null, Timeout, args.Split('|'));
        Assert.Equal(2, code);
        // The whole error output is compared, not searched, so a second line or a stack trace
        // fails the case.
        Assert.Equal(message, err.Trim());
    }

    [Fact]
    public void The_usage_names_every_option_the_readme_documents_and_help_exits_0()
    {
        var (code, usage, err) = GameProcess.Run(null, Timeout, "--help");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var section = readme[readme.IndexOf("## Command line", StringComparison.Ordinal)..];
        // Cuts the section off at the next second-level heading. The readme must have one after
        // "Command line": without it IndexOf gives -1 and the range throws.
        section = section[..section.IndexOf("\n## ", 3, StringComparison.Ordinal)];
        // Takes an option only where it opens an indented line, so one mentioned in the middle of
        // a sentence is not counted. A line such as "  --level N" yields "--level".
        var documented = System.Text.RegularExpressions.Regex.Matches(section, @"^\s+(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToHashSet();
        var listed = System.Text.RegularExpressions.Regex.Matches(usage, @"^\s+(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToHashSet();
        // Guards the two comparisons below, which would both pass on empty sets if the pattern
        // stopped matching.
        Assert.True(listed.Count >= 12, usage);
        // Compared in both directions, so the failure names the options missing from the readme
        // first, then those missing from the usage.
        Assert.Empty(listed.Except(documented));
        Assert.Empty(documented.Except(listed));
        // Each listed option is one the game accepts (a flag alone, or with a value its entry shows).
        foreach (var line in usage.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)))
        {
            var name = line.Trim().Split(' ')[0];
            // The unknown option at the end makes the run stop with exit 2 whichever option is
            // tried. A flag is accepted and the unknown option reported; an option that needs a
            // value may complain about that instead. Only a message calling the listed name itself
            // unknown fails the check.
            var (c, _, e) = GameProcess.Run(null, Timeout, name, "--no-such-option");
            Assert.True(c == 2, $"{name}: {e}");
            Assert.DoesNotContain("Unknown option '" + name + "'", e, StringComparison.Ordinal);
        }
    }

    /// <summary>Each named but unusable display is one line and exit 1, like no display at all; never a crash.</summary>
    [Theory]
    [InlineData(null, null, "Holdout needs a graphical display and cannot reach one: DISPLAY and WAYLAND_DISPLAY are unset.")]
    [InlineData(":77", null, "Holdout needs a graphical display and cannot reach one: DISPLAY ':77' does not answer.")]
    [InlineData("garbage", null, "Holdout needs a graphical display and cannot reach one: DISPLAY 'garbage' is not a display name.")]
    [InlineData(":0.x", null, "Holdout needs a graphical display and cannot reach one: DISPLAY ':0.x' is not a display name.")]
    [InlineData("127.0.0.1:59", null, "Holdout needs a graphical display and cannot reach one: DISPLAY '127.0.0.1:59' does not answer.")]
    [InlineData(null, "holdout-no-such-wayland", "Holdout needs a graphical display and cannot reach one: WAYLAND_DISPLAY 'holdout-no-such-wayland' does not answer and DISPLAY is unset.")]
    public void A_missing_dead_or_garbled_display_is_one_line_and_exit_1(string? display, string? wayland, string message)
    {
        // A null value removes the variable. RunWith applies these after it has cleared both
        // display variables, so the values here are what the child sees. The one-frame limit ends
        // the run soon should a window open after all.
        var (code, _, err) = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }, Timeout, "--exit-after-frames", "1");
        Assert.Equal(1, code);
        Assert.Equal(message, err.Trim());
    }

    [Fact]
    public void A_start_without_a_display_writes_no_settings_and_keeps_the_crash_notice_for_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("holdout-nodisplay-");
        try
        {
            // Written by the test process, in place of an earlier run that crashed. It returns the
            // report's path and leaves the notice that TakeNotice hands out at the end.
            var report = CrashReport.Write(dir.FullName, new InvalidOperationException("boom"), new CrashFacts("r", "s", null, 1), DateTime.UtcNow);
            // The folder is named in the arguments, so GameProcess does not add its own and the
            // game meets the report written above.
            var (code, _, err) = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, Timeout, "--data-dir", dir.FullName, "--exit-after-frames", "1");
            Assert.Equal(1, code);
            Assert.Equal("Holdout needs a graphical display and cannot reach one: DISPLAY and WAYLAND_DISPLAY are unset.", err.Trim());
            Assert.False(File.Exists(Path.Combine(dir.FullName, SettingsStore.FileName)), "a start that never opened its window wrote settings");
            // The notice can still be taken here only if the failed start left it alone. The
            // player never saw a window, so using it up there would lose the message.
            Assert.Equal($"The last run of Holdout ended with an error; its report is at {report}", CrashReport.TakeNotice(dir.FullName));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [DesktopFact]
    public void A_display_that_refuses_the_game_is_one_line_and_exit_1()
    {
        // A server that wants a cookie the game does not have.
        var cookies = Path.Combine(Path.GetTempPath(), $"holdout-auth-{Guid.NewGuid():N}");
        // Written before the server starts, since the server is given this file as its list of
        // accepted cookies.
        File.WriteAllBytes(cookies, CookieFile());
        // The server picks a free display and names it once it takes connections.
        var start = new System.Diagnostics.ProcessStartInfo(Tools.Xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // With "-displayfd 1" the server writes its display number to standard output, which is
        // why that stream is redirected and read below.
        foreach (var a in new[] { "-displayfd", "1", "-auth", cookies, "-nolisten", "tcp", "-screen", "0", "640x480x24" })
        {
            start.ArgumentList.Add(a);
        }
        using var server = System.Diagnostics.Process.Start(start)!;
        // The error output is read and dropped, because a full pipe that nobody empties would
        // block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            // Read asynchronously so the wait can end after 10 seconds; a plain ReadLine would
            // hang if the server never reported a number.
            var line = server.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TimeSpan.FromSeconds(10)), "the refusing server did not start");
            var n = int.Parse(line.Result!, System.Globalization.CultureInfo.InvariantCulture);
            // An empty authority file leaves the game without a cookie. The server is alive and
            // answers, so the message must say "refused the connection" and not "does not answer".
            var (code, _, err) = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = $":{n}", ["XAUTHORITY"] = "/dev/null" }, Timeout, "--exit-after-frames", "1");
            Assert.Equal(1, code);
            Assert.Equal($"Holdout needs a graphical display and cannot reach one: DISPLAY ':{n}' refused the connection.", err.Trim());
        }
        finally
        {
            // Asked to stop, the server takes its socket and lock file with it; killed, it leaves them.
            using (var stop = System.Diagnostics.Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                stop.WaitForExit();
            }
            // A server that ignores the request for 5 seconds is killed, so the test cannot leave
            // it running.
            if (!server.WaitForExit(TimeSpan.FromSeconds(5)))
            {
                server.Kill();
                server.WaitForExit();
            }
            // Deleted last, once the server that was given it has ended.
            File.Delete(cookies);
        }
    }

    [DesktopFact]
    public void A_screenshot_that_cannot_be_written_is_said_once_and_exits_1()
    {
        // This class does not belong to the shared screen collection, so the test makes a screen
        // of its own and disposes of it at the end.
        using var screen = new VirtualScreen();
        // The folder /proc exists but takes no new files. The path therefore gets past the check
        // for a missing folder, which would exit with 2, and fails only when the picture is
        // written.
        var (code, _, err) = GameProcess.Run(screen.Display, Timeout, "--screenshot", "/proc/holdout-shot.png", "--exit-after-frames", "3");
        Assert.Equal(1, code);
        // Whether the audio line appears depends on the machine, so it is left out. The rest must
        // be exactly one line, which proves the failure is not repeated.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("No audio device", StringComparison.Ordinal)).ToList();
        Assert.Equal(["The screenshot '/proc/holdout-shot.png' could not be written."], lines);
    }

    /// <summary>An X authority file holding one random cookie for any display (family "wild").</summary>
    private static byte[] CookieFile()
    {
        var bytes = new List<byte> { 0xFF, 0xFF };
        void Field(byte[] f)
        {
            // Each field is its length in two bytes, high byte first, then its content. The
            // 18-byte cookie name starts with 0x00 0x12.
            bytes.Add((byte)(f.Length >> 8));
            bytes.Add((byte)f.Length);
            bytes.AddRange(f);
        }
        // The address and the display number are empty because the entry is for any display. With
        // the family, the name and the 16-byte cookie the file comes to 2 + 2 + 2 + 20 + 18 = 44
        // bytes.
        Field([]);
        Field([]);
        Field("MIT-MAGIC-COOKIE-1"u8.ToArray());
        Field(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        return [.. bytes];
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest folder that holds a README.md. A readme
    /// copied into the output would end the climb too early; passing the top of the disk throws.
    /// </summary>
    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("The repository's README was not found above the test folder.");
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_does_not_exist_is_refused_before_any_window_opens()
    {
        // The folder name holds a new GUID and is never created, so it cannot exist by chance.
        var missing = Path.Combine(Path.GetTempPath(), $"holdout-missing-{Guid.NewGuid():N}", "shot.png");
        // With no display, a game that tried its window first would exit with 1 and the display
        // message. Exit 2 with the folder message shows that the path is checked earlier.
        var (code, _, err) = GameProcess.Run(null, Timeout, "--screenshot", missing);
        Assert.Equal(2, code);
        Assert.Equal($"--screenshot: the folder '{Path.GetDirectoryName(missing)}' does not exist.", err.Trim());
    }

    /// <summary>
    /// Each case leaves out at least one of the three parts; the last one lacks only the level.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--autoplay")]
    [InlineData("--headless --autoplay")]
    public void A_headless_run_needs_headless_level_and_autoplay_together(string options)
    {
        var (code, _, err) = GameProcess.Run(null, Timeout, options.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("A headless run needs all three: --headless --level N --autoplay [--seed S].", err.Trim());
    }

    [Fact]
    public void The_content_check_passes_on_the_shipped_levels()
    {
        // Run without a display, so the check has to work on a machine that has no screen.
        var (code, output, _) = GameProcess.Run(null, Timeout, "--check-content");
        Assert.Equal(0, code);
        Assert.Equal("All 10 level files are fine.", output.Trim());
    }

    [Fact]
    public void A_headless_autoplay_of_level_one_wins_and_repeats_itself_for_the_same_seed()
    {
        // Each run is a new process with a new data folder, so nothing but the arguments can make
        // the two agree.
        var first = GameProcess.Run(null, Timeout, "--headless", "--level", "1", "--autoplay", "--seed", "7");
        var second = GameProcess.Run(null, Timeout, "--headless", "--level", "1", "--autoplay", "--seed", "7");
        Assert.Equal(0, first.Code);
        Assert.Contains("\"outcome\":\"won\"", first.Out, StringComparison.Ordinal);
        Assert.Contains("\"errors\":0", first.Out, StringComparison.Ordinal);
        // The full output must match, so a duration, a date or a folder path printed by the run
        // would break this.
        Assert.Equal(first.Out, second.Out);
    }

    [Fact]
    public void The_version_option_prints_the_version_the_menu_shows()
    {
        var (code, output, _) = GameProcess.Run(null, Timeout, "--version");
        Assert.Equal(0, code);
        Assert.Equal(GameVersion.Text, output.Trim());
        // A tag, else the project's version with the commit: either way no spaces or slashes, as it names release files.
        Assert.Matches(@"^[0-9A-Za-z][0-9A-Za-z.\-]*$", GameVersion.Text);
    }

    [Fact]
    public void The_icon_is_written_at_every_size_in_the_icon_theme_layout()
    {
        var dir = Directory.CreateTempSubdirectory("holdout-icons-").FullName;
        try
        {
            var (code, _, err) = GameProcess.Run(null, Timeout, "--write-icons", dir);
            // Written as a condition so that a failure shows the game's error text and not just
            // the code.
            Assert.True(code == 0, err);
            // The sizes come from the game's own list, so a new size is covered at once. A size of
            // 48 would be looked for in 48x48/apps/holdout.png.
            foreach (var size in Holdout.Game.Scenes.GameIcon.Sizes)
            {
                var png = Png.Load(Path.Combine(dir, $"{size}x{size}", "apps", "holdout.png"));
                Assert.Equal((size, size), (png.Width, png.Height));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
