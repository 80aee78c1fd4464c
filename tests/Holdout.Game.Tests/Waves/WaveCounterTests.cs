/*
 * Enters a level from saved progress and checks that the level's file, its spawner, the shared
 * game state and the shop's wave text agree on the number of waves. Saved numbers outside 1 to 10
 * are expected to play the nearest level.
 */
using Holdout.Game.Content;
using Holdout.Game.Waves;

namespace Holdout.Game.Tests.Waves;

public class WaveCounterTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 7)]
    [InlineData(8, 8)]
    [InlineData(9, 9)]
    [InlineData(10, 10)]
    [InlineData(0, 1)] // hand-edited progress plays the nearest level, and counts its waves
    [InlineData(37, 10)]
    public void The_wave_counter_counts_the_waves_the_level_plays(int saved, int played)
    {
        using var b = new TestGame(level: saved);
        var waves = LevelFile.Load(Path.Combine(LevelFile.DefaultFolder, LevelFile.FileName(played)), [])!.Waves.Count;
        Assert.True(b.World.Find($"Level{played}")?.ActiveSelf);
        // Single also fails the test unless exactly one spawner is enabled.
        Assert.Equal(waves, b.World.FindAll<WaveSpawner>().Single(s => s.IsActiveAndEnabled).waves.Length);
        Assert.Equal(waves, b.State.MaxWaves);
        Assert.EndsWith($"/ {waves}", b.Shop.waveText!.Value, StringComparison.Ordinal);
    }
}
