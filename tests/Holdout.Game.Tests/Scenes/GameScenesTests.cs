/*
 * Checks the registered scenes and the way into a level, each test in a TestGame of its own.
 * Scenes are loaded by index or through GameScenes.EnterLevel, then stepped with a fixed frame
 * time before their camera, look, cover and log are read. Progress goes in through the world's
 * settings and is read back through the static _ProgressStore. The last test covers the static
 * references that the game classes keep, which must be set while a level world lives and null once
 * it is disposed.
 */
using Holdout.Game.Defenders;
using Holdout.Game.Scenes;
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class GameScenesTests
{
    [Fact]
    public void The_four_scenes_are_registered_with_their_build_indices()
    {
        using var game = new TestGame();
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
        using var game = new TestGame();
        game.World.Scenes.Load(index);
        game.World.Step(0.02f);
        // One step is enough for the camera and the look; the cover needs the longer run below.
        Assert.NotNull(Camera.MainOf(game.World));
        Assert.Equal(night, SceneLook.Of(game.World).Night);
        // The menus clear their cover a moment after they open (0.3 s at most), in one second.
        game.World.RunFor(1.4f, 0.02f);
        var cover = Assert.Single(game.World.FindAll<CanvasGroup>());
        Assert.Equal(0f, cover.Alpha);
        Assert.False(cover.BlocksRaycasts);
        Assert.Empty(game.World.Log.Errors);
    }

    [Theory]
    [InlineData(0, 2, 1, GameScenes.NightGamePlay)]
    [InlineData(0, 7, 1, GameScenes.DayGamePlay)]
    [InlineData(5, 2, 5, GameScenes.NightGamePlay)]
    public void Entering_a_level_chooses_it_keeps_what_is_unlocked_and_plays_odd_levels_by_day(int unlocked, int level, int unlockedAfter, string scene)
    {
        using var game = new TestGame();
        if (unlocked > 0)
        {
            // Written only for a positive value, so the rows with 0 also check that progress
            // starts at level 1 when nothing is stored.
            game.World.Settings.SetInt(_ProgressStore.LevelKey, unlocked);
        }
        // Entering a level changes the current level but not the unlocked one: with 5 unlocked,
        // entering 2 leaves 5 and 2.
        GameScenes.EnterLevel(game.World, level);
        game.World.Step(0.02f);
        Assert.Equal(scene, game.World.Scenes.Active.Name);
        Assert.Equal(unlockedAfter, _ProgressStore.GetLevelNumber());
        Assert.Equal(level, _ProgressStore.GetCurrentLevelNumber());
    }

    [Fact]
    public void A_level_world_that_ends_leaves_no_class_wide_reference_behind()
    {
        // Disposed by hand, because the second check has to run after the world has ended.
        var game = new TestGame(level: 1);
        // Without this check the one after Dispose would also pass if the references had never
        // been set.
        Assert.All(ClassWide(), r => Assert.NotNull(r.Value));

        game.Dispose();
        Assert.All(ClassWide(), r => Assert.True(r.Value is null, $"{r.Name} outlived its world"));
    }

    /// <summary>
    /// Reads the static references afresh on each call, so the calls before and after Dispose see
    /// different values. A class that gains such a reference has to be added here to be covered.
    /// </summary>
    private static (string Name, object? Value)[] ClassWide() =>
    [
        (nameof(Game_Controller), Game_Controller.Static),
        (nameof(FadeScript), FadeScript.Static),
        (nameof(AddFighter), AddFighter.Static),
        (nameof(GamePlayScript), GamePlayScript.Static),
        (nameof(TotalRings), TotalRings.Static),
    ];
}
