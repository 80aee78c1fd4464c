/*
 * Pins the shop's price list and the order of the fighter kinds, so that index 0 pairs 300 with
 * PistolPolice and index 7 pairs 2500 with SniperPolice.
 */
using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Kinds;

namespace Holdout.Game.Tests.Defenders;

public class ShopPriceTests
{
    [Fact]
    public void The_shop_sells_the_eight_kinds_in_unlock_order_at_their_fixed_prices()
    {
        Assert.Equal([300, 500, 700, 1000, 1300, 1500, 1800, 2500], AddFighter.Prices);
        Assert.Equal(
            ["PistolPolice", "SwatColtPolice", "ShotGunPolice", "MachineGunPolice", "AK47Police", "PlasmaGunPolice", "FlameGunPolice", "SniperPolice"],
            FighterKinds.All.Select(k => k.Name));
    }
}
