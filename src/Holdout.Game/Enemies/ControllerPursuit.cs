/*
 * Switches a pursuer between walking and biting, with the controller's current state as the only
 * memory, so the hitbox changes together with the animation.
 */
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>Walk, bite and idle through the animation controller's states "Walk", "Attack" and "Idle".</summary>
internal static class ControllerPursuit
{
    public static void CloseIn(AnimationController? anim, bool arrived, bool stillClosingIn, Action<bool> hitbox)
    {
        if (anim is null)
        {
            return;
        }
        if (arrived)
        {
            if (stillClosingIn)
            {
                return;
            }
            // Only a walker starts a bite; from "Idle", arriving changes neither animation nor
            // hitbox.
            if (anim.IsInState("Walk"))
            {
                anim.Play("Attack");
                hitbox(true);
            }
            return;
        }
        if (anim.IsInState("Attack"))
        {
            anim.Play("Walk");
            hitbox(false);
        }
    }
}
