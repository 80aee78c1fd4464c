namespace Holdout.Desktop.Tests;

[Collection(ScreenCollection.Name)]
public class WindowTests(VirtualScreen screen)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(25);

    private static bool IsGreenGround((double R, double G, double B) c) => c.G > c.R + 20 && c.G > c.B + 20;

    [DesktopFact]
    public void A_screenshot_of_the_main_menu_shows_the_lit_field_the_title_and_the_buttons()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-shot-{Guid.NewGuid():N}.png");
        try
        {
            var (code, _, err) = GameProcess.Run(screen.Display, Timeout, "--screenshot", shot, "--exit-after-frames", "90");
            Assert.True(code == 0, err);
            var png = Png.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 200, "The screenshot is nearly blank.");

            // Sky at the top, ground at the bottom, the orange Play and blue About buttons.
            var sky = png.Mean(40, 20);
            Assert.True(sky.B > sky.R + 40, $"sky {sky}");
            Assert.True(IsGreenGround(png.Mean(100, 680)), $"ground {png.Mean(100, 680)}");
            var play = png.Mean(380, 575);
            Assert.True(play.R > 180 && play.G < 120 && play.B < 90, $"play {play}");
            var about = png.Mean(690, 575);
            Assert.True(about.B > 150 && about.R < 90, $"about {about}");
            // The yellow title.
            var title = Enumerable.Range(480, 320).Select(x => png.At(x, 150)).Count(c => c.R > 200 && c.G > 170 && c.B < 120);
            Assert.True(title > 20, $"only {title} title pixels");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DesktopFact]
    public void Clicking_a_button_with_real_mouse_input_opens_its_panel()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-click-{Guid.NewGuid():N}.png");
        try
        {
            using var game = new GameProcess(["--screenshot", shot, "--exit-after-frames", "240"], screen.Display);
            var window = screen.FindGameWindow();
            Assert.NotEmpty(window);
            // Wait for the fade to clear, then click "About" (centre 793, 597).
            Thread.Sleep(1300);
            screen.Click(window, 793, 597);
            var (code, _, err) = game.Wait(Timeout);
            Assert.True(code == 0, err);
            var png = Png.Load(shot);
            var panel = png.Mean(400, 330);
            Assert.False(IsGreenGround(panel), $"the panel did not open: {panel}");
            Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 80, $"panel {panel}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DesktopFact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1()
    {
        var (code, _, err) = GameProcess.Run(null, Timeout);
        Assert.Equal(1, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.Contains("display", err, StringComparison.OrdinalIgnoreCase);
    }
}

[Collection(ScreenCollection.Name)]
public class WindowBehaviourTests(VirtualScreen screen)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(25);

    [DesktopFact]
    public void Escape_does_not_close_the_window()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-esc-{Guid.NewGuid():N}.png");
        try
        {
            using var game = new GameProcess(["--screenshot", shot, "--exit-after-frames", "120"], screen.Display);
            var window = screen.FindGameWindow();
            // A key sent to a window (xdotool --window) never reaches the game; a focused window gets real ones.
            Thread.Sleep(500);
            screen.XDoTool("windowfocus", "--sync", window);
            screen.XDoTool("keydown", "Escape");
            Thread.Sleep(100);
            screen.XDoTool("keyup", "Escape");
            var (code, _, err) = game.Wait(Timeout);
            // Had Escape closed it, the frame budget would not have been reached and no picture written.
            Assert.True(code == 0, err);
            Assert.True(File.Exists(shot));
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DesktopFact]
    public void A_resized_window_lays_the_interface_out_again_for_its_new_size()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-size-{Guid.NewGuid():N}.png");
        try
        {
            using var game = new GameProcess(["--screenshot", shot, "--exit-after-frames", "150"], screen.Display);
            var window = screen.FindGameWindow();
            screen.XDoTool("windowsize", window, "800", "600");
            var (code, _, err) = game.Wait(Timeout);
            Assert.True(code == 0, err);
            var png = Png.Load(shot);
            Assert.Equal((800, 600), (png.Width, png.Height));
            // The Play button (left of its label), scaled by about 0.48 and kept at the bottom centre-left.
            var play = png.Mean(215, 511);
            Assert.True(play.R > 180 && play.G < 120 && play.B < 90, $"play {play}");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}

[Collection(ScreenCollection.Name)]
public class QuitTests(VirtualScreen screen)
{
    [DesktopFact]
    public void The_games_quit_closes_the_window_and_ends_the_process_cleanly()
    {
        using var game = new GameProcess(["--exit-after-frames", "100000"], screen.Display);
        var window = screen.FindGameWindow();
        Thread.Sleep(1300);
        // "Quit" sits in the top-right corner: 220x100 canvas units, 40 in from the edges, scaled by 2/3.
        screen.Click(window, 1280 - 27 - 73, 27 + 33);
        var (code, _, err) = game.Wait(TimeSpan.FromSeconds(15));
        Assert.True(code == 0, err);
    }
}

[Collection(ScreenCollection.Name)]
public class InputAndSignalTests(VirtualScreen screen)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(25);

    [DesktopFact]
    public void Twenty_fast_clicks_with_no_hold_are_twenty_presses()
    {
        using var game = new GameProcess(["--print-presses", "--exit-after-frames", "100000"], screen.Display);
        var window = screen.FindGameWindow();
        // The sky of the main menu: no button there, so nothing but the count changes.
        screen.XDoTool("mousemove", "--window", window, "60", "40");
        Thread.Sleep(1300);
        for (var i = 0; i < 20; i++)
        {
            // Press and release back to back: both usually land between two frames.
            screen.XDoTool("click", "1");
        }
        // Clicks that came together are shown one a frame, so a slow machine needs a moment for them.
        Thread.Sleep(3000);
        var (code, output, err) = game.Signal("TERM", Timeout);
        Assert.True(code == 0, err);
        Assert.Equal(20, output.Split('\n').Count(l => l.Trim() == "press"));
    }

    [DesktopFact]
    public void A_press_held_across_frames_is_one_press_not_two()
    {
        using var game = new GameProcess(["--print-presses", "--exit-after-frames", "100000"], screen.Display);
        var window = screen.FindGameWindow();
        Thread.Sleep(1300);
        for (var i = 0; i < 3; i++)
        {
            screen.Click(window, 60, 40);
            Thread.Sleep(150);
        }
        Thread.Sleep(500);
        var (code, output, err) = game.Signal("TERM", Timeout);
        Assert.True(code == 0, err);
        Assert.Equal(3, output.Split('\n').Count(l => l.Trim() == "press"));
    }

    [DesktopTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_to_stop_saves_progress_and_exits_cleanly(string signal)
    {
        using var game = new GameProcess(["--level", "3", "--exit-after-frames", "100000"], screen.Display);
        screen.FindGameWindow();
        // Signalled in play: once the level's shop has started (it sets the dollars).
        var settings = Path.Combine(game.DataDir, "settings.json");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (StoreKillTests.Read(settings)?.ContainsKey("CurrentDollars") != true && clock.Elapsed < Timeout)
        {
            Thread.Sleep(100);
        }
        var (code, _, err) = game.Signal(signal, Timeout);
        Assert.True(code == 0, $"exit {code}: {err}");
        var saved = StoreKillTests.Read(Path.Combine(game.DataDir, "settings.json"));
        Assert.NotNull(saved);
        Assert.Equal(3, saved!["levelConditions"]);
        Assert.Equal(500, saved["CurrentDollars"]);
        Assert.Contains($"Closing on SIG{signal}.", File.ReadAllText(Path.Combine(game.DataDir, "holdout.log")), StringComparison.Ordinal);
    }
}
