using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Autoplay;

/// <summary>
/// A player that plays a level only through the taps a person would make: a free ring, the buy
/// button, a kind in the shop, a fighter's ring and its upgrade button. It buys two cheap fighters, then
/// the strongest kind it can afford (see <see cref="Strength"/>) until five fighters stand, and spends
/// what comes in after that on upgrades. A fighter is never bought onto a ring the zombies have
/// reached while another ring is clear.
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
        var walkers = Walkers();
        // A fighter bought into the middle of a crowd only feeds it: rings the zombies have reached come last.
        var free = FreeRings(rings, walkers);

        if (gm.CountFighters < 5 && free.Count > 0)
        {
            // Two cheap fighters first hold the line better than one dear one; then the strongest it can pay for.
            var kind = KindToBuy(unlocked, dollars, cheapest: gm.CountFighters < 2);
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
        foreach (var ring in rings)
        {
            if (!ring.equiped || ring.myPlayer is not { Exists: true })
            {
                continue;
            }
            var up = ring.myPlayer.GetComponent<PlayerUpgradion>();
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

    // Plain loops from here on: a fresh process would compile every query over vectors and numbers
    // here first, and think in that first code until the optimised one came.

    /// <summary>The free rings, those no zombie has reached first, then by <see cref="RingRank"/>; ties keep the rings' order.</summary>
    private static List<RingBehaviour> FreeRings(List<RingBehaviour> rings, List<System.Numerics.Vector3> walkers)
    {
        var free = new List<RingBehaviour>();
        var besieged = new List<bool>();
        var rank = new List<float>();
        foreach (var r in rings)
        {
            if (r.equiped)
            {
                continue;
            }
            var (b, k) = (Besieged(r, walkers), RingRank(r));
            // Insertion after every ring that does not come later: a stable order.
            var at = free.Count;
            while (at > 0 && (besieged[at - 1] && !b || besieged[at - 1] == b && rank[at - 1].CompareTo(k) > 0))
            {
                at--;
            }
            free.Insert(at, r);
            besieged.Insert(at, b);
            rank.Insert(at, k);
        }
        return free;
    }

    /// <summary>The kind to buy among those unlocked and paid for: the cheapest (the first), else the first of the strongest; -1 for none.</summary>
    private static int KindToBuy(int unlocked, int dollars, bool cheapest)
    {
        var kind = -1;
        var strength = 0f;
        for (var k = 0; k < unlocked; k++)
        {
            if (AddFighter.Prices[k] > dollars)
            {
                continue;
            }
            if (cheapest)
            {
                return k;
            }
            var s = Strength(FighterKinds.All[k]);
            if (kind < 0 || s.CompareTo(strength) > 0)
            {
                (kind, strength) = (k, s);
            }
        }
        return kind;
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

    /// <summary>
    /// How much harm a kind does once fully upgraded (each upgrade doubles the rate of fire), times how
    /// far it reaches: a walker is under its fire for as long as it crosses that reach. The dearest kind
    /// is not always the strongest: the flamethrower burns hard but only close by.
    /// </summary>
    public static float Strength(FighterKind kind)
    {
        if (kind.Gun == Combat.FireHandler.GunType.FlameGun)
        {
            return kind.Damage / Combat.FlameDamage.Tick * kind.Range;
        }
        var magazine = Math.Max(1, kind.Magazine);
        var cycle = magazine / (kind.FireRate * 4f) + kind.ReloadWait;
        return kind.Damage * magazine / cycle * kind.Range;
    }

    /// <summary>How near a zombie must be to a free ring for the ring to count as taken by them.</summary>
    public const float BesiegedDistance = 6f;

    private static readonly HashSet<string> ZombieNames = ZombieKinds.All.Select(k => k.Name + "(Clone)").ToHashSet();

    private List<System.Numerics.Vector3> Walkers()
    {
        var walkers = new List<System.Numerics.Vector3>();
        foreach (var e in world.FindAllWithTag("Enemy"))
        {
            if (ZombieNames.Contains(e.Name))
            {
                walkers.Add(e.Transform.Position);
            }
        }
        return walkers;
    }

    private static bool Besieged(RingBehaviour ring, List<System.Numerics.Vector3> walkers)
    {
        foreach (var w in walkers)
        {
            if (System.Numerics.Vector3.Distance(w, ring.Transform.Position) < BesiegedDistance)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Rings in the middle of the line first: they reach the most of the field.</summary>
    private static float RingRank(RingBehaviour r) => MathF.Abs(r.Transform.Position.X) - r.Transform.Position.Z * 0.5f;
}
