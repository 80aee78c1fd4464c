using Holdout.Game.Content;

namespace Holdout.Game.Scenes.Kinds;

/// <summary>
/// Everything authored about one zombie kind: health, walking speed, bite damage, reach and size. The
/// reach (the agent's stopping distance) keeps a biting zombie clear of the fighter's muzzle, so its
/// shots still start outside the zombie.
/// </summary>
public sealed record ZombieKind(
    EnemyKind Kind,
    string Name,
    float Health,
    float Speed,
    float BiteDamage,
    float StoppingDistance,
    float Radius,
    float Scale,
    bool Retargets);

public static class ZombieKinds
{
    public static readonly IReadOnlyList<ZombieKind> All =
    [
        new(EnemyKind.Girl, "GirlZombie", 50f, 1.3f, 6f, 1.6f, 0.35f, 0.95f, true),
        new(EnemyKind.Boy, "BoyZombie", 75f, 1.5f, 8f, 1.6f, 0.38f, 1.0f, true),
        new(EnemyKind.Tanker, "TankerZombie", 260f, 1.0f, 12f, 2.0f, 0.6f, 1.35f, false),
        new(EnemyKind.Boss, "BossZombie", 700f, 1.1f, 20f, 2.3f, 0.75f, 1.7f, true),
        new(EnemyKind.Dog, "ZombieDog", 45f, 3.0f, 4f, 1.6f, 0.4f, 1.0f, true),
    ];

    public static ZombieKind Of(EnemyKind kind) => All[(int)kind];
}
