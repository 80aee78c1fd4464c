/*
 * Checks how the ad manager starts up, fills its slots, shows and reloads ads, logs, and opens the
 * store page. The constructor builds a world whose scenes create a manager; Open loads the menu
 * scene so that the manager exists, and Ready also initialises it and waits for the answers. A
 * test then acts on the manager, steps the world until the result arrives, and compares ads,
 * requests and log entries with marks taken beforehand. The manager is held in a static field that
 * outlives a world, so it is cleared before and after a test.
 */
using System.Numerics;
using Holdout.Game.Ads;
using Holdout.Platform;

namespace Holdout.Game.Tests.Ads;

/// <summary>
/// The ad manager against the real stand-in ad service, its threads and timers (delays shortened).
/// Each wait steps frames until the awaited state, with a frame limit.
/// </summary>
public sealed class MobAdsNetworkTests : IDisposable
{
    /// <summary>
    /// The most frames one wait may step: a state that is not reached by then fails the test
    /// instead of hanging it.
    /// </summary>
    private const int Limit = 3000;
    /// <summary>
    /// Multiplies the service's delays, so a nominal 10 s would take 0.2 s. One test sets the scale
    /// back to 1 to get a wide enough gap between two events.
    /// </summary>
    private const double Scale = 0.02;
    /// <summary>
    /// The plain banner and the medium rectangle are both expected to ask for this one unit, so
    /// tests tell their requests apart by size.
    /// </summary>
    private const string BannerUnit = "ca-app-pub-3940256099942544/6300978111";
    private const string InterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    private const string RewardedUnit = "ca-app-pub-3940256099942544/5224354917";

    private readonly World world;
    private readonly ScriptedInput input;

    public MobAdsNetworkTests()
    {
        // A manager left here by an earlier test would count as the first one, and the one this
        // test creates would be destroyed as a latecomer.
        MobAdsNetwork.instance = null;
        world = Create(AdMode.Fill);
        // The size must match the one CloseButton is worked out for, or clicks would miss the
        // button.
        input = new ScriptedInput(world, 1280, 720);
    }

    private World Create(AdMode mode)
    {
        var w = new World(new WorldOptions { LogToConsole = false, RethrowStepFailures = true, AdMode = mode, AdDelayScale = Scale });
        HouseAds.Register(w.Ads);
        // Writes requests into the same log as the manager's own texts, so a test can tell from
        // neighbouring entries whether a reload came before or after a closing message.
        w.Ads.LoadRequested += r => w.Log.Info($"[load {r.Format}]");
        w.Scenes.Register("menu", Menu);
        w.Scenes.Register("later", Later);
        return w;
    }

    // A manager with the class's own defaults; the menu's authored one is tested on its own.
    private static MobAdsNetwork Plain(World w) => w.CreateObject(AdManagerAuthoring.ObjectName).AddComponent<MobAdsNetwork>();

    /// <summary>
    /// The manager is added before the first yield, so a single step after loading the scene is
    /// enough for it to exist.
    /// </summary>
    private static IEnumerable<float> Menu(World w)
    {
        Plain(w);
        yield return 1f;
    }

    /// <summary>
    /// The different package name shows which of two managers survived when this scene is loaded
    /// after the menu.
    /// </summary>
    private static IEnumerable<float> Later(World w)
    {
        Plain(w).PackageName = "the.newcomer";
        yield return 1f;
    }

    public void Dispose()
    {
        world.Dispose();
        // The world has gone, but the static field would still hold its manager for the next test.
        MobAdsNetwork.instance = null;
    }

    /// <summary>
    /// Valid only once a scene with a manager has been loaded and stepped; before that the field is
    /// null, and the operator here only quiets the compiler.
    /// </summary>
    private MobAdsNetwork Manager => MobAdsNetwork.instance!;

