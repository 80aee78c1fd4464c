/*
 * Checks that the camera of each level frames what the player must see, at two window sizes.
 * LevelsAndSizes pairs every level with both sizes; the test opens that level, takes its data from
 * ContentCheck, and projects spawn points and rings through the main camera. Spawn points are
 * compared in pixels with the laid-out HUD, rings in fractions of the screen.
 */
using System.Numerics;
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class LevelFramingTests
{
    public static TheoryData<int, int, int> LevelsAndSizes()
    {
        var data = new TheoryData<int, int, int>();
        for (var level = 1; level <= LevelFile.LevelCount; level++)
        {
            data.Add(level, 1280, 720);
            data.Add(level, 1024, 600);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void Where_zombies_enter_shows_clear_of_the_hud_and_every_ring_is_on_screen(int level, int width, int height)
    {
        using var game = new TestGame(level, width: width, height: height);
        var world = game.World;
        var data = ContentCheck.CheckAll().Levels.Single(l => l.Level == level);
        var cam = Camera.MainOf(world)!;
        var nodes = world.Ui.LayOut();
        // First throws if a bar is missing, so renaming one of these HUD objects fails the test
        // instead of skipping its check.
        var bars = new[] { "TopBar", "SpeedBar", "StoryButton" }.Select(n => nodes.First(x => x.Object.Name == n).Rect).ToList();
        foreach (var spawn in data.SpawnPoints)
        {
            // A zombie stands about 2.5 m tall: its feet and its head must both show.
            foreach (var height3 in new[] { 0f, 2.5f })
            {
                // Level positions are flat: their Y is the world's Z, and the height is put in
                // between.
                var p = cam.WorldToScreenPoint(new Vector3(spawn.Position.X, height3, spawn.Position.Y));
                var at = new Vector2(p.X, p.Y);
                // A positive Z means the point lies in front of the camera; a point behind it
                // could still project to plausible pixels.
                Assert.True(p.Z > 0 && at.Y < height && at.Y > 0, $"level {level}: the spawn point {spawn.Position} is off screen at {at}");
                Assert.All(bars, bar => Assert.False(bar.Contains(at), $"level {level}: the spawn point {spawn.Position} is under a HUD bar at {at}"));
            }
        }
        foreach (var ring in data.Rings)
        {
            var p = cam.WorldToViewportPoint(new Vector3(ring.X, 0, ring.Y));
            // Viewport fractions, so the margin scales with the window: 0.04 is about 51 pixels at
            // a width of 1280 and 41 at 1024.
            Assert.InRange(p.X, 0.04f, 0.96f);
            Assert.InRange(p.Y, LevelFraming.RingBottom, 0.8f);
        }
    }
}
