using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>A zombie that chases the nearest fighter, choosing again every 3 seconds.</summary>
public sealed class EnemyNavmeshTargetUpdate : RetargetingPursuit
{
    private AnimationController? anim;

    protected override void TakeAnimation() => anim = GetComponent<AnimationController>();

    protected override void PlayWalk() => anim?.Play("Walk");

    protected override void PlayIdle() => anim?.Play("Idle");

    protected override void CloseIn() => ControllerPursuit.CloseIn(anim, Arrived, StillClosingIn, HitboxSwitch);
}
