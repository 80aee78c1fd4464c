using Holdout.Platform.Desktop;

namespace Holdout.Desktop.Tests;

/// <summary>The table of typed-text key sequences, left empty while the window opens.</summary>
public class ComposeTableTests
{
    [Fact]
    public void The_players_setting_is_put_back_once_the_window_is_open()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var original = ComposeTable.Current();
        try
        {
            foreach (var mine in new[] { null, "/home/player/.XCompose" })
            {
                Assert.True(ComposeTable.Set(mine));

                ComposeTable.Skip();
                Assert.Equal("/dev/null", ComposeTable.Current());
                ComposeTable.Restore();

                Assert.Equal(mine, ComposeTable.Current());
                // Put back once only: a second call leaves a later change alone.
                Assert.True(ComposeTable.Set("/tmp/later"));
                ComposeTable.Restore();
                Assert.Equal("/tmp/later", ComposeTable.Current());
            }
        }
        finally
        {
            ComposeTable.Set(original);
        }
    }
}
