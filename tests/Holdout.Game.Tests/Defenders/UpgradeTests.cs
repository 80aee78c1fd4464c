using Holdout.Game.Combat;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;

namespace Holdout.Game.Tests.Defenders;

public class UpgradeTests
{
    [Fact]
    public void An_upgrade_is_refused_without_the_money_the_second_costs_its_own_price_and_there_is_no_third()
    {
        using var b = new TestGame(level: 1);
        var pistol = FighterKinds.All[0];
        Assert.NotEqual(pistol.FirstUpgrade, pistol.SecondUpgrade);
        var f = b.Buy(2);
        var weapon = f.GetComponent<FireHandler>()!;
        var panel = f.GetComponent<PlayerUpgradion>()!;
        var rate = weapon.fireRate;
        b.Run(0.5f);
        b.TapRing(0);
        b.TapRing(2);
        Assert.Equal($"{pistol.FirstUpgrade} $", panel.upgradeText!.Value);

        // A dollar short: nothing happens.
        _ProgressStore.SetCurrentDollars(pistol.FirstUpgrade - 1);
        Assert.True(b.Taps.Ui(panel.upgradeButton));
        Assert.Equal((rate, pistol.FirstUpgrade - 1, 0), (weapon.fireRate, b.Dollars, panel.UpgradesDone));

        // The first at its price; the button then asks the second price, and refuses short of it.
        _ProgressStore.SetCurrentDollars(pistol.FirstUpgrade + pistol.SecondUpgrade - 1);
        Assert.True(b.Taps.Ui(panel.upgradeButton));
        Assert.Equal((rate * 2, pistol.SecondUpgrade - 1, 1), (weapon.fireRate, b.Dollars, panel.UpgradesDone));
        Assert.Equal($"{pistol.SecondUpgrade} $", panel.upgradeText.Value);
        Assert.True(b.Taps.Ui(panel.upgradeButton));
        Assert.Equal((rate * 2, pistol.SecondUpgrade - 1, 1), (weapon.fireRate, b.Dollars, panel.UpgradesDone));

        // The second at its own price, exactly what the player has; then the button goes and a third
        // is refused however rich.
        _ProgressStore.SetCurrentDollars(pistol.SecondUpgrade);
        Assert.True(b.Taps.Ui(panel.upgradeButton));
        Assert.Equal((rate * 4, 0, 2), (weapon.fireRate, b.Dollars, panel.UpgradesDone));
        Assert.False(panel.upgradeButton!.ActiveInHierarchy);
        _ProgressStore.SetCurrentDollars(5000);
        panel.Upgrade();
        Assert.Equal((rate * 4, 5000, 2), (weapon.fireRate, b.Dollars, panel.UpgradesDone));
    }
}
