using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>
/// Swings a zombie's bite hitbox in and out while it is switched on, so each bite is a fresh entry
/// into the fighter (a hitbox only hurts on entry).
/// </summary>
public sealed class HitboxSwing : Component
{
    /// <summary>How far ahead of the zombie the hitbox reaches at the bite, and where it rests between bites.</summary>
    public float reach = 1.4f;
    public float rest;

    /// <summary>Seconds from one bite to the next, and the part of it the jaws are closed on the fighter.</summary>
    public float interval = 1f;
    public float biteShare = 0.35f;

    private Collider? box;
    private float phase;

    protected override void Start() => box = GetComponent<Collider>();

    protected override void FixedUpdate()
    {
        var on = box is { Enabled: true };
        phase = on ? (phase + Time.Delta) % interval : 0f;
        var z = on && phase < interval * biteShare ? reach : rest;
        var p = Transform.LocalPosition;
        if (p.Z != z)
        {
            Transform.LocalPosition = new Vector3(p.X, p.Y, z);
        }
    }
}
