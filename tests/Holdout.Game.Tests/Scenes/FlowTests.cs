/*
 * Walks through the game's opening screens by tapping widgets, from the main menu's policy and
 * consent panels to level 1 in play. Each tap is followed by enough steps for the next panel or
 * scene to arrive, so the order and the waits matter. The win is then called directly instead of
 * being played out.
 */
using Holdout.Game.Scenes;
using Holdout.Game.State;

namespace Holdout.Game.Tests.Scenes;

public class FlowTests
{
    [Fact]
    public void A_fresh_install_goes_from_the_policy_through_level_selection_into_level_one_and_its_win_unlocks_level_two()
    {
        using var game = new TestGame();
        var (world, input, taps) = (game.World, game.Input, game.Taps);
        world.Scenes.Load(GameScenes.MainMenu);
        input.Step();
        input.Steps(90);
        Assert.True(taps.Ui(world.Find("Accept")), "the policy panel is not up");
        input.Steps(30);
        Assert.True(taps.Ui(world.Find("Agree")), "the consent panel is not up");
        input.Steps(30);
        Assert.True(taps.Ui(world.Find("PlayButton")));
        input.Steps(90);
        Assert.Equal(GameScenes.LevelSelection, world.Scenes.Active.Name);
        Assert.Equal((1, 1), (_ProgressStore.GetLevelNumber(), _ProgressStore.GetCurrentLevelNumber()));

        Assert.True(taps.Ui(world.Find("LevelButton1")));
        input.Step();
        Assert.True(taps.Ui(world.Find("ContinueButton")));
        // 240 steps in all, to cover the wait between Continue and the level's scene.
        input.Steps(60 * 3 + 60);
        Assert.Equal(GameScenes.DayGamePlay, world.Scenes.Active.Name);
        Assert.True(world.Find("Level1")?.ActiveInHierarchy);

        Holdout.Game.Screens.GamePlayScript.Static!.LevelWin();
        // Winning level 1 raises both the level number and the weapon number to 2.
        Assert.Equal((2, 2), (_ProgressStore.GetLevelNumber(), _ProgressStore.GetWeapon()));
    }
}
