using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>A zombie dog that chases whichever fighter the tag search finds first.</summary>
public sealed class DogNavmeshTarget : PlainPursuit
{
    private ClipAnimation? anim;

    protected override void TakeAnimation() => anim = GetComponent<ClipAnimation>();

    protected override void PlayWalk() => anim?.Play("run");

    protected override void PlayIdle() => anim?.Play("idleLookAround");

    protected override void CloseIn() => DogPursuit.CloseIn(anim, Arrived, StillClosingIn, HitboxSwitch);
}
