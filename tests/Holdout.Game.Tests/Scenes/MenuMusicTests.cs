/*
 * Follows the menu music across scene loads. BgSoundController's instance and its audio source are
 * taken once in the main menu and must stay the same object through every later load. A day level
 * pauses that source and plays one of its own; returning to the menu resumes it at full volume.
 */
using Holdout.Game.Effects;
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class MenuMusicTests
{
    /// <summary>
    /// Picks out the music players by object name, which leaves other audio sources in the scene
    /// out of the count.
    /// </summary>
    private static List<AudioSource> Players(World world) =>
        world.FindAll<AudioSource>().Where(a => a.SceneObject.Name == "AudioSource").ToList();

    [Fact]
    public void The_menu_music_plays_on_through_both_menus_steps_aside_for_a_level_s_own_and_comes_back()
    {
        using var game = new TestGame();
        var world = game.World;
        world.Settings.SetInt("Policy", 1);
        world.Scenes.Load(GameScenes.MainMenu);
        game.Frames(10);
        var keeper = BgSoundController.Instance!;
        var music = keeper.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);

        foreach (var scene in new[] { GameScenes.LevelSelection, GameScenes.MainMenu, GameScenes.LevelSelection })
        {
            world.Scenes.Load(scene);
            game.Frames(10);
            Assert.Same(keeper, BgSoundController.Instance);
            // A second player here would mean that the newly loaded menu had started its own music
            // over the one carried along.
            Assert.Single(Players(world));
            Assert.True(music.IsPlaying && !music.IsSourcePaused, $"silent in {scene}");
        }

        world.Scenes.Load(GameScenes.DayGamePlay);
        game.Frames(10);
        // Paused is checked rather than stopped, because the same source has to carry on in the
        // menu afterwards.
        Assert.True(music.IsSourcePaused);
        var own = Assert.Single(Players(world), p => p != music);
        Assert.True(own.IsPlaying);
        Assert.Equal(0.2f, own.Volume);

        world.Scenes.Load(GameScenes.MainMenu);
        game.Frames(10);
        Assert.False(music.IsSourcePaused);
        Assert.Equal(1f, music.Volume);
    }
}
