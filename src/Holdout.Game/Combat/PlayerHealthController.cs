/*
 * Shows a fighter's current health as the fill of a bar image, through references that Start looks
 * up once and Update reads each frame.
 */
using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>Fills the fighter's floating health bar: health out of a fixed 100.</summary>
public sealed class PlayerHealthController : Component
{
    public SceneObject? filling;
    private float playerHealth;
    private EnemyTarget? fighter;
    private Image? fill;

    protected override void Start()
    {
        fighter = GetComponentInParent<EnemyTarget>();
        playerHealth = fighter?.health ?? 0f;
        fill = filling?.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (playerHealth > 1f && fighter is not null && fill is not null)
        {
            // Health 50 gives a fill of 0.5; the value is not clamped here.
            fill.FillAmount = fighter.health / 100f;
        }
    }
}
