using Holdout.Game.Autoplay;

namespace Holdout.Game.Tests.Battle;

/// <summary>
/// Headless play leaves bodies unposed and the portraits' stands empty; that must not change a single
/// figure of the play.
/// </summary>
public class HeadlessPosingTests
{
    [Theory]
    [InlineData(1, 3UL)]
    [InlineData(6, 11UL)]
    public void The_same_seed_gives_the_same_outcome_line_with_posing_on_and_off(int level, ulong seed)
    {
        var posed = HeadlessRun.Play(level, seed, posing: true);
        var unposed = HeadlessRun.Play(level, seed, posing: false);

        Assert.NotEqual("unfinished", posed.Outcome);
        Assert.Equal(0, posed.Errors);
        Assert.Equal(posed.ToJson(), unposed.ToJson());
    }
}
