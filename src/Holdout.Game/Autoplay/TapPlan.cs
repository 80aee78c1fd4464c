using Holdout.Game.Defenders;
using Holdout.Platform;

namespace Holdout.Game.Autoplay;

/// <summary>
/// The taps a built-in player has decided on, one a frame: a purchase (ring, buy button, kind) or an
/// upgrade (the fighter's ring, its upgrade button). A tap that cannot be made spoils the rest.
/// </summary>
public sealed class TapPlan(World world, Taps taps)
{
    private readonly Queue<Func<bool>> steps = new();

    /// <summary>In the middle of a purchase or an upgrade (a tap of it is still to come).</summary>
    public bool Busy => steps.Count > 0;

    /// <summary>Makes the next tap, if one is planned; false when there was nothing to do this frame.</summary>
    public bool RunNext()
    {
        if (steps.Count == 0)
        {
            return false;
        }
        if (!steps.Dequeue()())
        {
            steps.Clear();
        }
        return true;
    }

    public void Buy(AddFighter shop, RingBehaviour ring, int kind, Action bought)
    {
        steps.Enqueue(() => taps.World(ring.Transform.Position));
        steps.Enqueue(() => taps.Ui(shop.fighterButton));
        steps.Enqueue(() => taps.Ui(Scenes.ShopPanel.KindButton(world, kind)));
        steps.Enqueue(() =>
        {
            bought();
            return true;
        });
    }

    public void Upgrade(RingBehaviour ring, PlayerUpgradion up, Action upgraded)
    {
        steps.Enqueue(() => SelectFighter(ring));
        steps.Enqueue(() => taps.Ui(up.upgradeButton));
        steps.Enqueue(() =>
        {
            upgraded();
            return true;
        });
    }

    /// <summary>A first tap on a fighter's ring selects it and shows its panel.</summary>
    private bool SelectFighter(RingBehaviour ring)
    {
        if (ring.isClicked)
        {
            // A tap now would be a second tap, which does nothing on a fighter's ring; the tap after it is a first tap.
            return taps.World(ring.Transform.Position) && taps.World(ring.Transform.Position);
        }
        return taps.World(ring.Transform.Position);
    }
}
