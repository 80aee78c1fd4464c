using Holdout.Game.Content;

namespace Holdout.Game.Scenes.Kinds;

/// <summary>Everything authored about one zombie kind: health, walking speed, bite damage, reach and size.</summary>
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
        new(EnemyKind.Girl, "GirlZombie", 60f, 1.5f, 8f, 1.3f, 0.35f, 0.95f, true),
        new(EnemyKind.Boy, "BoyZombie", 90f, 1.7f, 10f, 1.3f, 0.38f, 1.0f, true),
        new(EnemyKind.Tanker, "TankerZombie", 380f, 1.05f, 20f, 1.6f, 0.6f, 1.35f, false),
        new(EnemyKind.Boss, "BossZombie", 1000f, 1.25f, 35f, 1.9f, 0.75f, 1.7f, true),
        new(EnemyKind.Dog, "ZombieDog", 70f, 3.4f, 8f, 1.2f, 0.4f, 1.0f, true),
    ];

    public static ZombieKind Of(EnemyKind kind) => All[(int)kind];
}
