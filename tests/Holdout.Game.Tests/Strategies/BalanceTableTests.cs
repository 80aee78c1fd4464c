using Holdout.Game.Autoplay;
using static Holdout.Game.Autoplay.BalanceTable;

namespace Holdout.Game.Tests.Strategies;

public class BalanceTableTests
{
    [Theory]
    [InlineData("1-10", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData("3", new[] { 3 })]
    [InlineData("2,5,7", new[] { 2, 5, 7 })]
    [InlineData("7-9, 1", new[] { 1, 7, 8, 9 })]
    [InlineData("3,3,2-3", new[] { 2, 3 })]
    public void A_list_of_levels_names_each_level_once_in_order(string text, int[] levels) =>
        Assert.Equal(levels, ParseLevels(text));

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("11")]
    [InlineData("5-3")]
    [InlineData("1-2-3")]
    [InlineData("1-")]
    [InlineData("a")]
    [InlineData("-1")]
    [InlineData("1,,2")]
    public void A_list_that_names_no_playable_level_is_refused(string text) => Assert.Null(ParseLevels(text));

    private static Run Play(string outcome, int dollars, int earned, int standing, int bought = 5, int lost = 0, double seconds = 300) =>
        new(4, Strategy.Reference, 1, outcome, dollars, earned, standing, bought, lost, 0, seconds);

    [Fact]
    public void The_difficulty_rises_with_every_loss_and_every_fallen_fighter()
    {
        var rows = Summarise(
        [
            // Nobody lost: everything the level paid is still in hand or on the rings.
            Play("won", 1200, 3000, 1800) with { Seed = 1 },
            // A fighter worth 600 fell: a fifth of what the level paid is gone.
            Play("won", 600, 3000, 1800, lost: 1) with { Seed = 2 },
            Play("lost", 100, 2000, 0, lost: 5, seconds: 200) with { Seed = 3 },
            Play("lost", 300, 2000, 0, lost: 5, seconds: 100) with { Seed = 4 },
        ]);
        var row = Assert.Single(rows);
        Assert.Equal((4, Strategy.Reference, 4, 2), (row.Level, row.Strategy, row.Runs, row.Wins));
        // 100 × (1 − ½ × mean(1, 0.8)) = 55.
        Assert.Equal(55.0, row.Difficulty);
        Assert.Equal(450, row.MedianDollars);
        Assert.Equal(3, row.MedianLost);
        Assert.Equal(250, row.MedianSeconds);
    }

    [Fact]
    public void A_level_always_lost_is_100_and_one_always_won_without_loss_is_0()
    {
        var rows = Summarise(
        [
            Play("lost", 0, 900, 0) with { Level = 1, Seed = 1 },
            Play("unfinished", 0, 900, 300) with { Level = 1, Seed = 2 },
            Play("won", 400, 1000, 600) with { Level = 2, Seed = 1 },
            Play("won", 0, 1000, 1000) with { Level = 2, Seed = 2 },
        ]);
        Assert.Equal([100.0, 0.0], rows.Select(r => r.Difficulty));
    }

    [Theory]
    // wounds, closeness, expected difficulty of a level won on every play with nobody lost
    [InlineData(0.0, 0.0, 0.0)]
    // A quarter of the fighters' health bitten off: a quarter of the room gone.
    [InlineData(0.25, 0.0, 25.0)]
    // Zombies came on average 40 % of the way into the danger zone.
    [InlineData(0.0, 0.4, 40.0)]
    // Both at once: the room left is what both leave, 0.75 × 0.6.
    [InlineData(0.25, 0.4, 55.0)]
    // Out-of-range readings are held to 0..1, never a figure below 0 or above 100.
    [InlineData(-0.5, 1.5, 100.0)]
    public void A_level_won_without_loss_still_reads_as_hard_when_the_line_was_bitten_or_reached(double wounds, double closeness, double difficulty)
    {
        var row = Assert.Single(Summarise([Play("won", 1200, 3000, 1800) with { Wounds = wounds, Closeness = closeness }]));
        Assert.Equal(difficulty, row.Difficulty, 6);
    }

