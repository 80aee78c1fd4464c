using Holdout.Platform;

namespace Holdout.Desktop.Tests;

public class CommandLineTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_2()
    {
        var (code, _, err) = GameProcess.Run(null, Timeout, "--no-such-option");
        Assert.Equal(2, code);
        Assert.Contains("--no-such-option", err, StringComparison.Ordinal);
        Assert.Contains("Usage:", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--size", "abc", "--size must be WIDTHxHEIGHT in pixels (at least 320x240), not 'abc'.")]
    [InlineData("--size", "10x10", "--size must be WIDTHxHEIGHT in pixels (at least 320x240), not '10x10'.")]
    [InlineData("--exit-after-frames", "-3", "--exit-after-frames must be a positive number of frames, not -3.")]
    [InlineData("--level", "11", "--level must be between 1 and 10, not 11.")]
    public void A_bad_value_is_one_clear_line_and_exit_2(string option, string value, string message)
    {
        var (code, _, err) = GameProcess.Run(null, Timeout, option, value);
        Assert.Equal(2, code);
        Assert.Equal(message, err.Trim());
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_does_not_exist_is_refused_before_any_window_opens()
    {
        var missing = Path.Combine(Path.GetTempPath(), $"holdout-missing-{Guid.NewGuid():N}", "shot.png");
        var (code, _, err) = GameProcess.Run(null, Timeout, "--screenshot", missing);
        Assert.Equal(2, code);
        Assert.Equal($"--screenshot: the folder '{Path.GetDirectoryName(missing)}' does not exist.", err.Trim());
    }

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
        var (code, output, _) = GameProcess.Run(null, Timeout, "--check-content");
        Assert.Equal(0, code);
        Assert.Equal("All 10 level files are fine.", output.Trim());
    }

    [Fact]
    public void A_headless_autoplay_of_level_one_wins_and_repeats_itself_for_the_same_seed()
    {
        var first = GameProcess.Run(null, Timeout, "--headless", "--level", "1", "--autoplay", "--seed", "7");
        var second = GameProcess.Run(null, Timeout, "--headless", "--level", "1", "--autoplay", "--seed", "7");
        Assert.Equal(0, first.Code);
        Assert.Contains("\"outcome\":\"won\"", first.Out, StringComparison.Ordinal);
        Assert.Contains("\"errors\":0", first.Out, StringComparison.Ordinal);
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
            Assert.True(code == 0, err);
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
