using Holdout.Game.Scenes;
using Holdout.Game.State;

namespace Holdout.Game.Tests.Scenes;

public class FlowTests
{
    [Fact]
    public void A_fresh_install_goes_from_the_menu_through_level_selection_into_level_one_and_its_win_unlocks_level_two()
    {
        using var game = new TestGame();
        var (world, input, taps) = (game.World, game.Input, game.Taps);
        world.Scenes.Load(GameScenes.MainMenu);
        input.Step();
        input.Steps(80);
        Assert.True(taps.Ui(world.Find("PlayButton")));
        input.Steps(80);
        Assert.Equal(GameScenes.LevelSelection, world.Scenes.Active.Name);
        Assert.Equal((1, 1), (_ProgressStore.GetLevelNumber(), _ProgressStore.GetCurrentLevelNumber()));

        Assert.True(taps.Ui(world.Find("Level1")));
        input.Steps(80);
        Assert.Equal(GameScenes.DayGamePlay, world.Scenes.Active.Name);
        Assert.True(world.Find("Level1")?.ActiveInHierarchy);

        Holdout.Game.Screens.GamePlayScript.Static!.LevelWin();
        Assert.Equal((2, 2), (_ProgressStore.GetLevelNumber(), _ProgressStore.GetWeapon()));
    }
}
