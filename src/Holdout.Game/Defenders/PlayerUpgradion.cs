/*
 * Runs one fighter's panel and clears up after the fighter when it goes. Start fills the labels
 * from the fighter's EnemyTarget and FireHandler, Upgrade spends stored dollars on fire rate, and
 * Update keeps the grenade controls in step with the FireHandler, whose fields other components
 * such as PickSupplyBox also write. Contacts record the object the fighter stands on, and
 * DestroyFighter uses that to free its ring before it lowers the fighter count and parks the
 * orange marker.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Game.State;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>
/// A fighter's own panel: health, damage and fire rate, two paid upgrades that each double the fire
/// rate, the grenade controls; and the fighter's removal from the field when it dies.
/// </summary>
public sealed class PlayerUpgradion : Component
{
    /// <summary>Where the orange marker waits, under "Rings", while it marks no fighter.</summary>
    public static readonly Vector3 ParkingPlace = new(0.662f, 0.2235f, -63.3f);

    public SceneObject? upgradeButton;
    public SceneObject? upgradeSignCanvas;
    public SceneObject? gernade;
    public SceneObject? gernadeArea;
    public Text? upgradeText;
    public Text? hpText;
    public Text? damageText;
    public Text? firerateText;
    public Text? gernadeText;
    public int firstUpgrade;
    public int secondUpgrade = 10;
    /// <summary>
    /// The price of the next upgrade, not the player's balance: firstUpgrade at the start,
    /// secondUpgrade after one purchase.
    /// </summary>
    private int dollars;
    private SceneObject? collisionObject;
    /// <summary>
    /// True once both upgrades are bought; from then on Upgrade refuses.
    /// </summary>
    private bool isUpgrade;
    private int count;
    /// <summary>
    /// True once running out of grenades has been handled, so that clean-up runs once; showing the
    /// grenade control again resets it. It is separate from the weapon's field of the same name.
    /// </summary>
    private bool isGernadeHave;
    private FireHandler? weapon;
    // The grenade count last written, so the label's text is made anew only when it changes.
    private float shownGrenades = float.NaN;

    public int UpgradesDone => count;
    public SceneObject? StandingOn => collisionObject;

    protected override void Start()
    {
        weapon = GetComponent<FireHandler>();
        isUpgrade = false;
        isGernadeHave = false;
        count = 0;
        dollars = firstUpgrade;
        SetText(upgradeText, Num(dollars) + " $");
        SetText(hpText, Num(GetComponent<EnemyTarget>()?.health ?? 0f));
        SetText(damageText, Num(weapon?.damage ?? 0f));
        SetText(firerateText, Num(weapon?.fireRate ?? 0f));
    }

    protected override void Update()
    {
        if (weapon is null)
        {
            return;
        }
        if (weapon.isGernadeHave)
        {
            // NaN differs from every number, so the first pass always writes the label.
            if (weapon.gernadeCount != shownGrenades)
            {
                shownGrenades = weapon.gernadeCount;
                SetText(gernadeText, Num(shownGrenades));
            }
            if (gernade is { ActiveInHierarchy: false })
            {
                isGernadeHave = false;
                gernade.SetActive(true);
            }
        }
        // Hides the area when something other than EnableGernade has switched the weapon's grenade
        // mode off.
        if (!weapon.isActive && gernadeArea is { ActiveSelf: true })
        {
            gernadeArea.SetActive(false);
        }
        // After a pickup the block above clears the flag, the count falls from 2 to 0, and this
        // then runs once, ending grenade mode and hiding the control.
        if (weapon.gernadeCount == 0f && !isGernadeHave)
        {
            isGernadeHave = true;
            weapon.isGernadeHave = false;
            weapon.isActive = false;
            gernadeArea?.SetActive(false);
            if (gernade is { ActiveSelf: true })
            {
                gernade.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Buys the next upgrade if the balance covers it; an exact balance is enough. Two purchases
    /// take a fire rate of 2 to 4 and then 8.
    /// </summary>
    public void Upgrade()
    {
        var have = _ProgressStore.GetCurrentDollars();
        if (have < dollars || isUpgrade)
        {
            return;
        }
        count++;
        // Charged before the price field moves on to secondUpgrade below; the other way round, the
        // first upgrade would cost the second one's price.
        _ProgressStore.SetCurrentDollars(have - dollars);
        if (weapon is not null)
        {
            weapon.fireRate *= 2f;
            SetText(firerateText, Num(weapon.fireRate));
        }
        if (count == 1)
        {
            dollars = secondUpgrade;
            SetText(upgradeText, Num(dollars) + " $");
            Badge(0);
        }
        else if (count == 2)
        {
            Badge(1);
            isUpgrade = true;
            upgradeButton?.SetActive(false);
        }
    }

    public void EnableGernade()
    {
        if (weapon is null)
        {
            return;
        }
        if (weapon.isActive)
        {
            weapon.isActive = false;
            gernadeArea?.SetActive(false);
        }
        else
        {
            weapon.isActive = true;
            gernadeArea?.SetActive(true);
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        // The first object touched is kept; later contacts do not replace it until it leaves.
        collisionObject ??= contact.OtherObject;
    }

    protected override void OnContactEnd(Contact contact)
    {
        // Only the ring it stands on leaving counts: another contact ending must not make the
        // fighter forget its ring, or its death would leave that ring held for ever.
        if (contact.OtherObject == collisionObject)
        {
            collisionObject = null;
        }
    }

    /// <summary>
    /// Clears the tag first, so searches for "Player", such as the one in EnableAddButton, no
    /// longer find this fighter, and destroys the object last, once its rings, the count and the
    /// marker are settled.
    /// </summary>
    public void DestroyFighter()
    {
        SceneObject.Tag = SceneObject.Untagged;
        if (collisionObject is { } o && o.GetComponent<RingBehaviour>() is { } ring)
        {
            ring.count = 0;
            ring.isClicked = false;
            ring.equiped = false;
            ring.myPlayer = null;
        }
        // A fighter standing across two rings holds both; every ring it holds is free again.
        foreach (var held in World.FindAll<RingBehaviour>())
        {
            if (held.myPlayer == SceneObject)
            {
                held.count = 0;
                held.isClicked = false;
                held.equiped = false;
                held.myPlayer = null;
            }
        }
        var gm = GameManager.Instance;
        // Undoes the increment made in MakeFighter, and never takes the count below zero.
        if (gm.CountFighters > 0)
        {
            gm.CountFighters--;
        }
        if (Game_Controller.Static?.orangeRing is { } marker && Find("Rings") is { } parking)
        {
            // Moved before the destroy, so a marker hanging under this fighter does not go with
            // it. The parking place is relative to "Rings", hence the local position.
            marker.Transform.SetParent(parking.Transform, keepWorld: false);
            marker.Transform.LocalPosition = ParkingPlace;
        }
        Destroy(SceneObject);
    }

    private void Badge(int child)
    {
        // A holder with too few children shows no badge, and the upgrade still counts.
        if (upgradeSignCanvas is { } holder && holder.Transform.ChildCount > child)
        {
            holder.Transform.GetChild(child).SceneObject.SetActive(true);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
