using Holdout.Game.Defenders;
using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>A fighter's health: the first hit shows its floating bar; at zero the fighter is removed.</summary>
public sealed class EnemyTarget : Component
{
    public ObjectTemplate? dead;
    public SceneObject? healthBar;
    public float health = 100f;
    private bool once;
    private bool died;

    protected override void Start() => once = false;

    public void TakeDamage(float amount)
    {
        health -= amount;
        if (!once)
        {
            once = true;
            healthBar?.SetActive(true);
        }
        if (health <= 0f)
        {
            Die();
        }
    }

    private void Die()
    {
        // The fighter is untagged at once, so later hits this step cannot kill it again; guard anyway.
        if (died)
        {
            return;
        }
        died = true;
        if (dead is not null)
        {
            Instantiate(dead, Transform.Position, Transform.Rotation);
        }
        GetComponent<PlayerUpgradion>()?.DestroyFighter();
    }
}
