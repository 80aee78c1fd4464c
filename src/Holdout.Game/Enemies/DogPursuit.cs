/*
 * Picks bite or run from the arrival flags and the clips present, keeping no state, so a dog with
 * both clips has Play and the hitbox switch repeated on each call that bites or runs.
 */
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
        // When the lookup gives null for "run", no speed is changed.
        if (anim["run"] is { } run)
        {
            run.Speed = 1.5f;
        }
    }
}
