/*
 * Checks what winning or losing does to stored progress, panels, vibration and the clock, without
 * a real battle. Level() builds a small scene holding only ResetVariables, a GamePlayScript and
 * six empty panels, and the tests call LevelWin or LevelFail on it. Progress has to be stored
 * before Level() is called, and the script and panels can be used only after it. The test
 * framework makes a new instance for each case, so cases do not share a world.
 */
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.Screens;

public class LevelEndTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    private const float Frame = TestGame.Frame;

    /// <summary>
    /// This and the panels are filled in when Level() builds the scene, so neither is usable before
    /// that.
    /// </summary>
    private GamePlayScript script = null!;
    private SceneObject[] popups = [];

    /// <summary>
    /// The scene is registered on the first call only; later calls load it again, which is how a
    /// test plays several levels in one world. The single step lets the new scene start.
    /// </summary>
    private void Level()
    {
        if (World.Scenes.IndexOf("level") >= 0)
        {
            World.Scenes.Load("level");
            World.Step(Frame);
            return;
        }
        TestGame.AddScene(World, "level", w =>
        {
            w.CreateObject("reset").AddComponent<ResetVariables>();
            popups = Enumerable.Range(0, 6).Select(i =>
            {
                var p = w.CreateObject($"popup{i}");
                p.SetActive(false);
                return p;
            }).ToArray();
            script = w.CreateObject("GamePlay").AddComponent<GamePlayScript>(g => g.popups = popups);
        });
        World.Scenes.Load("level");
        World.Step(Frame);
    }

    /// <summary>
    /// By index: 1 is the failure panel, 2 the win panel, 3 the win panel of level 10 and 5 the
    /// rating request.
    /// </summary>
    private bool[] Shown => popups.Select(p => p.ActiveSelf).ToArray();

    /// <summary>
    /// The stored level rises only in rows where the level played equals it and is below 10. The
    /// fighter count can rise on an older level too: with level 6 stored, 5 becomes 6 but 4 stays
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 2, 2)]    // first win of level 1 after a fresh install
    [InlineData(10, 10, 8, 10, 8)] // the last level
    [InlineData(6, 3, 5, 6, 6)]    // an older level: the unlock rule still runs on "Level"
    [InlineData(6, 3, 4, 6, 4)]
    [InlineData(5, 2, 4, 5, 5)]
    [InlineData(9, 9, 8, 10, 8)]   // no fighter beyond the eighth
    public void A_win_unlocks_the_next_level_and_fighter_kind_as_the_rules_say(int level, int playing, int weapon, int levelAfter, int weaponAfter)
    {
        _ProgressStore.SetLevelNumber(level);
        _ProgressStore.SetCurrentLevelNumber(playing);
        _ProgressStore.SetWeapon(weapon);
        Level();
        script.LevelWin();
        Assert.Equal(levelAfter, _ProgressStore.GetLevelNumber());
        Assert.Equal(weaponAfter, _ProgressStore.GetWeapon());
        Assert.True(playing == 10 ? Shown[3] : Shown[2]);
        Assert.False(Shown[1]);
    }

    [Fact]
    public void The_level_freezes_a_tenth_of_a_game_second_after_its_end()
    {
        Level();
        // At double speed a real step of 0.02 s is 0.04 game seconds, still short of 0.1. The next
        // step adds 0.08, making 0.12, and the clock stops.
        script.Speed2x();
        script.LevelFail();
        Assert.True(GameManager.Instance.gameover);
        World.Step(0.02f);
        Assert.Equal(2f, World.Time.Scale);
        World.Step(0.04f);
        Assert.Equal(0f, World.Time.Scale);
    }

    [Fact]
    public void A_loss_vibrates_once_and_shows_only_the_failure_panel()
    {
        _ProgressStore.SetLevelNumber(3);
        _ProgressStore.SetCurrentLevelNumber(3);
        _ProgressStore.SetWeapon(2);
        Level();
        script.LevelFail();
        Assert.Equal(1, World.App.VibrationCount);
        Assert.Equal([false, true, false, false, false, false], Shown);
        Assert.Equal(3, _ProgressStore.GetLevelNumber());
        Assert.Equal(2, _ProgressStore.GetWeapon());
    }

    [Fact]
    public void Whichever_end_comes_first_decides_and_the_other_shows_no_panel()
    {
        _ProgressStore.SetLevelNumber(1);
        _ProgressStore.SetCurrentLevelNumber(1);
        Level();
        script.LevelFail();
        script.LevelWin();
        // The win flag is still set by the later call, but the panel and the stored level keep to
        // the loss that came first.
        Assert.True(GameManager.Instance.win);
        Assert.Equal([false, true, false, false, false, false], Shown);
        Assert.Equal(1, _ProgressStore.GetLevelNumber());
    }

    [Fact]
    public void Every_third_win_of_a_run_asks_for_a_rating_until_the_game_is_rated()
    {
        // Level 2 is played with level 10 stored, so no win here unlocks a level or shows the last
        // level's panel.
        _ProgressStore.SetLevelNumber(10);
        _ProgressStore.SetCurrentLevelNumber(2);
        var prompts = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            Level();
            script.LevelWin();
            prompts.Add(Shown[5]);
        }
        Assert.Equal([false, false, true, false, false, true], prompts);

        _ProgressStore.SetRateUs(1);
        // Wins seven to nine: the ninth would have asked again had the game not been rated, so
        // three rounds are needed.
        for (var i = 0; i < 3; i++)
        {
            Level();
            script.LevelWin();
            Assert.False(Shown[5]);
        }
    }

    public void Dispose() => game.Dispose();
}