    [Fact]
    public void Pressure_counts_only_in_won_plays_and_multiplies_with_the_margin()
    {
        var rows = Summarise(
        [
            // A fifth of the dollars lost with a fallen fighter, and half the health bitten: 0.8 × 0.5 room.
            Play("won", 600, 3000, 1800, lost: 1) with { Seed = 1, Wounds = 0.5 },
            // A lost play is no room at all, however far off it kept the zombies for a while.
            Play("lost", 0, 2000, 0, lost: 5) with { Seed = 2, Wounds = 0.1, Closeness = 0 },
        ]);
        // 100 × (1 − ½ × 0.4) = 80.
        Assert.Equal(80.0, Assert.Single(rows).Difficulty, 6);
    }

    [Fact]
    public void A_worker_line_reads_back_as_the_play_it_reports()
    {
        var play = new Run(9, Strategy.Thrifty, 17, "lost", 150, 21000, 0, 40, 40, 0, 612.25, 2, Wounds: 0.8125, Closeness: 1.0 / 3);
        Assert.Equal(play, Run.Parse(play.ToLine()));
    }

    [Fact]
    public void The_table_and_its_csv_have_one_line_per_level_and_strategy()
    {
        var rows = Summarise([Play("won", 100, 1000, 900), Play("won", 100, 1000, 900) with { Strategy = Strategy.Random }]);
        var csv = Csv(rows).TrimEnd().Split('\n');
        Assert.Equal(3, csv.Length);
        Assert.Equal("4,reference,1,1,1,100,0,300.0,0.0", csv[1]);
        Assert.Contains("    4  random ", Table(rows), StringComparison.Ordinal);
    }
}

/// <summary>The built-in players, each for the first minute of level 1: what they buy and what they leave alone.</summary>
public class StrategyTests
{
    private static (PlayResult Result, List<string> Fighters) FirstMinute(Strategy strategy, ulong seed = 1)
    {
        var fighters = new List<string>();
        var r = HeadlessRun.Play(1, seed, strategy, 60f, w =>
        {
            fighters.Clear();
            fighters.AddRange(w.FindAllWithTag("Player").Select(f => f.Name));
        });
        return (r, fighters);
    }

    [Fact]
    public void The_neglectful_player_buys_one_pistol_and_nothing_more()
    {
        var (r, fighters) = FirstMinute(Strategy.Neglectful);
        Assert.Equal(1, r.FightersBought);
        Assert.Equal(0, r.UpgradesBought);
        Assert.True(fighters.Count <= 1);
        Assert.All(fighters, f => Assert.Equal("PistolPolice(Clone)", f));
        Assert.Equal(0, r.Errors);
    }

    [Fact]
    public void The_thrifty_player_fills_five_rings_with_the_cheapest_kind_and_never_upgrades()
    {
        var kinds = new HashSet<string>();
        var most = 0;
        var r = HeadlessRun.Play(2, 1, Strategy.Thrifty, 240f, w =>
        {
            var standing = w.FindAllWithTag("Player");
            kinds.UnionWith(standing.Select(f => f.Name));
            most = Math.Max(most, standing.Count);
        });
        Assert.Equal(5, most);
        Assert.Equal(["PistolPolice(Clone)"], kinds);
        Assert.Equal(0, r.UpgradesBought);
        Assert.Equal(0, r.Errors);
    }

    [Theory]
    // stronger, weaker: the reference player buys by reach and harm, not by price
    [InlineData("Plasma gun", "Flamethrower")]
    [InlineData("AK-47", "Flamethrower")]
    [InlineData("SWAT Colt", "Shotgun")]
    [InlineData("Sniper", "Plasma gun")]
    [InlineData("Machine gun", "Pistol")]
    public void The_reference_player_ranks_a_kind_that_hits_harder_from_further_above_a_dearer_short_one(string stronger, string weaker)
    {
        float Of(string title) => AutoPlayer.Strength(Holdout.Game.Scenes.Kinds.FighterKinds.All.Single(k => k.Title == title));
        Assert.True(Of(stronger) > Of(weaker), $"{stronger} {Of(stronger)} should outrank {weaker} {Of(weaker)}");
    }

    [Fact]
    public void The_random_player_plays_the_same_way_for_the_same_seed()
    {
        var a = FirstMinute(Strategy.Random, 3);
        var b = FirstMinute(Strategy.Random, 3);
        Assert.Equal(a.Result with { RealSeconds = 0 }, b.Result with { RealSeconds = 0 });
        Assert.Equal(a.Fighters, b.Fighters);
        Assert.True(a.Result.FightersBought >= 1);
    }
}
