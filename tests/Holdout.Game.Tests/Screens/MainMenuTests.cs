/*
 * Drives the main menu through whole launches of the game and checks which panels are up, what
 * reaches the settings and when the ad service starts. Tests call Launch, which loads the menu
 * over a settings file in a temporary folder, then press buttons by object name or hold Escape and
 * read the panels' active state. Input takes effect over frames, so Press and HoldEscape run some
 * before returning. A second Launch within a test reads the same file and so stands for the next
 * start of the game. Dispose deletes the folder.
 */
using Holdout.Game.Scenes;
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.Screens;

public class MainMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case, theory rows included, gets an
    /// empty folder and starts as a fresh install.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("holdout-menu-").FullName;

    private string SettingsFile => Path.Combine(folder, "settings.json");

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A launch of the game at its menu, with the settings kept in this test's file; the cover has gone.</summary>
    private TestGame Launch()
    {
        var game = new TestGame(settingsPath: SettingsFile);
        // The ad service answers at once (from its own thread), not after its usual moment.
        game.World.Ads.DelayScale = 0;
        game.World.Scenes.Load(GameScenes.MainMenu);
        game.Input.Step();
        game.Run(1.5f);
        return game;
    }

    private static MainMenu Menu(TestGame game) => game.World.FindFirst<MainMenu>()!;

    /// <summary>
    /// A panel that is null counts as not up, so a False check also passes when the panel is
    /// missing from the scene.
    /// </summary>
    private static bool Up(SceneObject? panel) => panel is { ActiveSelf: true };

    /// <summary>Clicks a button, then lets a panel it opens slide into place.</summary>
    private static void Press(TestGame game, string button)
    {
        // The tap reports whether it hit the button. Asserting it here makes a covered or missing
        // button fail at the press and not at some later check.
        Assert.True(game.Taps.Ui(game.World.Find(button)), $"\"{button}\" is not on screen");
        game.Frames(30);
    }

    /// <summary>Frames until the ad service has nothing more to answer (it answers from another thread).</summary>
    private static void SettleAds(TestGame game)
    {
        game.Frames(2);
        // The loop ends when the service is idle, when it is initialized, or after 5000 rounds of
        // at least a millisecond each. Reaching that bound throws nothing, so callers check
        // IsInitialized themselves. Sleeping gives the other thread real time, which running
        // frames alone would not.
        for (var i = 0; game.World.Ads.Busy && !game.World.Ads.IsInitialized && i < 5000; i++)
        {
            Thread.Sleep(1);
            game.Frames(1);
        }
        game.Frames(2);
    }

    [Fact]
    public void A_fresh_install_shows_the_policy_marks_consent_set_and_starts_no_ads()
    {
        using var game = Launch();
        var menu = Menu(game);
        Assert.True(Up(menu.policy));
        Assert.False(Up(menu.consent) || Up(menu.Dailog));
        // Showing the menu is enough to set ConsentSet to 1, before any button is pressed. Policy
        // reads 0 because an unset key reads as zero.
        Assert.Equal((1, 0), (game.World.Settings.GetInt("ConsentSet"), game.World.Settings.GetInt("Policy")));
        // Settling first means the False below says that no start was made, not merely that an
        // answer was still on its way.
        SettleAds(game);
        Assert.False(game.World.Ads.IsInitialized);
    }

    [Fact]
    public void Declining_stores_nothing_starts_no_ads_and_the_next_launch_asks_again()
    {
        // The block disposes the first game before the second launch opens the same settings file.
        // A plain using declaration would keep both alive to the end of the test.
        using (var game = Launch())
        {
            Press(game, "Decline");
            game.Frames(2);
            Assert.False(Up(Menu(game).policy));
            // HasKey is asked because GetInt would give 0 both for a stored zero and for nothing
            // stored.
            Assert.False(game.World.Settings.HasKey("Policy"));
            Assert.False(game.World.Settings.HasKey("Consent"));
            SettleAds(game);
            Assert.False(game.World.Ads.IsInitialized);
        }
        using var again = Launch();
        Assert.True(Up(Menu(again).policy));
    }

    [Fact]
    public void Accepting_stores_the_policy_asks_for_consent_and_starts_the_ads_and_the_next_launch_starts_them_at_once()
    {
        using (var game = Launch())
        {
            Press(game, "Accept");
            game.Frames(2);
            var menu = Menu(game);
            Assert.Equal(1, game.World.Settings.GetInt("Policy"));
            Assert.False(Up(menu.policy));
            Assert.True(Up(menu.consent));
            Press(game, "Agree");
            game.Frames(2);
            Assert.False(Up(menu.consent));
            SettleAds(game);
            Assert.True(game.World.Ads.IsInitialized);
            Assert.NotEmpty(game.World.Ads.Requests);
        }
        // No button is pressed in this launch, so the ads can only start from the answers the
        // first launch saved.
        using var again = Launch();
        Assert.False(Up(Menu(again).policy) || Up(Menu(again).consent));
        SettleAds(again);
        Assert.True(again.World.Ads.IsInitialized);
    }

    [Theory]
    [InlineData("Agree")]
    [InlineData("NoThanks")]
    public void Both_consent_answers_store_the_same_and_start_the_ads(string answer)
    {
        using var game = Launch();
        Press(game, "Accept");
        game.Frames(2);
        Press(game, answer);
        game.Frames(2);
        var s = game.World.Settings;
        Assert.Equal((1, 1, 1), (s.GetInt("Policy"), s.GetInt("Consent"), s.GetInt("ConsentSet")));
        SettleAds(game);
        Assert.True(game.World.Ads.IsInitialized);
    }

    /// <summary>
    /// The key is down for three frames and up for two. The release matters: without it a second
    /// call would be one long hold and not a new press.
    /// </summary>
    private static void HoldEscape(TestGame game)
    {
        game.Input.Key(Key.Escape, true);
        game.Frames(3);
        game.Input.Key(Key.Escape, false);
        game.Frames(2);
    }

    [Theory]
    [InlineData("policy", false)]
    [InlineData("consent", false)]
    [InlineData("exit dialog", false)]
    [InlineData("none", true)]
    public void Escape_opens_the_exit_dialog_only_when_no_menu_panel_is_up(string panel, bool opens)
    {
        using var game = Launch();
        var menu = Menu(game);
        switch (panel)
        {
            // A fresh install already shows the policy, so this case needs no step; Accept swaps
            // it for the consent panel, and Decline leaves no panel up.
            case "policy":
                break;
            case "consent":
                Press(game, "Accept");
                break;
            case "exit dialog":
                Press(game, "Decline");
                HoldEscape(game);
                break;
            case "none":
                Press(game, "Decline");
                break;
        }
        game.Frames(2);
        // The dialog's state before the key is kept so that "opens" means a change from shut to
        // up. In the "exit dialog" case wasUp is true, so the left side is false even though the
        // dialog is still up afterwards.
        var wasUp = Up(menu.Dailog);
        HoldEscape(game);
        Assert.Equal(opens, !wasUp && Up(menu.Dailog));
        if (panel == "exit dialog")
        {
            // No closes it, and a later Escape opens it again.
            Press(game, "No");
            game.Frames(2);
            Assert.False(Up(menu.Dailog));
            HoldEscape(game);
            Assert.True(Up(menu.Dailog));
        }
    }

    [Theory]
    [InlineData("OptionsButton")]
    [InlineData("FieldGuideButton")]
    public void Escape_closes_the_options_or_the_guide_and_only_a_second_escape_opens_the_exit_dialog(string button)
    {
        using var game = Launch();
        var menu = Menu(game);
        Press(game, "Decline");
        Press(game, button);
        // Each button opens a panel owned by a different component, so the panel to watch is
        // picked by the button's name.
        var side = button == "OptionsButton" ? menu.options!.panel! : menu.guide!.panel!;
        Assert.True(Up(side));
        // The menu's own buttons wait behind it.
        Assert.False(game.Taps.Ui(game.World.Find("PrivacyButton")) && Up(menu.policy));

        HoldEscape(game);
        Assert.False(Up(side));
        Assert.False(Up(menu.Dailog));
        HoldEscape(game);
        Assert.True(Up(menu.Dailog));
    }

    [Fact]
    public void Escape_still_held_from_the_level_selection_s_way_back_does_not_open_the_exit_dialog()
    {
        using var game = Launch();
        Press(game, "Accept");
        Press(game, "Agree");
        Press(game, "PlayButton");
        Assert.Equal(GameScenes.LevelSelection, game.World.Scenes.Active.Name);
        // The key goes down in the level selection and stays down while the menu loads, so the
        // menu's first frames see a key that is already held.
        game.Input.Key(Key.Escape, true);
        game.Frames(20);
        Assert.Equal(GameScenes.MainMenu, game.World.Scenes.Active.Name);
        // The menu is looked up again after the scene change, since the one found before belonged
        // to the scene that was left.
        Assert.False(Up(Menu(game).Dailog));
        // Only after a release does a new press count. The last check shows that the menu ignored
        // the old hold and not Escape altogether.
        game.Input.Key(Key.Escape, false);
        game.Frames(2);
        HoldEscape(game);
        Assert.True(Up(Menu(game).Dailog));
    }

    [Fact]
    public void The_quit_button_opens_the_same_dialog_whose_yes_quits_and_the_privacy_button_stays_shut_behind_it()
    {
        using var game = Launch();
        Press(game, "Decline");
        Press(game, "QuitButton");
        game.Frames(2);
        var menu = Menu(game);
        Assert.True(Up(menu.Dailog));
        Assert.False(game.World.App.QuitRequested);

        // The click sound is stopped first, so that if it plays afterwards only the privacy call
        // can have started it. That method is called directly, past the tap, to show that it
        // refuses by itself while the dialog is up.
        menu.click!.Stop();
        menu.BtnPrivacyPolicy();
        Assert.False(Up(menu.policy));
        Assert.False(menu.click.IsPlaying);

        Press(game, "Yes");
        Assert.True(game.World.App.QuitRequested);
    }

    /// <summary>
    /// Answers false to every address, as on a machine where no browser can be started.
    /// </summary>
    private sealed class NoBrowser : IUrlLauncher
    {
        public bool Launch(Uri address) => false;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_site_link_opens_the_policy_page_through_the_safe_opener_and_without_a_browser_says_so_once(bool browser)
    {
        using var game = Launch();
        if (!browser)
        {
            game.World.App.UrlLauncher = new NoBrowser();
        }
        // The count before the press lets Skip leave only the lines the press itself wrote. One
        // line is expected with and without a browser, and the address is recorded in OpenedUrls
        // in both cases.
        var lines = game.World.Log.Entries.Count;
        Press(game, "SiteLink");
        var opened = Assert.Single(game.World.App.OpenedUrls);
        Assert.True(Uri.TryCreate(opened, UriKind.Absolute, out var page) && page.Scheme == "https");
        Assert.EndsWith("/privacy-policy.html", page!.AbsolutePath, StringComparison.Ordinal);
        Assert.Single(game.World.Log.Entries.Skip(lines));
        Assert.Equal(0, game.World.Log.ErrorCount);
        // The game goes on: the panel is still there to be answered.
        Assert.True(Up(Menu(game).policy));
    }

    [Fact]
    public void Play_leads_to_level_selection_even_with_a_panel_up()
    {
        using var game = Launch();
        // BtnPlay is called directly while the policy is still unanswered. The zero read at the
        // end shows that leaving this way does not count as accepting.
        Menu(game).BtnPlay();
        game.Frames(2);
        Assert.Equal(GameScenes.LevelSelection, game.World.Scenes.Active.Name);
        Assert.Equal(0, _ProgressStore.GetPolicy());
    }
}
