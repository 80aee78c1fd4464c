namespace Holdout.Platform.Tests.Services;

public class DataFolderTests
{
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Theory]
    [InlineData("/srv/games/data", "/srv/games/data/holdout")]
    [InlineData(null, "~/.local/share/holdout")]
    [InlineData("", "~/.local/share/holdout")]
    // A relative value would put progress wherever the game was started from: the standard says ignore it.
    [InlineData("relative/data", "~/.local/share/holdout")]
    public void On_linux_progress_lives_under_xdg_data_home_when_it_is_absolute_else_under_the_home_folder(string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            // The rule of the Linux desktop; the other systems have fixed folders.
            return;
        }
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Assert.Equal(expected.Replace("~", Home, StringComparison.Ordinal), DataFolder.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
