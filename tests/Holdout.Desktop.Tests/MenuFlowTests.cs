namespace Holdout.Desktop.Tests;

[Collection(ScreenCollection.Name)]
public class MenuFlowTests(VirtualScreen screen)
{
    private static void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Clicks until the settings file shows the click took: on a loaded machine a cover or a sliding
    /// panel may still be in the way of the first one. Each point is chosen so a repeat lands on nothing.
    /// </summary>
    private void ClickUntilSaved(GameProcess game, string window, int x, int y, string text)
    {
        for (var i = 0; i < 20; i++)
        {
            screen.Click(window, x, y);
            if (game.WaitForSaved(text, 3))
            {
                return;
            }
        }
        Assert.Fail($"Clicking ({x}, {y}) never led to {text} being saved.");
    }

    [DesktopFact]
    public void A_fresh_install_accepts_the_policy_plays_level_one_comes_back_and_leaves_through_the_exit_dialog()
    {
        using var game = new GameProcess(["--exit-after-frames", "1000000"], screen.Display);
        var settings = Path.Combine(game.DataDir, "settings.json");
        var window = screen.FindGameWindow();
        Assert.NotEmpty(window);
        // Points are window pixels of the 1280x720 window (the 1920x1080 layout scaled by 2/3).
        Assert.True(game.WaitForSaved("\"ConsentSet\": 1"), "the menu never opened its policy panel");
        ClickUntilSaved(game, window, 513, 497, "\"Policy\": 1");             // the policy's "Accept"
        ClickUntilSaved(game, window, 513, 447, "\"Consent\": 1");            // the consent panel's "Agree"
        ClickUntilSaved(game, window, 640, 543, "\"levelConditions\": 1");    // "Play"
        Wait(2);
        screen.Click(window, 113, 327);   // level 1
        // "Play level": 3 s, then the level loads in the background and its shop sets the dollars.
        ClickUntilSaved(game, window, 960, 619, "\"CurrentDollars\": 500");
        Wait(2);
        // Pause (an interstitial follows half a second later; its close button comes after 3 s),
        // "Menu" (another follows, and the menu 3 s later), Escape and "Yes"; again if a step did not take.
        for (var i = 0; i < 6 && !game.HasExited; i++)
        {
            screen.Click(window, 1001, 69);   // the pause button
            Wait(5);
            screen.Click(window, 1233, 47);   // the advert's close button
            Wait(1);
            screen.Click(window, 833, 410);   // the pause panel's "Menu"
            Wait(7);
            screen.Click(window, 1233, 47);
            Wait(1);
            screen.XDoTool("windowfocus", "--sync", window);
            screen.XDoTool("keydown", "Escape");
            Thread.Sleep(150);
            screen.XDoTool("keyup", "Escape");
            Wait(2);
            screen.Click(window, 527, 413);   // the exit dialog's "Yes"
            Wait(3);
        }
        var (code, _, err) = game.Wait(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, err);
        Assert.Contains("\"Policy\": 1", File.ReadAllText(settings), StringComparison.Ordinal);
    }
}