    /// <summary>
    /// Creates the manager without initialising it, so no ad has been requested yet. The author
    /// callback runs at this point, early enough for sizes, places and statuses to apply to the
    /// first requests.
    /// </summary>
    private MobAdsNetwork Open(Action<MobAdsNetwork>? author = null)
    {
        world.Scenes.Load("menu");
        world.Step(1f / 60f);
        var m = Manager;
        author?.Invoke(m);
        return m;
    }

    /// <summary>Starts the manager and waits until every ad it asks for at start has answered.</summary>
    private MobAdsNetwork Ready(Action<MobAdsNetwork>? author = null)
    {
        var m = Open(author);
        m.InitializeAds();
        Until(() => m.initialized);
        // Being initialised means only that the requests have gone out; their answers arrive
        // later, after the service's delays.
        Until(() => AllAnswered(m));
        return m;
    }

    /// <summary>
    /// With filling on, all three slots, the rewarded ad and both banners must be loaded. In other
    /// modes it counts failure texts: three interstitials and one rewarded ad make 4. Slow mode
    /// also takes that branch although its ads do load, so the slow test waits on its own
    /// conditions instead of calling Ready.
    /// </summary>
    private bool AllAnswered(MobAdsNetwork m) =>
        world.Ads.Mode != AdMode.Fill
            ? world.Log.Errors.Count(e => e.Contains("failed to load an ad with error : ", StringComparison.Ordinal)) >= 4
            : m.Interstitial(1) is not null && m.Interstitial(2) is not null && m.Interstitial(3) is not null && m.Rewarded is not null
              && m.Banner is { IsLoaded: true } && m.CustomBanner is { IsLoaded: true };

    private void Until(Func<bool> done, string? what = null) =>
        Assert.True(world.StepUntil(done, Limit), what ?? "the awaited state never came");

    /// <summary>
    /// Evaluated afresh on each use, so a condition inside Until sees entries written while it
    /// steps.
    /// </summary>
    private IEnumerable<string> Texts => world.Log.Entries.Select(e => e.Text);

    /// <summary>
    /// Takes the entry count noted before an action and returns a fixed copy of what followed, so
    /// indexes into it stay valid.
    /// </summary>
    private List<string> TextsSince(int entry) => world.Log.Entries.Skip(entry).Select(e => e.Text).ToList();

    private Vector2 CloseButton => AdLayout.CloseButton(1280, 720).Center;

    private void CloseAdOnScreen()
    {
        // An interstitial can be closed only after its countdown, so this steps that many seconds
        // at 60 frames each, plus one frame: a countdown of 5 s would take 301. A rewarded ad
        // skips this wait.
        if (world.Ads.OnScreen is InterstitialAd)
        {
            input.Steps((int)(AdService.CloseCountdownSeconds * 60) + 1);
        }
        input.Click(CloseButton);
        // The ad leaves the screen with the click, but the manager's closing text may come some
        // frames later, so callers still wait for it.
        Assert.Null(world.Ads.OnScreen);
    }

    // ================================================================ start-up

    [Fact]
    public void Once_the_service_is_ready_every_ad_is_requested_once_in_order_and_a_later_start_does_nothing()
    {
        var m = Open();
        Assert.False(m.initialized);
        // Thirty frames without a call to InitializeAds show that the manager requests nothing by
        // itself.
        world.Run(30);
        Assert.Empty(world.Ads.Requests);

        m.InitializeAds();
        // Until the service answers, a second call asks it again.
        m.InitializeAds();
        Assert.Equal(2, world.Ads.InitializeCalls);
        Until(() => m.initialized);
        // Only the first six requests are compared, because a loaded banner reloads by itself and
        // may already have added more.
        Assert.Equal(
            [(AdFormat.Banner, BannerUnit, (AdSize?)AdSize.Banner), (AdFormat.Banner, BannerUnit, AdSize.MediumRectangle),
             (AdFormat.Interstitial, InterstitialUnit, null), (AdFormat.Interstitial, InterstitialUnit, null), (AdFormat.Interstitial, InterstitialUnit, null),
             (AdFormat.Rewarded, RewardedUnit, null)],
            world.Ads.Requests.Take(6).Select(r => (r.Format, r.AdUnit, r.Size)).ToList());

        Until(() => AllAnswered(m));
        // Both answers of the service came, but the ready step ran once.
        Assert.Single(world.Ads.Requests, r => r.Format == AdFormat.Rewarded);
        // A ready step run twice would have created a second view of this size.
        Assert.Single(world.Ads.Banners, b => b.Size == AdSize.Banner);
        // Banners are left out of the count since their own reloads would change it during the 60
        // frames below.
        var asked = world.Ads.Requests.Count(r => r.Format != AdFormat.Banner);
        m.InitializeAds();
        world.Run(60);
        // The count stays at the two early calls: once initialised, the manager no longer passes
        // the call on to the service.
        Assert.Equal(2, world.Ads.InitializeCalls);
        Assert.Equal(asked, world.Ads.Requests.Count(r => r.Format != AdFormat.Banner));
    }

