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

/// <summary>A zombie that chases the nearest fighter, choosing again every 3 seconds.</summary>
public sealed class EnemyNavmeshTargetUpdate : RetargetingPursuit
{
    private AnimationController? anim;

    protected override void TakeAnimation() => anim = GetComponent<AnimationController>();

    protected override void PlayWalk() => anim?.Play("Walk");

    protected override void PlayIdle() => anim?.Play("Idle");

    protected override void CloseIn() => ControllerPursuit.CloseIn(anim, Arrived, StillClosingIn, SetHitbox);
}

/// <summary>A zombie that chases whichever fighter the tag search finds first.</summary>
public sealed class EnemyNavmeshTarget : PlainPursuit
{
    private AnimationController? anim;

    protected override void TakeAnimation() => anim = GetComponent<AnimationController>();

    protected override void PlayWalk() => anim?.Play("Walk");

    protected override void PlayIdle() => anim?.Play("Idle");

    protected override void CloseIn() => ControllerPursuit.CloseIn(anim, Arrived, StillClosingIn, SetHitbox);
}
