using Holdout.Game.Scenes.Kinds;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>A zombie's health. At zero it pays its bounty, lowers the zombies left in the wave and vanishes.</summary>
public sealed class Target : Component
{
    public enum GunType
    {
        None = 0,
        GirlZombie = 1,
        BoyZombie = 2,
        TankerZombie = 3,
        BossZombie = 4,
        ZombieDog = 5,
    }

    public GunType Gun = GunType.None;
    public ObjectTemplate? dead;
    public float health = 10f;

    // Two hits in one frame (two fighters, a shot and a flame, a blast touching two colliders) would
    // otherwise pay the bounty twice: a zombie dies once per life.
    private bool died;

    private string? lastHitBy;

    public bool IsDead => died;

    public static int Bounty(GunType kind) => ZombieKinds.All.FirstOrDefault(k => k.Gun == kind)?.Bounty ?? 0;

    /// <summary>A hit from a fighter (its template name) or a grenade: the last one before death is credited with the kill.</summary>
    public void TakeDamage(float amount, string from)
    {
        lastHitBy = from;
        TakeDamage(amount);
    }

    public void TakeDamage(float amount)
    {
        health -= amount;
        GetComponent<AnimationController>()?.SetTrigger("Hit");
        if (health <= 0f)
        {
            Die();
        }
    }

    private void Die()
    {
        if (died)
        {
            return;
        }
        died = true;
        var bounty = Bounty(Gun);
        if (bounty > 0)
        {
            _ProgressStore.SetCurrentDollars(_ProgressStore.GetCurrentDollars() + bounty);
        }
        Screens.LevelResults.Static?.Killed(lastHitBy, bounty);
        var gm = GameManager.Instance;
        if (gm.TotalZombiesInWave >= 1)
        {
            gm.TotalZombiesInWave--;
        }
        if (dead is not null)
        {
            Instantiate(dead, Transform.Position, Transform.Rotation);
        }
        Destroy(SceneObject);
    }
}
