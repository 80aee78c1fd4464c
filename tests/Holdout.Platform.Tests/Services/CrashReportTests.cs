/*
 * Checks how a crash report is composed, written to disk and announced at the next start. Compose
 * makes the text from an exception, some facts and a time; Write stores it and leaves a marker,
 * which TakeNotice turns into a single message for the player. Tests that write use a temporary
 * folder.
 */
namespace Holdout.Platform.Tests.Services;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder, and
    /// Dispose removes it with whatever was written there.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("holdout-crash-");
    private static readonly DateTime When = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The exception is really thrown and caught because .NET fills in the stack trace only on a
    /// throw, and the report is checked for a frame that names this method.
    /// </summary>
    private static Exception Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void The_report_holds_version_platform_renderer_scene_level_and_stack_but_not_the_users_home_or_name()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The message holds the user's home as a path prefix and the user name in a path outside
        // home, since the two are replaced differently: by ~ and by USER.
        var error = Thrown($"Cannot read '{home}/.local/share/holdout/settings.json' nor '/srv/{Environment.UserName}/x'.");
        var text = CrashReport.Compose(error, new CrashFacts("llvmpipe (Mesa), OpenGL 4.5", "2_DayGamePlay", 7, 1234), When);

        foreach (var line in new[]
                 {
                     $"version: {GameVersion.Text}", "time: 2026-03-04 05:06:07 UTC", "renderer: llvmpipe (Mesa), OpenGL 4.5",
                     "scene: 2_DayGamePlay", "level: 7", "frame: 1234",
                 })
        {
            // Including the line end proves that the value stops there, so a frame of 12345 would
            // not pass for 1234.
            Assert.Contains(line + Environment.NewLine, text, StringComparison.Ordinal);
        }
        Assert.Matches("platform: .+, .NET ", text);
        Assert.Contains("System.InvalidOperationException: Cannot read '~/.local/share/holdout/settings.json' nor '/srv/USER/x'.", text, StringComparison.Ordinal);
        Assert.Contains($"at {typeof(CrashReportTests).FullName}.{nameof(Thrown)}", text, StringComparison.Ordinal);
        Assert.DoesNotContain(home + "/", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_is_none_outside_a_level_and_a_longer_folder_that_starts_like_home_is_kept()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/');
        // Here home is followed by more letters, not a separator, so it names another folder and
        // must not be shortened to ~. The null level is what gives "level: none".
        var text = CrashReport.Compose(Thrown($"at {home}extra/file"), new CrashFacts("unknown", "0_MainMenu", null, 1), When);
        Assert.Contains("level: none", text, StringComparison.Ordinal);
        Assert.Contains($"{home}extra/file", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_written_report_is_announced_once_by_the_next_start()
    {
        var path = CrashReport.Write(dir.FullName, Thrown("boom"), new CrashFacts("r", "s", null, 1), When);
        Assert.Equal(Path.Combine(dir.FullName, "crash-20260304-050607.txt"), path);
        Assert.Contains("System.InvalidOperationException: boom", File.ReadAllText(path!), StringComparison.Ordinal);
        Assert.Equal($"Holdout stopped because of an error; a report was written to {path}", CrashReport.PlayerLine(path));

        // The first call uses up the marker, so the second returns null. Only the marker goes; the
        // report file remains.
        Assert.Equal($"The last run of Holdout ended with an error; its report is at {path}", CrashReport.TakeNotice(dir.FullName));
        Assert.Null(CrashReport.TakeNotice(dir.FullName));
        Assert.True(File.Exists(path), "the report itself stays for the player to send");
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_sends_the_report_to_the_temporary_folder()
    {
        // A file where the folder should be.
        var blocked = Path.Combine(dir.FullName, "not-a-folder");
        // No folder can be created or written under a path that is already a file, which forces
        // the fallback.
        File.WriteAllText(blocked, "");
        var path = CrashReport.Write(blocked, Thrown("boom"), new CrashFacts("r", "s", null, 1), When.AddSeconds(1));
        try
        {
            Assert.NotNull(path);
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), path, StringComparison.Ordinal);
            Assert.Contains("boom", File.ReadAllText(path), StringComparison.Ordinal);
        }
        finally
        {
            // This report lies outside the test's own folder, so Dispose would not remove it. The
            // path is null if no report could be written.
            if (path is not null)
            {
                File.Delete(path);
            }
        }
    }

    [Theory]
    [InlineData("/data/crash-1.txt\u001b[2J", "The last run of Holdout ended with an error.")]
    [InlineData("", "The last run of Holdout ended with an error.")]
    public void A_damaged_marker_still_gives_a_plain_notice_and_no_control_characters(string marker, string notice)
    {
        // The marker is written directly, in place of a path left by Write. A path with an escape
        // character must not reach the player's terminal, so the notice leaves the path out, and
        // the bad marker is still used up by the first call.
        File.WriteAllText(Path.Combine(dir.FullName, CrashReport.MarkerName), marker);
        Assert.Equal(notice, CrashReport.TakeNotice(dir.FullName));
        Assert.Null(CrashReport.TakeNotice(dir.FullName));
    }
}
