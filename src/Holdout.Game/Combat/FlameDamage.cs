using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>
/// The flame's bite: while the flame shows, its beam burns the zombie it touches with the damage of
/// the flamethrower it belongs to, once per 1/60 s of game time, so the frame rate changes nothing.
/// </summary>
public sealed class FlameDamage : Component
{
    public const float Tick = 1f / 60f;

    private FlameEffect? effect;
    private FireHandler? weapon;
    private bool firstFrame;
    private float owed;

    protected override void Start()
    {
        effect = GetComponent<FlameEffect>();
        weapon = GetComponentInParent<FireHandler>();
    }

    protected override void OnEnable()
    {
        firstFrame = true;
        owed = 0f;
    }

    protected override void Update()
    {
        if (firstFrame)
        {
            firstFrame = false;
            return;
        }
        owed += Time.Delta;
        var ticks = (int)(owed / Tick + 1e-4f);
        if (ticks <= 0)
        {
            return;
        }
        owed -= ticks * Tick;
        var length = (effect?.TravelDistance ?? 6f) + 1f;
        var mask = effect?.LayerMask ?? -1;
        if (Physics.Raycast(Transform.Position, Transform.Forward, out var hit, length, mask, QueryTriggers.Ignore)
            && hit.SceneObject.GetComponent<Target>() is { } zombie && weapon is not null)
        {
            zombie.TakeDamage(weapon.damage * ticks);
        }
    }
}
