using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>The dog's clips: "run", "standBite", "idleLookAround". Its tests look at which clips exist, not which plays.</summary>
internal static class DogPursuit
{
    public static void CloseIn(ClipAnimation? anim, bool arrived, bool stillClosingIn, Action<bool> hitbox)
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
            if (anim.HasClip("run"))
            {
                anim.Play("standBite");
                hitbox(true);
            }
            return;
        }
        if (anim.HasClip("standBite"))
        {
            anim.Play("run");
            SetRunSpeed(anim);
            hitbox(false);
        }
    }

    public static void SetRunSpeed(ClipAnimation anim)
    {
        if (anim["run"] is { } run)
        {
            run.Speed = 1.5f;
        }
    }
}

/// <summary>A zombie dog that chases the nearest fighter, choosing again every 3 seconds.</summary>
public sealed class DogNavmeshUpdate : RetargetingPursuit
{
    private ClipAnimation? anim;

    protected override void TakeAnimation() => anim = GetComponent<ClipAnimation>();

    protected override void PlayWalk() => anim?.Play("run");

    protected override void PlayIdle() => anim?.Play("idleLookAround");

    protected override void CloseIn() => DogPursuit.CloseIn(anim, Arrived, StillClosingIn, SetHitbox);
}

/// <summary>A zombie dog that chases whichever fighter the tag search finds first.</summary>
public sealed class DogNavmeshTarget : PlainPursuit
{
    private ClipAnimation? anim;

    protected override void TakeAnimation() => anim = GetComponent<ClipAnimation>();

    protected override void PlayWalk() => anim?.Play("run");

    protected override void PlayIdle() => anim?.Play("idleLookAround");

    protected override void CloseIn() => DogPursuit.CloseIn(anim, Arrived, StillClosingIn, SetHitbox);
}
