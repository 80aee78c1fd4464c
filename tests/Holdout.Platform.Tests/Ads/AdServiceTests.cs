/*
 * Checks the ad service as a game uses it: the threads its answers come on, what each mode
 * answers, how full-screen ads and banners take input away from the game, and where banners sit.
 * The constructor makes the usual world on the test's own thread, which is thereby the main thread
 * that ad calls must come from. Answers come on worker threads, so most callbacks pass their
 * result through RunOnMainThread, and the test steps frames until it has arrived. Clicks go
 * through scripted input on a 1280x720 window, the size the layout helpers are given too.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Holdout.Platform.Tests.Ads;

/// <summary>
/// The stand-in ad service with its real threads and timers, its delays shortened: every wait is
/// frames stepped until the awaited state, with a frame limit.
/// </summary>
public sealed class AdServiceTests : IDisposable
{
    private const string BannerUnit = "test/banner";
    private const string InterstitialUnit = "test/interstitial";
    private const string RewardedUnit = "test/rewarded";
    /// <summary>
    /// A bound in frames for each wait, so an answer that never comes ends the wait and does not
    /// hang the run.
    /// </summary>
    private const int Limit = 3000;
    /// <summary>
    /// Multiplies the service's delays: an answer due after 0.3 to 1 s comes after 6 to 20 ms, and
    /// a slow one of 10 s after 0.2 s.
    /// </summary>
    private const double Scale = 0.02;

    private readonly World world;
    private readonly ScriptedInput input;

    public AdServiceTests()
    {
        world = NewWorld();
        input = new ScriptedInput(world, 1280, 720);
    }

    /// <summary>
    /// Units belong to a world, so each new world registers its own, one for each format. With
    /// rethrow off, a failure goes to the error log, where a test can read it.
    /// </summary>
    private static World NewWorld(bool rethrow = true, AdMode mode = AdMode.Fill)
    {
        var w = new World(new WorldOptions { LogToConsole = false, RethrowStepFailures = rethrow, AdMode = mode, AdDelayScale = Scale });
        w.Ads.AddUnit(BannerUnit, AdFormat.Banner);
        w.Ads.AddUnit(InterstitialUnit, AdFormat.Interstitial);
        w.Ads.AddUnit(RewardedUnit, AdFormat.Rewarded);
        return w;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Starts a load and steps frames until its ad is there. The callback runs on a worker, so the
    /// assignment is handed to the main thread, the one that also reads it. The error is dropped: a
    /// failed load shows up as the timeout message.
    /// </summary>
    private T Loaded<T>(Action<Action<T?, AdError?>> load) where T : class
    {
        T? got = null;
        load((ad, _) => world.Ads.RunOnMainThread(() => got = ad));
        Assert.True(world.StepUntil(() => got is not null, Limit), "no ad arrived");
        return got!;
    }

    private InterstitialAd LoadInterstitial() => Loaded<InterstitialAd>(cb => world.Ads.LoadInterstitial(InterstitialUnit, new AdRequest(), cb));

    private RewardedAd LoadRewarded() => Loaded<RewardedAd>(cb => world.Ads.LoadRewarded(RewardedUnit, new AdRequest(), cb));

    /// <summary>A button under the given window point, on a canvas without a scaler (units are pixels).</summary>
    private Button ButtonAt(Vector2 pixel)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = world.CreateObject("Beneath", canvas.Transform);
        // The middle pivot centres the 60x60 button on the point: at (640, 360) it reaches from
        // 610 to 670 across and from 330 to 390 in height.
        o.AddComponent<UiRect>().Place(Vector2.Zero, pixel, new Vector2(60, 60)).Pivot = new Vector2(0.5f, 0.5f);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    private Vector2 CloseButton => AdLayout.CloseButton(1280, 720).Center;

    // ================================================================ threads

    [Fact]
    public void Every_answer_comes_on_a_worker_thread_and_the_executor_runs_it_on_the_main_thread_at_the_next_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        var answeredOn = new List<int>();
        var ranOn = new List<(int Thread, int Frame)>();
        // Called from the workers, but the list is touched only in the step it hands over. So
        // ranOn needs no lock, while answeredOn, filled on the workers themselves, does.
        void Note() => world.Ads.RunOnMainThread(() => ranOn.Add((Environment.CurrentManagedThreadId, world.Time.FrameCount)));
        world.Ads.Initialize(_ =>
        {
            lock (answeredOn)
            {
                answeredOn.Add(Environment.CurrentManagedThreadId);
            }
            Note();
        });
        world.Ads.LoadInterstitial(InterstitialUnit, new AdRequest(), (_, _) =>
        {
            lock (answeredOn)
            {
                answeredOn.Add(Environment.CurrentManagedThreadId);
            }
            Note();
        });
        var banner = world.Ads.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Bottom);
        banner.AdLoaded += () =>
        {
            lock (answeredOn)
            {
                answeredOn.Add(Environment.CurrentManagedThreadId);
            }
            Note();
        };
        banner.LoadAd(new AdRequest());

        Assert.True(world.StepUntil(() => ranOn.Count == 3, Limit));
        // Each callback adds its thread before it calls Note, so three noted steps mean that three
        // thread ids are in the list.
        Assert.Equal(3, answeredOn.Count);
        Assert.DoesNotContain(main, answeredOn);
        Assert.All(ranOn, r => Assert.Equal(main, r.Thread));
        Assert.True(world.Ads.IsInitialized);

        // A step handed over between frames runs at the start of the next one, before its updates.
        var journal = new List<string>();
        world.CreateObject("probe").AddComponent(new Probe(journal));
        // One frame gets the probe running; the journal is then cleared so that it holds the next
        // frame alone.
        world.Step(1f / 60f);
        journal.Clear();
        world.Ads.RunOnMainThread(() => journal.Add("step"));
        // Even a step handed over from the main thread waits for the next frame and does not run
        // inside the call.
        Assert.Empty(journal);
        world.Step(1f / 60f);
        Assert.Equal(["step", "update"], journal);
    }

    private sealed class Probe(List<string> journal) : Component
    {
        protected internal override void Update() => journal.Add("update");
    }

    [Fact]
    public void A_world_made_on_a_worker_and_run_here_takes_ad_calls_here_and_refuses_them_from_its_maker()
    {
        // A queue of jobs for one long-lived thread: the thread that made the world must still be
        // there later, to be refused.
        using var maker = new BlockingCollection<Action>();
        var thread = new Thread(() =>
        {
            foreach (var job in maker.GetConsumingEnumerable())
            {
                job();
            }
        });
        thread.Start();
        // Runs the call on the maker thread, waits for it and returns what it threw, or null. The
        // exception is caught there because an unhandled one on a thread ends the process, and Set
        // comes after the catch so that a failing call also ends the wait.
        Exception? OnMaker(Action call)
        {
            Exception? failure = null;
            using var done = new ManualResetEventSlim();
            maker.Add(() =>
            {
                try
                {
                    call();
                }
                catch (Exception e)
                {
                    failure = e;
                }
                done.Set();
            });
            done.Wait();
            return failure;
        }
        World made = null!;
        OnMaker(() => made = NewWorld());
        using var _ = made;

        // Moves the world to this thread. From here on ad calls are accepted here, and the thread
        // that made the world counts as a foreign one.
        made.RunHere();

        Assert.Same(made, World.Current);
        var banner = made.Ads.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Top);
        made.Step(1f / 60f);
        var refused = Assert.IsType<AdServiceException>(OnMaker(banner.Hide));
        Assert.Contains("main thread", refused.Message, StringComparison.Ordinal);
        // Ends the maker's loop over the queue; without it Join would wait forever.
        maker.CompleteAdding();
        thread.Join();
    }

    [Fact]
    public void Changing_an_ad_from_another_thread_is_refused_with_a_clear_failure()
    {
        // Made on the main thread, so that the refusals of Hide and LoadAd below come from the
        // calls themselves and not from the banner's creation.
        var banner = world.Ads.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Top);
        var calls = new Action[]
        {
            () => world.Ads.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Top),
            () => world.Ads.LoadInterstitial(InterstitialUnit, new AdRequest(), (_, _) => { }),
            () => world.Ads.LoadRewarded(RewardedUnit, new AdRequest(), (_, _) => { }),
            banner.Hide,
            () => banner.LoadAd(new AdRequest()),
        };
        foreach (var call in calls)
        {
            // The exception is carried out of the thread in this variable, and Join makes sure it
            // has been written before it is read.
            Exception? failure = null;
            var other = new Thread(() =>
            {
                try
                {
                    call();
                }
                catch (Exception e)
                {
                    failure = e;
                }
            });
            other.Start();
            other.Join();
            var refused = Assert.IsType<AdServiceException>(failure);
            Assert.Contains("main thread", refused.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_callback_that_fails_on_the_worker_thread_is_reported_in_the_error_log()
    {
        // Needs its own world with rethrow off, since the failure is meant to end in the log and
        // not in the test.
        using var w = NewWorld(rethrow: false);
        var answered = false;
        w.Ads.LoadInterstitial(InterstitialUnit, new AdRequest(), (_, _) =>
        {
            answered = true;
            throw new InvalidOperationException("boom");
        });
        // The flag is set before the throw and the log entry can only follow it, so the wait asks
        // for both.
        Assert.True(w.StepUntil(() => answered && w.Log.Errors.Any(), Limit));
        Assert.Contains(w.Log.Errors, e => e.Contains("ad service's thread", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
    }

    // ================================================================ answers

    public static TheoryData<AdMode, bool, bool> Modes => new()
    {
        { AdMode.Fill, true, false },
        { AdMode.NoFill, false, false },
        { AdMode.Error, false, true },
        { AdMode.Slow, true, false },
    };

    /// <summary>
    /// The two flags say whether an ad and whether an error is handed over. NoFill has neither: a
    /// full-screen load with nothing to show answers with null for both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_answers_interstitial_and_rewarded_loads_in_its_own_way(AdMode mode, bool fills, bool errs)
    {
        world.Ads.Mode = mode;
        var results = new Dictionary<string, (object? Ad, AdError? Error)>();
        world.Ads.LoadInterstitial(InterstitialUnit, new AdRequest(), (ad, e) => world.Ads.RunOnMainThread(() => results[InterstitialUnit] = (ad, e)));
        world.Ads.LoadRewarded(RewardedUnit, new AdRequest(), (ad, e) => world.Ads.RunOnMainThread(() => results[RewardedUnit] = (ad, e)));
        Assert.True(world.StepUntil(() => results.Count == 2, Limit));
        foreach (var (unit, (ad, error)) in results)
        {
            Assert.Equal(fills, ad is not null);
            Assert.Equal(errs, error is not null);
            if (errs)
            {
                Assert.Contains(unit, error!.ToString(), StringComparison.Ordinal);
            }
        }
        // Slow answers come after ten seconds; the others within a second (both shortened here).
        Assert.All(world.Ads.Requests, r =>
        {
            if (mode == AdMode.Slow)
            {
                // A request records its delay already shortened, so the expected values are scaled
                // as well.
                Assert.Equal(AdService.SlowSeconds * Scale, r.DelaySeconds, 9);
            }
            else
            {
                Assert.InRange(r.DelaySeconds, 0.3 * Scale, 1.0 * Scale);
            }
        });
    }

    /// <summary>
    /// Two ways to be wrong: an id that was never registered, and a registered one of another
    /// format.
    /// </summary>
    [Theory]
    [InlineData("nobody/knows", "not known")]
    [InlineData(BannerUnit, "serves banner ads, not interstitial ads")]
    public void A_load_for_a_unit_the_service_does_not_serve_fails_with_an_error_naming_it(string unit, string why)
    {
        AdError? error = null;
        InterstitialAd? ad = null;
        // Both values are set in one main-thread step, so once the error is seen the ad is final
        // too.
        world.Ads.LoadInterstitial(unit, new AdRequest(), (a, e) => world.Ads.RunOnMainThread(() => (ad, error) = (a, e)));
        Assert.True(world.StepUntil(() => error is not null, Limit));
        Assert.Null(ad);
        Assert.Contains(unit, error!.ToString(), StringComparison.Ordinal);
        Assert.Contains(why, error.Message, StringComparison.Ordinal);
    }

    // ================================================================ full-screen ads

    [Fact]
    public void An_interstitial_takes_every_click_until_its_close_button_closes_it_after_the_countdown()
    {
        var beneath = ButtonAt(new Vector2(640, 360));
        // Lies exactly under the close button, to catch a closing click that falls through to the
        // game.
        var underClose = ButtonAt(CloseButton);
        var ad = LoadInterstitial();
        Assert.True(ad.CanShow());
        var closed = 0;
        ad.Closed += () => world.Ads.RunOnMainThread(() => closed++);
        ad.Show();
        Assert.Same(ad, world.Ads.OnScreen);
        Assert.False(ad.CanShow());

        input.Click(new Vector2(640, 360));
        // Clicks are one path and polling the button's state is another; the ad must hide the
        // press from both. The button is let go afterwards so that no press is left over for the
        // next clicks.
        input.MouseAt(new Vector2(640, 360)).MouseButton(0, true).Step();
        Assert.False(world.Input.GetMouseButton(0));
        input.MouseButton(0, false).Step();
        Assert.Equal(0, beneath.ClickCount);

        // Before the countdown ends the close button is not there yet.
        Assert.False(world.Ads.CloseOffered);
        Assert.Equal(3, world.Ads.CloseCountdown);
        input.Click(CloseButton);
        Assert.Same(ad, world.Ads.OnScreen);

        // The countdown in frames of 1/60 s, with one more frame so that rounding cannot leave it
        // just short.
        input.Steps((int)(AdService.CloseCountdownSeconds * 60) + 1);
        Assert.True(world.Ads.CloseOffered);
        input.Click(CloseButton);
        Assert.Null(world.Ads.OnScreen);
        // The click that closed the ad did not reach the button beneath it.
        Assert.Equal(0, underClose.ClickCount);
        Assert.True(world.StepUntil(() => closed == 1, Limit));

        // The game has its input back.
        input.Click(new Vector2(640, 360));
        Assert.Equal(1, beneath.ClickCount);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_press_held_over_the_closing_of_an_ad_stays_with_the_ad_until_it_is_let_go()
    {
        var underClose = ButtonAt(CloseButton);
        var ad = LoadInterstitial();
        ad.Show();
        input.Steps((int)(AdService.CloseCountdownSeconds * 60) + 1);
        input.MouseAt(CloseButton).MouseButton(0, true).Step();
        // Closed by code while the mouse button is down, so the ad is gone before its press has
        // ended.
        world.Ads.CloseOnScreen();
        input.Step();
        Assert.False(world.Input.GetMouseButton(0));
        input.MouseButton(0, false).Step();
        // Letting go over the game's button is no click, because the press began on the ad; the
        // full click that follows counts again.
        Assert.Equal(0, underClose.ClickCount);
        input.Click(CloseButton);
        Assert.Equal(1, underClose.ClickCount);
    }

    /// <summary>
    /// One player leaves after 2 s, the other stays half a second past the end, where progress must
    /// stop at 1.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(AdService.RewardedSeconds + 0.5f, true)]
    public void A_rewarded_ad_rewards_only_a_player_who_watched_it_to_the_end(float watched, bool rewarded)
    {
        var ad = LoadRewarded();
        var rewards = 0;
        var closed = 0;
        ad.Closed += () => world.Ads.RunOnMainThread(() => closed++);
        ad.Show(_ => world.Ads.RunOnMainThread(() => rewards++));
        // Longer frames keep the step count low: 2 s of watching take 20 frames.
        input.FrameSeconds = 0.1f;
        input.Steps((int)(watched / 0.1f));
        Assert.Equal(rewarded, world.Ads.RewardEarned);
        Assert.Equal(Math.Clamp(watched / AdService.RewardedSeconds, 0f, 1f), world.Ads.RewardProgress, 2);
        // A rewarded ad can be closed at any moment.
        Assert.True(world.Ads.CloseOffered);
        input.Click(CloseButton);
        // Rewards are counted only once the closing has come through, which gives a reward raised
        // by then the time to arrive.
        Assert.True(world.StepUntil(() => closed == 1, Limit));
        Assert.Equal(rewarded ? 1 : 0, rewards);
    }

    [Fact]
    public void A_second_full_screen_ad_is_not_shown_over_the_first_and_a_shown_ad_cannot_be_shown_again()
    {
        var first = LoadInterstitial();
        var second = LoadRewarded();
        AdError? refused = null;
        second.ShowFailed += e => world.Ads.RunOnMainThread(() => refused = e);
        first.Show();
        // CanShow speaks for the ad alone and stays true while another ad is on the screen, so it
        // is Show that has to refuse.
        Assert.True(second.CanShow());
        second.Show(_ => { });
        Assert.Same(first, world.Ads.OnScreen);
        Assert.True(world.StepUntil(() => refused is not null, Limit));
        Assert.Contains(RewardedUnit, refused!.ToString(), StringComparison.Ordinal);

        world.Ads.CloseOnScreen();
        Assert.False(first.CanShow());
        // Showing a used ad again puts nothing on the screen and does not throw, unlike Show on a
        // destroyed ad.
        first.Show();
        Assert.Null(world.Ads.OnScreen);
        // The refused attempt did not use the second ad up.
        Assert.True(second.CanShow());
    }

    [Fact]
    public void An_ad_destroyed_while_on_the_screen_stays_until_closed_and_raises_nothing()
    {
        var ad = LoadInterstitial();
        var closed = 0;
        // Counts directly on whatever thread raises it, as no call is expected.
        ad.Closed += () => closed++;
        ad.Show();
        ad.Destroy();
        Assert.Same(ad, world.Ads.OnScreen);
        Assert.Throws<AdServiceException>(ad.Show);
        world.Ads.CloseOnScreen();
        Assert.Null(world.Ads.OnScreen);
        // Waits until the service has nothing under way, so a late Closed would have been counted
        // before the check.
        world.StepUntil(() => !world.Ads.Busy, Limit);
        Assert.Equal(0, closed);
    }

    // ================================================================ banners

    [Fact]
    public void A_banner_shows_its_ad_once_loaded_unless_hidden_and_keeps_reporting_fresh_ads()
    {
        var shown = world.Ads.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Bottom);
        var hidden = world.Ads.CreateBanner(BannerUnit, AdSize.MediumRectangle, AdPosition.Center);
        var loads = 0;
        // Runs on a worker thread, hence the interlocked count here and the volatile read below.
        hidden.AdLoaded += () => Interlocked.Increment(ref loads);
        hidden.Hide();
        shown.LoadAd(new AdRequest());
        hidden.LoadAd(new AdRequest());
        Assert.False(shown.IsVisible);
        // LoadAd was called once for each banner, so a second load on the hidden one shows that it
        // fetches fresh ads by itself, even while hidden.
        Assert.True(world.StepUntil(() => shown.IsLoaded && hidden.LoadCount >= 2, Limit));
        Assert.True(shown.IsVisible);
        Assert.False(hidden.IsVisible);
        Assert.True(Volatile.Read(ref loads) >= 2);
        Assert.NotNull(shown.Creative);

        hidden.Show();
        Assert.True(hidden.IsVisible);
        hidden.Destroy();
        // A second Destroy must do nothing, whereas LoadAd on a destroyed banner throws.
        hidden.Destroy();
        Assert.DoesNotContain(hidden, world.Ads.Banners);
        Assert.Throws<AdServiceException>(() => hidden.LoadAd(new AdRequest()));
    }

    [Fact]
    public void A_banner_with_no_ad_to_show_reports_the_failure_and_stays_off_the_screen()
    {
        world.Ads.Mode = AdMode.NoFill;
        var banner = world.Ads.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Top);
        AdError? failed = null;
        banner.AdLoadFailed += e => world.Ads.RunOnMainThread(() => failed = e);
        banner.LoadAd(new AdRequest());
        Assert.True(world.StepUntil(() => failed is not null, Limit));
        Assert.False(banner.IsVisible);
        // A banner reports an empty answer as an error with this code, where the full-screen loads
        // give null for both ad and error.
        Assert.Equal(AdError.NoFill, failed!.Code);
        Assert.Contains(world.Log.Entries, e => e.Text.Contains(BannerUnit, StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_on_a_banner_the_player_sees_is_the_ads_and_the_game_beneath_gets_nothing()
    {
        var banner = world.Ads.CreateBanner(BannerUnit, AdSize.Banner, AdPosition.Bottom);
        // The place follows from size, position and window alone, so it is known before any ad has
        // loaded.
        var spot = AdLayout.BannerRect(banner, 1280, 720).Center;
        var beneath = ButtonAt(spot);
        input.MouseAt(new Vector2(5, 700)).Step();
        Assert.False(world.Ui.IsPointerOverUi());
        // A banner without an ad is not on the screen and takes no press, so the game's button
        // gets this one.
        input.Click(spot);
        Assert.Equal(1, beneath.ClickCount);

        banner.LoadAd(new AdRequest());
        Assert.True(world.StepUntil(() => banner.IsVisible, Limit));
        // 90 pixels right of the centre is beyond the button, which reaches 30, but within the
        // banner, which reaches about 106. Only the banner can make this point count as interface.
        input.MouseAt(new Vector2(spot.X + 90, spot.Y)).Step();
        Assert.True(world.Ui.IsPointerOverUi());
        input.Click(spot);
        Assert.Equal(1, beneath.ClickCount);

        // Hiding gives the spot back to the game at once, though the ad stays loaded.
        banner.Hide();
        input.Click(spot);
        Assert.Equal(2, beneath.ClickCount);
    }

    public static TheoryData<AdPosition, float, float> Positions => new()
    {
        // At 1280x720 an interface unit is 2/3 of a pixel: the standard banner is 213.3 x 33.3 pixels.
        { AdPosition.Top, (1280 - 213.333f) / 2, 720 - 33.333f },
        { AdPosition.Bottom, (1280 - 213.333f) / 2, 0 },
        { AdPosition.TopLeft, 0, 720 - 33.333f },
        { AdPosition.TopRight, 1280 - 213.333f, 720 - 33.333f },
        { AdPosition.BottomLeft, 0, 0 },
        { AdPosition.BottomRight, 1280 - 213.333f, 0 },
        { AdPosition.Center, (1280 - 213.333f) / 2, (720 - 33.333f) / 2 },
    };

    /// <summary>
    /// Y counts upward from the bottom edge: Bottom is 0 and Top is 720 - 33.3 = 686.7. A banner
    /// centred across starts at (1280 - 213.3) / 2 = 533.3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Positions))]
    public void A_banner_sits_at_its_position_in_interface_units(AdPosition position, float x, float y)
    {
        var r = AdLayout.BannerRect(AdSize.Banner, position, 1280, 720);
        Assert.Equal(213.333f, r.Width, 2);
        Assert.Equal(33.333f, r.Height, 2);
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
    }

    /// <summary>
    /// The last number is the height in interface units, not pixels: 50 units at 1280x720 are 50 *
    /// 2/3 = 33.3 pixels.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 50)]
    [InlineData(1920, 1080, 90)]
    [InlineData(2560, 1440, 90)]
    public void The_smart_banner_spans_the_screen_and_is_taller_on_tall_screens(int w, int h, float units)
    {
        var r = AdLayout.BannerRect(AdSize.SmartBanner, AdPosition.Bottom, w, h);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(units * AdLayout.Scale(w, h), r.Height, 2);
        // The medium rectangle keeps its 300x250 units at each of these sizes and only scales: 200
        // x 166.7 pixels at 1280x720.
        var medium = AdLayout.BannerPixels(AdSize.MediumRectangle, w, h);
        Assert.Equal(new Vector2(300, 250) * AdLayout.Scale(w, h), medium);
    }
}
