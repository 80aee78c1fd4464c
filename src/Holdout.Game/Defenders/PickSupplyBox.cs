/*
 * Hands two grenades to the first "Player" object that enters the trigger, then removes the box.
 */
using Holdout.Game.Combat;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>The supply box: the first fighter to touch it gets two grenades.</summary>
public sealed class PickSupplyBox : Component
{
    private bool once;

    protected override void Start() => once = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || once)
        {
            return;
        }
        // Closed before the box is destroyed, so another touch gives nothing.
        once = true;
        GameManager.Instance.isHaveSupplyBoxTrigger = true;
        if (other.SceneObject.GetComponent<FireHandler>() is { } weapon)
        {
            weapon.isGernadeHave = true;
            // Set, not added: a fighter with one grenade left ends with two, not three.
            weapon.gernadeCount = 2f;
        }
        Destroy(SceneObject);
    }
}
