/*
 * Checks when the level screens ask for full-screen adverts, how banners are hidden when a level
 * starts, and what the rating button does. Tests start from LevelWithAds, which brings the ad
 * manager up before play, and then drive GamePlayScript or the level selection. The advert waits
 * run on real time, because a pause or a level's end stops the game clock. Each wait is checked
 * just before and just after its due moment.
 */
using Holdout.Game.Ads;
using Holdout.Game.Combat;
using Holdout.Game.Screens;
using Holdout.Platform;

namespace Holdout.Game.Tests.Screens;

public class LevelAdsTests
{
    private static GamePlayScript Script => GamePlayScript.Static!;

    /// <summary>Level 1 (or no level) with the ad manager come along from the menu, started, its adverts loaded.</summary>
    private static TestGame LevelWithAds(int? level = 1)
    {
        var game = new TestGame(level: level);
        game.World.Ads.DelayScale = 0;
        var manager = AdManagerAuthoring.Author(game.World);
        game.Frames(1);
        manager.InitializeAds();
        // The service answers from its own thread: a few frames, a moment apart, until it has.
        for (var i = 0; i < 5000 && !game.World.Ads.IsInitialized; i++)
        {
            Thread.Sleep(1);
            game.Frames(1);
        }
        // Being initialised does not mean the adverts have arrived. These 60 frames, 2 ms apart,
        // leave the loading threads time to deliver.
        for (var i = 0; i < 60; i++)
        {
            Thread.Sleep(2);
            game.Frames(1);
        }
        return game;
    }

    /// <summary>Frames of real time with the game clock stopped or running, as the level has it.</summary>
    private static void RealSeconds(TestGame game, float seconds) => game.Frames((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// Each row pairs a way of stopping play with the real seconds until the advert: half a second
    /// inside the level, one and a half on the way to the menu.
    /// </summary>
    public static TheoryData<string, float> Moments => new()
    {
        { "pause", 0.5f },
        { "win", 0.5f },
        { "loss", 0.5f },
        { "menu", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void An_interstitial_is_asked_for_at_its_moment_after_each_stop_of_play(string stop, float after)
    {
        using var game = LevelWithAds();
        var f = game.Buy(2);
        game.Run(0.5f);
        Assert.Null(game.World.Ads.OnScreen);
        switch (stop)
        {
            case "pause":
                Script.BtnPause();
                break;
            case "win":
                Script.LevelWin();
                Assert.True(game.World.Audio.Paused);
                break;
            case "loss":
                f.GetComponent<EnemyTarget>()!.TakeDamage(10_000f);
                game.Run(1.1f);
                Assert.True(game.State.gameover);
                Assert.True(game.World.Audio.Paused);
                break;
            case "menu":
                Script.BtnMenu();
                break;
        }
        // Read after the switch, so for the loss the wait counts from the end of the 1.1 second
        // run and not from the blow.
        var started = game.World.Time.RealElapsedExact;
        // For a wait of 0.5 this steps 24 frames (0.4 s) with no advert, then 12 more (0.6 s in
        // all), by which time it must be up.
        RealSeconds(game, after - 0.1f);
        Assert.Null(game.World.Ads.OnScreen);
        RealSeconds(game, 0.2f);
        Assert.IsType<InterstitialAd>(game.World.Ads.OnScreen);
        Assert.InRange(game.World.Time.RealElapsedExact - started, after, after + 0.2);
    }

    [Fact]
    public void Starting_a_level_from_the_level_selection_asks_for_an_interstitial_after_a_second_and_a_half_before_the_level_loads()
    {
        using var game = LevelWithAds(level: null);
        game.World.Scenes.Load(Holdout.Game.Scenes.GameScenes.LevelSelection);
        game.Frames(1);
        game.Run(1.3f);
        Assert.True(game.Taps.Ui(game.World.Find("ContinueButton")));
        // 1.4 s and then 0.2 s bracket the 1.5 s wait: nothing at 1.4, the advert by 1.6.
        game.Run(1.4f);
        Assert.Null(game.World.Ads.OnScreen);
        game.Run(0.2f);
        Assert.IsType<InterstitialAd>(game.World.Ads.OnScreen);
        // The advert is closed here so the way into the level can go on. The loop ends as soon as
        // the scene changes, and its 400 frames only bound a load that never finishes.
        game.World.Ads.CloseOnScreen();
        for (var i = 0; i < 400 && game.World.Scenes.Active.Name != Holdout.Game.Scenes.GameScenes.DayGamePlay; i++)
        {
            game.Frames(1);
        }
        Assert.Equal(Holdout.Game.Scenes.GameScenes.DayGamePlay, game.World.Scenes.Active.Name);
    }

    [Fact]
    public void The_level_hides_the_banners_at_its_first_frame()
    {
        using var game = LevelWithAds();
        var manager = game.World.FindFirst<MobAdsNetwork>()!;
        manager.ShowBanner();
        manager.ShowCustomBanner();
        // Listed before the replay, so the very same banner objects are checked afterwards. Both
        // must be visible first, or finding them hidden would prove nothing.
        var banners = game.World.Ads.Banners.Where(b => !b.IsDestroyed).ToList();
        Assert.Equal(2, banners.Count);
        Assert.All(banners, b => Assert.False(b.IsHidden));
        Script.BtnReplay();
        game.Frames(3);
        Assert.All(banners, b => Assert.True(b.IsHidden));
    }

    [Fact]
    public void Rate_us_stores_the_answer_and_opens_the_store_page()
    {
        using var game = LevelWithAds();
        Script.BtnRateUs();
        Assert.Equal(1, game.World.Settings.GetInt("Rate"));
        // Assert.Single also fails if the page was opened twice.
        Assert.StartsWith("market://details?id=", Assert.Single(game.World.App.OpenedUrls), StringComparison.Ordinal);
    }
}
