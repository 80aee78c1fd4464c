using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>A zombie that chases whichever fighter the tag search finds first.</summary>
public sealed class EnemyNavmeshTarget : PlainPursuit
{
    private AnimationController? anim;

    protected override void TakeAnimation() => anim = GetComponent<AnimationController>();

    protected override void PlayWalk() => anim?.Play("Walk");

    protected override void PlayIdle() => anim?.Play("Idle");

    protected override void CloseIn() => ControllerPursuit.CloseIn(anim, Arrived, StillClosingIn, HitboxSwitch);
}
