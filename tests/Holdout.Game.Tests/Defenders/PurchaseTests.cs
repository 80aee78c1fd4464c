/*
 * Drives purchases through a whole test game and checks the three records of one that must agree:
 * the dollars, the fighter count and the tagged objects in the world. One test buys again after a
 * death, the other makes the template throw during the build.
 */
using Holdout.Game.Combat;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.Defenders;

public class PurchaseTests
{
    [Fact]
    public void After_the_newest_fighter_dies_the_next_purchase_stands_on_the_field_and_counts()
    {
        // The three purchases take 900 of the 1200 dollars, leaving exactly the 300 that the
        // fourth one needs.
        using var b = new TestGame(level: 1);
        _ProgressStore.SetCurrentDollars(1200);
        b.Buy(0);
        b.Buy(1);
        var newest = b.Buy(2);
        newest.GetComponent<EnemyTarget>()!.TakeDamage(10_000f);
        b.Run(0.5f);
        Assert.False(newest.Exists);
        Assert.Equal(2, b.State.CountFighters);

        var dollars = b.Dollars;
        var again = b.Buy(2);
        Assert.Equal(dollars - 300, b.Dollars);
        Assert.Equal(3, b.State.CountFighters);
        // Only objects without a parent are counted, so a tagged child cannot inflate the number.
        Assert.Equal(3, b.World.FindAllWithTag("Player").Count(p => p.Transform.Parent is null));
        Assert.Equal("PistolPolice(Clone)", again.Name);
    }

    [Fact]
    public void A_fighter_that_fails_to_build_costs_nothing_and_leaves_the_shop_open()
    {
        // With rethrow off the build exception ends up in the world's log, where the last
        // assertion reads it.
        using var b = new TestGame(level: 1, rethrow: false);
        b.Shop.fighters[0] = new ObjectTemplate("PistolPolice", _ => throw new InvalidOperationException("no gun"));
        b.TapRing(2);
        Assert.True(b.Taps.Ui(b.Shop.fighterButton));
        Assert.True(b.Taps.Ui(b.KindButton(0)));
        b.Frames(2);

        Assert.Equal(500, b.Dollars);
        Assert.Equal(0, b.State.CountFighters);
        Assert.False(b.State.isPlayerMade);
        Assert.False(b.Shop.LastPurchaseAffordable);
        Assert.Empty(b.World.FindAllWithTag("Player"));
        Assert.Empty(b.World.FindAllWithTag("Enemy"));
        Assert.Equal(["The template 'PistolPolice' failed to build: InvalidOperationException: no gun"], LoggedErrors.Take(b.World));
    }
}
