/*
 * Opens the gallery scene and checks its cast, the animations each stand cycles through and the
 * switch between day and night looks. Gallery registers the scene, loads it and steps once before
 * a test looks for its objects; the test disposes the game.
 */
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class GallerySceneTests
{
    private static TestGame Gallery()
    {
        var game = new TestGame();
        GalleryScene.Register(game.World);
        game.World.Scenes.Load(GalleryScene.Name);
        game.World.Step(1f / 60f);
        return game;
    }

    /// <summary>
    /// The release matters: with the key still held, a second call would not be a new press.
    /// </summary>
    private static void PressN(TestGame game)
    {
        game.Input.Key(Key.N, true).Step();
        game.Input.Key(Key.N, false).Step();
    }

    [Fact]
    public void The_gallery_comes_after_the_four_game_scenes_and_shows_all_fourteen_characters()
    {
        using var game = Gallery();
        // Indexes start at zero, so 4 is the fifth place, after the four game scenes.
        Assert.Equal(4, game.World.Scenes.IndexOf(GalleryScene.Name));
        var stands = game.World.FindAll<GalleryStand>();
        Assert.Equal(14, stands.Count);
        Assert.Equal(8, stands.Count(s => s.States == GalleryScene.FighterStates));
        Assert.Equal(4, stands.Count(s => s.States == GalleryScene.ZombieStates));
        Assert.Single(stands, s => s.States == GalleryScene.DogClips);
        Assert.Single(stands, s => s.States == GalleryScene.GunmanStates);
    }

    [Fact]
    public void Every_character_plays_each_of_its_states_in_turn_without_an_error()
    {
        using var game = Gallery();
        var stands = game.World.FindAll<GalleryStand>();
        // The longest list sets the number of phases, so stands with fewer states wrap round: one
        // with three states shows its state 1 again in phase 4.
        var longest = stands.Max(s => s.States.Count);
        for (var phase = 0; phase < longest; phase++)
        {
            // Late in each phase, so the gunman's crouch has had time to turn into standing.
            game.World.RunFor(GalleryStand.Period * 0.9f, 1f / 60f);
            foreach (var s in stands)
            {
                var expected = s.States[phase % s.States.Count];
                Assert.True(s.Now() == expected, $"{s.Title} shows '{s.Now()}' in phase {phase}, not '{expected}'");
            }
            // Completes the period, so the next check falls at nine tenths of the following phase.
            game.World.RunFor(GalleryStand.Period * 0.1f, 1f / 60f);
        }
        Assert.Empty(game.World.Log.Errors);
    }

    [Fact]
    public void N_switches_between_the_day_and_night_looks_and_names_the_one_shown()
    {
        using var game = Gallery();
        // Found once by its text and then kept, so the later checks prove that this same label
        // changes.
        var label = game.World.FindAll<Text>().Single(t => t.Value is "Day look" or "Night look");
        Assert.False(SceneLook.Of(game.World).Night);
        Assert.Equal("Day look", label.Value);

        PressN(game);
        Assert.True(SceneLook.Of(game.World).Night);
        Assert.Equal("Night look", label.Value);

        PressN(game);
        Assert.False(SceneLook.Of(game.World).Night);
        Assert.Equal("Day look", label.Value);
    }
}
