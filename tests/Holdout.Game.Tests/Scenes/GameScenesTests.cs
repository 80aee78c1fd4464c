using Holdout.Platform;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Scenes;

public class GameScenesTests
{
    [Fact]
    public void The_four_scenes_are_registered_with_their_build_indices()
    {
        using var game = new GameWorld();
        GameScenes.Register(game.World);
        Assert.Equal(4, game.World.Scenes.Count);
        Assert.Equal(["0_MainMenu", "1_LevelSelection", "2_DayGamePlay", "3_NightGamePlay"], Enumerable.Range(0, 4).Select(i => game.World.Scenes.NameOf(i)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Every_scene_loads_with_a_main_camera_its_look_and_a_cover_that_fades_away(int index, bool night)
    {
        using var game = new GameWorld();
        GameScenes.Register(game.World);
        game.World.Scenes.Load(index);
        game.World.Step(0.02f);
        Assert.NotNull(Camera.MainOf(game.World));
        Assert.Equal(night, SceneLook.Of(game.World).Night);
        // The menus clear their cover a moment after they open (0.3 s at most), in one second.
        game.World.RunFor(1.4f, 0.02f);
        var cover = Assert.Single(game.World.FindAll<CanvasGroup>());
        Assert.Equal(0f, cover.Alpha);
        Assert.False(cover.BlocksRaycasts);
        Assert.Empty(game.World.Log.Errors);
    }
}