    [Theory]
    [InlineData(MobAdsNetwork.AdSizes.Banner, AdPosition.Top, AdPosition.BottomRight)]
    [InlineData(MobAdsNetwork.AdSizes.SmartBanner, AdPosition.Bottom, AdPosition.Center)]
    public void The_banner_takes_its_authored_size_and_place_and_the_custom_banner_is_always_a_medium_rectangle(
        MobAdsNetwork.AdSizes type, AdPosition bannerAt, AdPosition customAt)
    {
        // The callback sets the fields before Ready initialises the manager, as the banner views
        // are created from them.
        var m = Ready(m =>
        {
            m._bannerType = type;
            m._bannerPosition = bannerAt;
            m._customBannerPosition = customAt;
        });
        Assert.Equal(type == MobAdsNetwork.AdSizes.SmartBanner ? AdSize.SmartBanner : AdSize.Banner, m.Banner!.Size);
        Assert.Equal(bannerAt, m.Banner.Position);
        Assert.Equal(AdSize.MediumRectangle, m.CustomBanner!.Size);
        Assert.Equal(customAt, m.CustomBanner.Position);
        Assert.True(m.Banner.IsVisible);
        Assert.True(m.CustomBanner.IsVisible);
    }

    [Fact]
    public void The_menus_manager_loads_the_custom_banner_but_keeps_it_off_the_screen_while_the_banner_shows()
    {
        // Open loads the plain menu, so this test registers and loads a scene of its own with the
        // authored manager.
        world.Scenes.Register("authored", w => Authored(w));
        world.Scenes.Load("authored");
        world.Step(1f / 60f);
        var m = Manager;
        m.InitializeAds();
        // Both banners must have loaded first; otherwise the custom one could be invisible merely
        // because it had not arrived.
        Until(() => m.Banner is { IsLoaded: true } && m.CustomBanner is { IsLoaded: true });
        Until(() => m.Banner!.IsVisible);
        Assert.False(m.CustomBanner!.IsVisible);
        Assert.Equal(MobAdsNetwork.BannerStatus.Hide, m.statusOfCustomBanner);
    }

    private static IEnumerable<float> Authored(World w)
    {
        AdManagerAuthoring.Author(w);
        yield return 1f;
    }

    [Fact]
    public void A_manager_arriving_with_a_later_scene_is_destroyed_and_the_first_keeps_its_ads_and_statuses()
    {
        var m = Ready(m => m.PackageName = "the.first");
        // Moves the status away from what a fresh manager would have, so the check below can tell
        // a kept status from a new one.
        m.HideBanner();
        var slot2 = m.Interstitial(2);
        var requests = world.Ads.Requests.Count;

        world.Scenes.Load("later");
        world.Run(3);

        Assert.Same(m, MobAdsNetwork.instance);
        Assert.True(m.Exists);
        Assert.Single(world.FindAll<MobAdsNetwork>());
        Assert.Equal("the.first", m.PackageName);
        Assert.True(m.initialized);
        Assert.Equal(MobAdsNetwork.BannerStatus.Hide, m.statusOfBanner);
        Assert.Same(slot2, m.Interstitial(2));
        // Banner reloads are ignored; any other request would mean that the newcomer had started
        // loading ads.
        Assert.DoesNotContain(world.Ads.Requests.Skip(requests), r => r.Format != AdFormat.Banner);
    }

