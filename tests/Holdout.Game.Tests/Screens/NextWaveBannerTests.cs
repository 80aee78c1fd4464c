/*
 * Plays the opening of level 1 and checks that the banner waits for the first fighter, then shows
 * countdown, zombie count and kinds, and goes once the wave starts.
 */
using Holdout.Game.Screens;
using Holdout.Game.Waves;

namespace Holdout.Game.Tests.Screens;

public sealed class NextWaveBannerTests
{
    [Fact]
    public void Between_waves_the_banner_counts_down_to_the_next_wave_and_names_its_kinds_and_it_goes_when_the_wave_comes()
    {
        using var g = new TestGame(level: 1);
        var banner = g.World.FindFirst<NextWaveBanner>()!;
        g.Frames(5);
        Assert.False(banner.banner!.ActiveSelf, "shown before any fighter was bought");

        g.Buy(0);
        g.Frames(5);
        Assert.True(banner.banner.ActiveSelf);
        var spawner = g.World.FindFirst<WaveSpawner>()!;
        var wave = spawner.waves[0];
        // The countdown runs from the level's start; the wave comes when it ends and a fighter stands.
        Assert.Matches($"^Wave 1 of {spawner.waves.Length} in [1-5] s\n{wave.count} zombies$", banner.title!.Value);
        // One slot is up for each kind in the wave, and the labels follow the order of this list.
        var kinds = NextWaveBanner.KindsOf(wave);
        Assert.Equal(kinds.Count, banner.slots.Count(s => s!.SceneObject.ActiveSelf));
        Assert.StartsWith(NextWaveBanner.Title(kinds[0].Kind) + "\n~", banner.labels[0]!.Value, StringComparison.Ordinal);

        // Six seconds outlast the countdown, which the pattern above holds to five at most.
        g.Run(6f);
        Assert.False(banner.banner.ActiveSelf, "still shown while the wave walks in");
        Assert.All(banner.portraits, c => Assert.False(c.Enabled));
    }
}
