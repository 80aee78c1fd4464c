namespace Holdout.Desktop.Tests;

[Collection(ScreenCollection.Name)]
public class WindowTests(VirtualScreen screen)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static bool IsGoGreen((double R, double G, double B) c) => c.G > 130 && c.G > c.R + 60 && c.G > c.B + 40;

    [DesktopFact]
    public void A_fresh_install_opens_on_the_policy_panel_over_the_lit_menu_field()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-shot-{Guid.NewGuid():N}.png");
        try
        {
            // Late enough for the cover to have faded however fast the frames come.
            var (code, _, err) = GameProcess.Run(screen.Display, Timeout, "--screenshot", shot, "--exit-after-frames", "300");
            Assert.True(code == 0, err);
            var png = Png.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 200, "The screenshot is nearly blank.");

            // Sky at the top and ground at the bottom, dimmed behind the panel; the panel's dark card
            // with the green accept and blue link buttons.
            var sky = png.Mean(40, 20);
            Assert.True(sky.B > sky.R + 25, $"sky {sky}");
            var ground = png.Mean(100, 690);
            Assert.True(ground.G > ground.R + 8 && ground.G > ground.B + 12, $"ground {ground}");
            var card = png.Mean(400, 250);
            Assert.True(card.R < 50 && card.G < 50 && card.B < 70, $"card {card}");
            Assert.True(IsGoGreen(png.Mean(420, 497)), $"accept {png.Mean(420, 497)}");
            var link = png.Mean(500, 415);
            Assert.True(link.B > 150 && link.R < 90, $"link {link}");
            // The yellow title of the panel.
            var title = Enumerable.Range(520, 240).Select(x => png.At(x, 207)).Count(c => c.R > 200 && c.G > 170 && c.B < 120);
            Assert.True(title > 20, $"only {title} title pixels");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DesktopFact]
    public void A_window_asked_larger_than_the_screen_opens_at_the_screen_s_size_and_says_so_once()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-fit-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, err) = GameProcess.Run(screen.Display, Timeout, "--size", "2560x1440", "--screenshot", shot, "--exit-after-frames", "10");
            Assert.True(code == 0, err);
            Assert.Single(output.Split('\n'), l => l.Contains("does not fit", StringComparison.Ordinal));
            Assert.Contains("The window of 2560x1440 does not fit the 1920x1080 screen; it opens at 1920x1080.", output, StringComparison.Ordinal);
            var png = Png.Load(shot);
            Assert.Equal((1920, 1080), (png.Width, png.Height));
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DesktopFact]
    public void Declining_the_policy_with_real_mouse_input_closes_its_panel_and_shows_the_menu()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-click-{Guid.NewGuid():N}.png");
        try
        {
            using var game = new GameProcess(["--screenshot", shot, "--exit-after-frames", "400"], screen.Display);
            var window = screen.FindGameWindow();
            Assert.NotEmpty(window);
            Assert.True(game.WaitForSaved("\"ConsentSet\": 1"), "the menu never opened its policy panel");
            // Click "Decline" above where "Play" will be, a few times in case the cover still takes
            // the first: once the panel has gone, the point is open field.
            for (var i = 0; i < 3; i++)
            {
                Thread.Sleep(1500);
                screen.Click(window, 767, 470);
            }
            var (code, _, err) = game.Wait(Timeout);
            Assert.True(code == 0, err);
            var png = Png.Load(shot);
            Assert.True(IsGoGreen(png.Mean(560, 543)), $"the play button is not shown: {png.Mean(560, 543)}");
            var sky = png.Mean(40, 20);
            Assert.True(sky.B > 180, $"the sky is still dimmed: {sky}");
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
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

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
            // The policy's accept button, scaled by about 0.48 and kept left of the middle.
            var accept = png.Mean(270, 399);
            Assert.True(accept.G > 130 && accept.G > accept.R + 60, $"accept {accept}");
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
    public void The_quit_button_asks_first_and_yes_ends_the_process_cleanly()
    {
        using var game = new GameProcess(["--exit-after-frames", "100000"], screen.Display);
        var window = screen.FindGameWindow();
        Assert.True(game.WaitForSaved("\"ConsentSet\": 1"), "the menu never opened its policy panel");
        // Decline the policy, then "Quit" at the top right opens the exit dialog, whose "Yes" quits.
        // On a loaded machine the cover may still take the first clicks: each round lands on nothing
        // where a step has already been taken.
        for (var i = 0; i < 10 && !game.HasExited; i++)
        {
            Thread.Sleep(1500);
            screen.Click(window, 767, 470);   // "Decline", above where "Play" will be
            Thread.Sleep(1000);
            screen.Click(window, 1107, 85);
            Thread.Sleep(1000);
            screen.Click(window, 527, 413);
            Thread.Sleep(1000);
        }
        var (code, _, err) = game.Wait(TimeSpan.FromSeconds(60));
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
