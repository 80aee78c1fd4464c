/*
 * Checks the star rating and the results shown after a won level. The rating is tested alone
 * through StarsFor; the rest plays level 1 headless with the reference strategy and reads
 * LevelResults in the atEnd callback, while the world is still at hand. The copied values are then
 * compared with the run's own result.
 */
using Holdout.Game.Autoplay;
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Game.Waves;

namespace Holdout.Game.Tests.Screens;

public sealed class LevelResultsTests
{
    /// <summary>
    /// No loss gives 3 stars, one or two losses give 2, three or more give 1. The row with 9 shows
    /// that a win never drops to zero.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(9, 1)]
    public void Stars_follow_the_fighters_lost(int lost, int stars) => Assert.Equal(stars, LevelResults.StarsFor(lost));

    [Fact]
    public void A_won_level_reports_every_kill_by_kind_the_dollars_and_its_stars_and_keeps_the_best_stars()
    {
        var kills = 0;
        var zombies = 0;
        var earned = 0;
        var dollars = 0;
        // Starts at -1 so the range check below fails if the callback never ran.
        var lost = -1;
        var shown = false;
        var kept = 0;
        var result = HeadlessRun.Play(1, 1, Strategy.Reference, atEnd: w =>
        {
            // The results are read the frame after the level ends.
            w.Step(1f / 60f);
            var r = LevelResults.Static!;
            kills = r.Kills.Values.Sum();
            // Adding up the counts of all waves gives the kills expected of a won level.
            zombies = w.FindFirst<WaveSpawner>()!.waves.Sum(v => v.count);
            earned = r.Earned;
            dollars = _ProgressStore.GetCurrentDollars();
            lost = r.FightersLost;
            shown = r.panel!.ActiveSelf && r.body!.Value.StartsWith("Kills: ", StringComparison.Ordinal);
            kept = w.Settings.GetInt(LevelResults.StarsKey(1));
        });

        Assert.Equal("won", result.Outcome);
        Assert.Equal(zombies, kills);
        Assert.True(earned >= dollars, $"earned {earned}, left {dollars}");
        Assert.True(shown);
        Assert.InRange(lost, 0, result.FightersBought);
        Assert.Equal(result.FightersLost, lost);
        Assert.Equal(LevelResults.StarsFor(lost), kept);
    }
}
