using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>A zombie's bite: each fighter that enters the hitbox takes its damage once per entry.</summary>
public sealed class EnemyAttack : Component
{
    public float damage = 10f;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.CompareTag("Player") && o.GetComponent<EnemyTarget>() is { } fighter)
        {
            fighter.TakeDamage(damage);
            // Heard, not only seen: the fighter's bar drops as the bite lands.
            GetComponent<AudioSource>()?.Play();
        }
    }
}
