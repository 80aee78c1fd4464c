using Holdout.Game.Defenders;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Autoplay;

/// <summary>
/// A player that plays a level only through the taps a person would make: a free ring, the buy
/// button, a kind in the shop, a fighter's ring and its upgrade button. It buys the strongest kind it
/// can afford until five fighters stand, and spends what comes in after that on upgrades.
/// </summary>
public sealed class AutoPlayer : IHeadlessPlayer
{
    private readonly World world;
    private readonly ScriptedInput input;
    private readonly Taps taps;
    private readonly TapPlan plan;
    private float nextThink;

    public AutoPlayer(World world, ScriptedInput input)
    {
        this.world = world;
        this.input = input;
        taps = new Taps(world, input);
        plan = new TapPlan(world, taps);
    }

    /// <summary>In the middle of a purchase or an upgrade (a tap of it is still to come).</summary>
    public bool Busy => plan.Busy;

    public int FightersBought { get; private set; }
    public int UpgradesBought { get; private set; }

    /// <summary>One frame: at most one click, then the world steps.</summary>
    public void Step()
    {
        if (plan.RunNext())
        {
            return;
        }
        if (world.Time.RealElapsed >= nextThink)
        {
            nextThink = world.Time.RealElapsed + 0.25f;
            Think();
        }
        input.Step();
    }

    private void Think()
    {
        var shop = AddFighter.Static;
        if (shop is null || taps.Covered())
        {
            return;
        }
        var gm = GameManager.Instance;
        var dollars = _ProgressStore.GetCurrentDollars();
        var unlocked = Math.Clamp(_ProgressStore.GetWeapon(), 1, AddFighter.Prices.Count);
        var rings = Rings(shop);
        var free = rings.Where(r => !r.equiped).OrderBy(r => RingRank(r)).ToList();

        if (gm.CountFighters < 5 && free.Count > 0)
        {
            // Two cheap fighters first hold the line better than one dear one; then the best it can pay for.
            var affordable = Enumerable.Range(0, unlocked).Where(k => AddFighter.Prices[k] <= dollars).ToList();
            var kind = affordable.Count == 0 ? -1 : gm.CountFighters < 2 ? affordable.Min() : affordable.Max();
            if (kind >= 0)
            {
                plan.Buy(shop, free[0], kind, () => FightersBought++);
                return;
            }
        }

        // While rings stand empty, money waits for the next fighter; upgrades come once the line holds.
        if (gm.CountFighters < 3 && free.Count > 0)
        {
            return;
        }
        foreach (var ring in rings.Where(r => r.equiped && r.myPlayer is { Exists: true }))
        {
            var up = ring.myPlayer!.GetComponent<PlayerUpgradion>();
            if (up is null || up.UpgradesDone >= 2 || up.upgradeButton is null)
            {
                continue;
            }
            var price = up.UpgradesDone == 0 ? up.firstUpgrade : up.secondUpgrade;
            if (price > dollars)
            {
                continue;
            }
            plan.Upgrade(ring, up, () => UpgradesBought++);
            return;
        }
    }

    private List<RingBehaviour> rings = [];
    private AddFighter? ringsOf;

    /// <summary>
    /// The rings of the level in play. They are built with the level before the shop and stay as long
    /// as it: they are looked up again (through the whole scene) only for a new shop, while none was
    /// found, or once one has gone or been switched off, not every few frames.
    /// </summary>
    private List<RingBehaviour> Rings(AddFighter shop)
    {
        if (shop != ringsOf || rings.Count == 0 || rings.Exists(static r => !r.Exists || !r.SceneObject.ActiveInHierarchy))
        {
            rings = world.FindAll<RingBehaviour>();
            ringsOf = shop;
        }
        return rings;
    }

    /// <summary>Rings in the middle of the line first: they reach the most of the field.</summary>
    private static float RingRank(RingBehaviour r) => MathF.Abs(r.Transform.Position.X) - r.Transform.Position.Z * 0.5f;
}
