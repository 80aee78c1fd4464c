/*
 * Plays a headless run by simple fixed rules instead of the reference player's. On a frame with no
 * planned tap, Step lets Think run when its time has come; Think picks a ring and a price it can
 * pay, then Buy or an upgrade queues the taps in the TapPlan, which later Steps work through one
 * by one. Think is reached only when the plan is empty, so two moves never overlap. The purchase
 * counts rise through callbacks queued behind the taps.
 */
using Holdout.Game.Defenders;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Autoplay;

/// <summary>
/// The thrifty, neglectful and random players of the balance run. Like the built-in player they see
/// only what the screen shows (rings, dollars, the shop, a fighter's panel) and act only by tapping it.
/// </summary>
public sealed class StrategyPlayer : IHeadlessPlayer
{
    private readonly World world;
    private readonly ScriptedInput input;
    private readonly Taps taps;
    private readonly Strategy strategy;
    /// <summary>
    /// Seeded from the run's seed, so the same seed gives the same sequence of rolls.
    /// </summary>
    private readonly Random dice;
    private readonly TapPlan plan;
    /// <summary>
    /// Real time of the next decision. It starts at 0, so the first Step already decides.
    /// </summary>
    private float nextThink;

    public StrategyPlayer(World world, ScriptedInput input, Strategy strategy, ulong seed)
    {
        if (strategy == Strategy.Reference)
        {
            throw new ArgumentException("The reference player is the built-in AutoPlayer.", nameof(strategy));
        }
        this.world = world;
        this.input = input;
        this.strategy = strategy;
        taps = new Taps(world, input);
        plan = new TapPlan(world, taps);
        // Its own dice, so its choices never shift the game's random draws.
        dice = new Random(unchecked((int)(seed * 2654435761UL) ^ 0x5eed));
    }

    public int FightersBought { get; private set; }
    public int UpgradesBought { get; private set; }

    public void Step()
    {
        // True even when the tap failed and the rest of the plan was dropped, so the idle step
        // below runs only on frames that had nothing planned.
        if (plan.RunNext())
        {
            return;
        }
        if (world.Time.RealElapsed >= nextThink)
        {
            // The random player waits 0.5 to 4.5 seconds, the others 0.25. The time is set before
            // Think, so a decision that comes to nothing also waits for the next turn.
            nextThink = world.Time.RealElapsed + (strategy == Strategy.Random ? 0.5f + (float)dice.NextDouble() * 4f : 0.25f);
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
        // Kinds 0 up to this number less one can be bought: a stored 3 allows kinds 0, 1 and 2,
        // and a stored 0 still allows kind 0.
        var unlocked = Math.Clamp(_ProgressStore.GetWeapon(), 1, AddFighter.Prices.Count);
        var rings = world.FindAll<RingBehaviour>();
        var free = rings.Where(r => !r.equiped).ToList();
        switch (strategy)
        {
            case Strategy.Neglectful:
                // Tests purchases made, not fighters standing, so a fallen pistol is not replaced.
                // If the plan was spoiled, the count is still 0 and it tries again.
                if (FightersBought == 0 && free.Count > 0 && AddFighter.Prices[0] <= dollars)
                {
                    Buy(shop, Middle(free), 0);
                }
                break;
            case Strategy.Thrifty:
                if (gm.CountFighters < 5 && free.Count > 0 && AddFighter.Prices[0] <= dollars)
                {
                    Buy(shop, Middle(free), 0);
                }
                break;
            default:
                RandomMove(shop, gm, dollars, unlocked, rings, free);
                break;
        }
    }

    private void RandomMove(AddFighter shop, GameManager gm, int dollars, int unlocked, List<RingBehaviour> rings, List<RingBehaviour> free)
    {
        // 0 buys, 1 upgrades, 2 does nothing. With no fighter on the field each roll means a
        // purchase.
        var roll = dice.Next(3);
        if (roll == 0 || gm.CountFighters == 0)
        {
            var affordable = Enumerable.Range(0, unlocked).Where(k => AddFighter.Prices[k] <= dollars).ToList();
            if (gm.CountFighters < 5 && free.Count > 0 && affordable.Count > 0)
            {
                Buy(shop, free[dice.Next(free.Count)], affordable[dice.Next(affordable.Count)]);
            }
            return;
        }
        if (roll == 1)
        {
            var manned = rings.Where(r => r.equiped && r.myPlayer is { Exists: true }).ToList();
            if (manned.Count == 0)
            {
                return;
            }
            var ring = manned[dice.Next(manned.Count)];
            var up = ring.myPlayer!.GetComponent<PlayerUpgradion>();
            if (up is null || up.UpgradesDone >= 2 || up.upgradeButton is null)
            {
                return;
            }
            // The price depends on the upgrades done: none takes the first price, one the second;
            // two or more returned above.
            var price = up.UpgradesDone == 0 ? up.firstUpgrade : up.secondUpgrade;
            if (price <= dollars)
            {
                plan.Upgrade(ring, up, () => UpgradesBought++);
            }
        }
        // Otherwise it lets the moment pass.
    }

    private void Buy(AddFighter shop, RingBehaviour ring, int kind) => plan.Buy(shop, ring, kind, () => FightersBought++);

    /// <summary>The free ring nearest the middle of all the rings: where a lone fighter covers most.</summary>
    private static RingBehaviour Middle(List<RingBehaviour> free)
    {
        // Needs at least one free ring, which the callers check. Occupied rings count towards the
        // centre too: with rings at x 0, 4 and 8 and the middle one taken, both others are 4 away
        // and the earlier in the list wins.
        var all = free[0].World.FindAll<RingBehaviour>();
        var centre = all.Aggregate(System.Numerics.Vector3.Zero, (a, r) => a + r.Transform.Position) / all.Count;
        return free.MinBy(r => System.Numerics.Vector3.Distance(r.Transform.Position, centre))!;
    }
}
