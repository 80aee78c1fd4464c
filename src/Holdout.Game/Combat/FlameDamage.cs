using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>
/// The flame's bite, added to its beam: the zombie the beam touches is burnt with the damage of the
/// flamethrower the flame belongs to, once per 1/60 s of game time while it touches, so the frame rate
/// changes nothing.
/// </summary>
public sealed class FlameDamage : FlameBeam
{
    public const float Tick = 1f / 60f;

    private FireHandler? weapon;
    private float owed;

    protected override void Start() => weapon = GetComponentInParent<FireHandler>();

    protected override void OnEnable()
    {
        base.OnEnable();
        owed = 0f;
    }

    protected override void OnBeamHit(ObjectHit hit)
    {
        owed += Time.Delta;
        var ticks = (int)(owed / Tick + 1e-3f);
        if (ticks <= 0)
        {
            return;
        }
        owed -= ticks * Tick;
        if (hit.Object.GetComponent<Target>() is { } zombie && weapon is not null)
        {
            zombie.TakeDamage(weapon.damage * ticks, weapon.SceneObject.Name);
        }
    }
}
