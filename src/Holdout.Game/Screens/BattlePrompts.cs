using Holdout.Game.Combat;
using Holdout.Game.Defenders;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// Once the level is decided (the clear cover is up, or it is won or lost), the battle's prompts go
/// and stay gone: the buy button, the shop, the hints and tutorials, every fighter's panel and
/// grenade aim, and the range circle, so nothing of the fight shows behind the end panels.
/// </summary>
public sealed class BattlePrompts : Component
{
    public SceneObject?[] prompts = [];
    public SceneObject? cover;
    public Canvas? shop;

    public bool Decided { get; private set; }

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        if (!Decided && !gm.win && !gm.gameover && cover is not { ActiveSelf: true })
        {
            return;
        }
        Decided = true;
        foreach (var p in prompts)
        {
            if (p is { ActiveSelf: true })
            {
                p.SetActive(false);
            }
        }
        if (shop is { Enabled: true })
        {
            shop.Enabled = false;
        }
        foreach (var fighter in FindAllWithTag("Player"))
        {
            if (fighter.GetComponentInChildren<Canvas>(includeInactive: true) is { Enabled: true } panel)
            {
                panel.Enabled = false;
            }
            if (fighter.GetComponent<FireHandler>() is { isActive: true } weapon)
            {
                weapon.isActive = false;
            }
            if (fighter.GetComponent<PlayerUpgradion>()?.gernadeArea is { ActiveSelf: true } aim)
            {
                aim.SetActive(false);
            }
        }
        if (RangeCircle.Static is { } circle)
        {
            circle.Hidden = true;
        }
    }
}