    // ================================================================ log texts

    [Fact]
    public void Each_load_that_succeeds_writes_its_text_to_the_information_log()
    {
        Ready();
        var info = world.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text).ToList();
        foreach (var text in new[] { "Interstitial ad1 loaded with response : ", "Interstitial ad2 loaded with response : ", "Interstitial ad3 loaded with response : ", "Rewarded ad loaded with response : " })
        {
            // Matches the whole text, so nothing may follow the colon and space, and a slot loaded
            // twice would fail here too.
            Assert.Single(info, text);
        }
        Assert.Empty(world.Log.Errors);
        Assert.True(Manager.IsRewardedAdLoaded);
    }

    [Theory]
    [InlineData(AdMode.Error)]
    [InlineData(AdMode.NoFill)]
    public void Each_failed_load_writes_its_text_and_the_errors_text_form_to_the_error_log_and_leaves_its_slot_empty(AdMode mode)
    {
        // Set before Ready sends the first requests, so these fail as well; the world was created
        // in fill mode.
        world.Ads.Mode = mode;
        var m = Ready();
        var errors = world.Log.Errors.ToList();
        foreach (var (prefix, unit) in new[]
        {
            ("interstitial ad1 failed to load an ad with error : ", InterstitialUnit), ("interstitial ad2 failed to load an ad with error : ", InterstitialUnit),
            ("interstitial ad3 failed to load an ad with error : ", InterstitialUnit), ("Rewarded ad failed to load an ad with error : ", RewardedUnit),
        })
        {
            var line = Assert.Single(errors, e => e.StartsWith(prefix, StringComparison.Ordinal));
            if (mode == AdMode.Error)
            {
                // The error's own text form follows, naming the unit.
                Assert.Contains(unit, line[prefix.Length..], StringComparison.Ordinal);
            }
            else
            {
                // No ad and no error: nothing after the colon and the space.
                Assert.Equal(prefix, line);
            }
        }
        Assert.Null(m.Interstitial(1));
        Assert.Null(m.Rewarded);
        Assert.False(m.IsRewardedAdLoaded);
        // The banner view exists even though its load failed; it is just not shown.
        Assert.False(m.Banner!.IsVisible);

        // Nothing is retried on its own.
        var asked = world.Ads.Requests.Count;
        // Banners are included in this count, so a failed banner must not ask again within these
        // 120 frames either.
        world.Run(120);
        Assert.Equal(asked, world.Ads.Requests.Count);
    }

    // ================================================================ interstitials

    [Fact]
    public void A_closed_interstitial_logs_its_closing_then_reloads_its_own_slot_and_meanwhile_slot_2_takes_its_turn()
    {
        var m = Ready();
        var first = m.Interstitial(1);
        var third = m.Interstitial(3);
        m.ShowInterstitial();
        Assert.Same(first, world.Ads.OnScreen);

        var mark = world.Log.Entries.Count;
        CloseAdOnScreen();
        Until(() => Texts.Contains("Interstitial ad1 full screen content closed."));
        var after = TextsSince(mark);
        var closedAt = after.IndexOf("Interstitial ad1 full screen content closed.");
        // The entry right after the closing text must be the request, which fixes the order: log
        // first, then reload.
        Assert.Equal("[load Interstitial]", after[closedAt + 1]);
        Assert.Null(m.Interstitial(1));

        // Slot 1 is still reloading: slot 2 is shown.
        var second = m.Interstitial(2);
        m.ShowInterstitial();
        Assert.Same(second, world.Ads.OnScreen);
        mark = world.Log.Entries.Count;
        CloseAdOnScreen();
        Until(() => Texts.Contains("Interstitial ad2 full screen content closed."));
        Assert.Null(m.Interstitial(2));
        Until(() => m.Interstitial(1) is not null && m.Interstitial(2) is not null);
        Assert.DoesNotContain("Interstitial ad3 full screen content closed.", Texts);
        // The same object is still in slot 3, so it was neither shown nor reloaded while slots 1
        // and 2 took their turns.
        Assert.Same(third, m.Interstitial(3));
        Assert.Equal(1, TextsSince(mark).Count(t => t == "Interstitial ad2 loaded with response : "));
    }

    [Fact]
    public void With_slot_1_empty_ShowInterstitial_shows_slot_2()
    {
        var m = Ready();
        var second = m.Interstitial(2);
        // Changed only after Ready, so the ads already loaded stay usable while any reload from
        // here on fails.
        world.Ads.Mode = AdMode.Error;
        // A failed reload of slot 1 leaves it empty.
        m.ShowInterstitial();
        CloseAdOnScreen();
        Until(() => world.Log.Errors.Any(e => e.StartsWith("interstitial ad1 failed", StringComparison.Ordinal)));
        Assert.Null(m.Interstitial(1));
        m.ShowInterstitial();
        Assert.Same(second, world.Ads.OnScreen);
    }

    [Fact]
    public void With_no_interstitial_ready_ShowInterstitial_shows_nothing_and_requests_slots_1_2_and_3_in_order()
    {
        world.Ads.Mode = AdMode.NoFill;
        var m = Ready();
        var mark = world.Ads.Requests.Count;
        m.ShowInterstitial();
        Assert.Null(world.Ads.OnScreen);
        // Checked before another frame is stepped, so the requests must be sent within the call
        // itself.
        Assert.Equal([AdFormat.Interstitial, AdFormat.Interstitial, AdFormat.Interstitial], world.Ads.Requests.Skip(mark).Select(r => r.Format));
        var logMark = world.Log.Entries.Count;
        // Ready left 4 errors, three interstitials and one rewarded ad; the three new failures
        // bring the count to 7.
        Until(() => world.Log.Errors.Count() >= 7);
        // Sorted before comparing, because the answers may arrive in a different order from the
        // requests.
        Assert.Equal(
            ["interstitial ad1 failed to load an ad with error : ", "interstitial ad2 failed to load an ad with error : ", "interstitial ad3 failed to load an ad with error : "],
            TextsSince(logMark).Where(t => t.StartsWith("interstitial", StringComparison.Ordinal)).Order(StringComparer.Ordinal));

        // Once they can fill, the next call asks again and a later one shows slot 1.
        world.Ads.Mode = AdMode.Fill;
        // The slots are still empty here, so this call only sends requests; it takes the second
        // call, after slot 1 has filled, to show an ad.
        m.ShowInterstitial();
        Until(() => m.Interstitial(1) is not null);
        m.ShowInterstitial();
        Assert.Same(m.Interstitial(1), world.Ads.OnScreen);
    }

    // ================================================================ banners

    [Fact]
    public void A_banner_hidden_before_it_loads_stays_hidden_when_it_loads_and_when_it_reloads()
    {
        var m = Open();
        // No banner view exists yet, so the call can only record the status, which the later load
        // has to respect.
        m.HideBanner();
        m.InitializeAds();
        // A second load means that the banner has reloaded by itself, so one wait covers both the
        // first load and the reload.
        Until(() => m.Banner is { LoadCount: >= 2 });
        Assert.False(m.Banner!.IsVisible);
        Assert.Equal(MobAdsNetwork.BannerStatus.Hide, m.statusOfBanner);
        Assert.True(m.CustomBanner!.IsVisible);

        // Shown again, the same view comes back without a new request.
        var asked = world.Ads.Requests.Count(r => r.Format == AdFormat.Banner);
        var view = m.Banner;
        m.ShowBanner();
        Assert.Same(view, m.Banner);
        Assert.True(view.IsVisible);
        Assert.Equal(asked, world.Ads.Requests.Count(r => r.Format == AdFormat.Banner));
    }

    [Fact]
    public void A_removed_banner_is_requested_afresh_by_ShowBanner_and_shown_when_it_loads()
    {
        var m = Ready();
        var old = m.Banner!;
        m.HideBanner();
        m.RemoveBanner();
        Assert.True(old.IsDestroyed);
        Assert.Null(m.Banner);
        Assert.Equal(MobAdsNetwork.BannerStatus.Hide, m.statusOfBanner);
        // Removing a banner that is already gone must do nothing and not throw.
        m.RemoveBanner();

        m.ShowBanner();
        Assert.NotNull(m.Banner);
        Assert.NotSame(old, m.Banner);
        Until(() => m.Banner!.IsVisible);

        m.HideCustomBanner();
        Assert.False(m.CustomBanner!.IsVisible);
        m.ShowCustomBanner();
        Assert.True(m.CustomBanner.IsVisible);
    }

    // ================================================================ the rewarded ad

    [Fact]
    public void Rewarded_with_listeners_and_no_ad_loaded_runs_Fail_at_once_then_asks_for_one_and_never_runs_Success()
    {
        // Start-up runs without fill so that no rewarded ad is loaded; filling is then turned on
        // so that the request made by the showing can succeed.
        world.Ads.Mode = AdMode.NoFill;
        var m = Ready();
        world.Ads.Mode = AdMode.Fill;
        var (success, fail) = (0, 0);
        var mark = world.Ads.Requests.Count;
        m.ShowRewardedAd(() => success++, () => fail++);
        // Already 1 before any frame is stepped, so the failure callback runs inside the call.
        Assert.Equal(1, fail);
        Assert.Equal(AdFormat.Rewarded, world.Ads.Requests.Skip(mark).Single().Format);
        Until(() => m.IsRewardedAdLoaded);
        // Gives the ad that has now arrived 30 frames in which it might wrongly open by itself or
        // run a callback.
        world.Run(30);
        Assert.Null(world.Ads.OnScreen);
        Assert.Equal((0, 1), (success, fail));
    }

    [Theory]
    [InlineData(AdService.RewardedSeconds + 0.5f, 1)]
    [InlineData(2f, 0)]
    public void A_rewarded_ad_watched_to_the_end_runs_Success_once_and_one_closed_early_runs_neither(float watched, int successes)
    {
        var m = Ready();
        var (success, fail) = (0, 0);
        // Matches no managed thread, so the check below passes only if the callback stored the
        // test's own thread, the one that steps the world.
        var thread = -1;
        m.ShowRewardedAd(() =>
        {
            success++;
            thread = Environment.CurrentManagedThreadId;
        }, () => fail++);
        Assert.NotNull(world.Ads.OnScreen);
        // Longer frames pass the viewing time in fewer steps: 2 s takes 20 frames. The usual
        // length is restored before the click.
        input.FrameSeconds = 0.1f;
        input.Steps((int)(watched / 0.1f));
        input.FrameSeconds = 1f / 60f;
        var mark = world.Log.Entries.Count;
        input.Click(CloseButton);
        // The loaded flag stays set from the closing until the reload, so it proves nothing alone;
        // the ad object must be there again as well.
        Until(() => Texts.Contains("Rewarded ad full screen content closed.") && m.IsRewardedAdLoaded && m.Rewarded is not null);
        Assert.Equal((successes, 0), (success, fail));
        if (successes > 0)
        {
            Assert.Equal(Environment.CurrentManagedThreadId, thread);
        }

        // The rewarded ad reloads before it logs its closing.
        var after = TextsSince(mark);
        var closedAt = after.IndexOf("Rewarded ad full screen content closed.");
        Assert.Equal("[load Rewarded]", after[closedAt - 1]);
    }

    [Fact]
    public void Between_a_rewarded_ads_closing_and_its_reload_the_flag_stays_set_and_a_showing_does_nothing()
    {
        // Full-length delays keep the reload from finishing before the state in between has been
        // checked.
        world.Ads.DelayScale = 1;
        var m = Ready();
        var loaded = m.Rewarded;
        m.ShowRewardedAd();
        Assert.Same(loaded, world.Ads.OnScreen);
        // Clicked at once, with no countdown to wait for: a rewarded ad may be closed early, at
        // the cost of the reward.
        input.Click(CloseButton);
        Until(() => Texts.Contains("Rewarded ad full screen content closed."));
        Assert.Null(m.Rewarded);
        Assert.True(m.IsRewardedAdLoaded);

        var (success, fail) = (0, 0);
        var asked = world.Ads.Requests.Count;
        // The flag says an ad is loaded, so Fail does not run, yet there is no ad to show, so
        // Success cannot run either and no request is sent.
        m.ShowRewardedAd(() => success++, () => fail++);
        Assert.Null(world.Ads.OnScreen);
        Assert.Equal((0, 0), (success, fail));
        Assert.Equal(asked, world.Ads.Requests.Count);

        // The argument-less showing asks for one instead.
        m.ShowRewardedAd();
        Assert.Equal(asked + 1, world.Ads.Requests.Count);
        Assert.Null(world.Ads.OnScreen);
    }

    // ================================================================ modes and the store link

    [Fact]
    public void In_the_slow_mode_play_goes_on_and_the_ads_arrive_ten_seconds_later()
    {
        world.Ads.Mode = AdMode.Slow;
        var m = Open();
        m.InitializeAds();
        Until(() => m.initialized);
        // Confirms that the scale reaches the slow delay too; the 9 is the number of decimal
        // places compared.
        Assert.All(world.Ads.Requests, r => Assert.Equal(AdService.SlowSeconds * Scale, r.DelaySeconds, 9));
        // Asked for while none has come yet: nothing shows and the three are asked for again.
        m.ShowInterstitial();
        Assert.Null(world.Ads.OnScreen);
        Assert.False(world.Input.Blocked);
        // Slots 1 and 3 and the rewarded ad stand for the late arrivals; slot 1 alone is enough
        // for the showing that follows.
        Until(() => m.Interstitial(1) is not null && m.Interstitial(3) is not null && m.Rewarded is not null);
        m.ShowInterstitial();
        Assert.NotNull(world.Ads.OnScreen);
    }

    [Theory]
    [InlineData("", "market://details?id=")]
    [InlineData("com.example.holdout", "market://details?id=com.example.holdout")]
    public void RateUs_opens_the_store_page_of_the_package(string package, string address)
    {
        var m = Open(m => m.PackageName = package);
        m.RateUs();
        // An empty package name is not refused: the address is still opened, with nothing after
        // the equals sign.
        Assert.Equal(address, Assert.Single(world.App.OpenedUrls));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void RateUs_with_no_application_for_the_store_says_so_in_one_information_line()
    {
        var m = Open(m => m.PackageName = "com.example.holdout");
        world.App.UrlLauncher = new NoHandler();
        var mark = world.Log.Entries.Count;
        m.RateUs();
        // Requires exactly one entry after the mark, so a failed launch must not add an error or a
        // second message.
        var line = Assert.Single(world.Log.Entries.Skip(mark));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("market://details?id=com.example.holdout", line.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Stands for a system with no application for store addresses: it reports failure without
    /// throwing.
    /// </summary>
    private sealed class NoHandler : IUrlLauncher
    {
        public bool Launch(Uri address) => false;
    }

    [Fact]
    public void A_package_name_that_would_change_the_address_is_refused()
    {
        // The spaces would let the name run on into further arguments, so it must be rejected
        // before an address is opened, leaving one error in the log.
        var m = Open(m => m.PackageName = "x --new-window file:///etc/passwd");
        m.RateUs();
        Assert.Empty(world.App.OpenedUrls);
        Assert.Single(world.Log.Errors);
    }
}
