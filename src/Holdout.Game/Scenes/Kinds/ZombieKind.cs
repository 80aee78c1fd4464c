using Holdout.Game.Combat;
using Holdout.Game.Content;
using Holdout.Game.Enemies;
using Holdout.Game.Scenes.Characters;
using Holdout.Platform;

namespace Holdout.Game.Scenes.Kinds;

/// <summary>
/// Everything authored about one zombie kind; its template is built from this record and nothing else.
/// The reach (the agent's stopping distance) keeps a biting zombie clear of the fighter's muzzle, so its
/// shots still start outside the zombie.
/// </summary>
public sealed record ZombieKind
{
    /// <summary>The name level files use for it.</summary>
    public required EnemyKind Kind { get; init; }

    public required string Name { get; init; }

    public required CharacterLook Look { get; init; }

    public required float Health { get; init; }

    public required float Speed { get; init; }

    public required float BiteDamage { get; init; }

    /// <summary>Seconds between bites.</summary>
    public required float BiteInterval { get; init; }

    public required float StoppingDistance { get; init; }

    public required float Radius { get; init; }

    /// <summary>Size against a person of ordinary height.</summary>
    public required float Scale { get; init; }

    /// <summary>What the kill counts as, which sets its bounty in the HUD's money.</summary>
    public required Target.GunType Gun { get; init; }

    /// <summary>Dollars paid when it dies.</summary>
    public required int Bounty { get; init; }

    /// <summary>The name of the clip it calls out with as it comes.</summary>
    public required string Voice { get; init; }

    /// <summary>The name of the clip heard when its bite lands.</summary>
    public required string BiteSound { get; init; }

    /// <summary>The walk towards the fighters: retargeting every few seconds, or after the first found.</summary>
    public required Func<Component> Pursuit { get; init; }
}

public static class ZombieKinds
{
    /// <summary>In the order of <see cref="EnemyKind"/>.</summary>
    public static readonly IReadOnlyList<ZombieKind> All =
    [
        new()
        {
            Kind = EnemyKind.Girl,
            Name = "GirlZombie",
            Look = CharacterLooks.ZombieGirl,
            Health = 50f,
            Speed = 1.3f,
            BiteDamage = 6f,
            BiteInterval = 1.1f,
            StoppingDistance = 1.6f,
            Radius = 0.35f,
            Scale = 0.95f,
            Gun = Target.GunType.GirlZombie,
            Bounty = 50,
            Voice = "ZombieGroan",
            BiteSound = "ZombieBite",
            Pursuit = () => new EnemyNavmeshTargetUpdate(),
        },
        new()
        {
            Kind = EnemyKind.Boy,
            Name = "BoyZombie",
            Look = CharacterLooks.ZombieBoy,
            Health = 75f,
            Speed = 1.5f,
            BiteDamage = 8f,
            BiteInterval = 1.1f,
            StoppingDistance = 1.6f,
            Radius = 0.38f,
            Scale = 1f,
            Gun = Target.GunType.BoyZombie,
            Bounty = 75,
            Voice = "ZombieGroan",
            BiteSound = "ZombieBite",
            Pursuit = () => new EnemyNavmeshTargetUpdate(),
        },
        new()
        {
            Kind = EnemyKind.Tanker,
            Name = "TankerZombie",
            Look = CharacterLooks.ZombieTanker,
            Health = 260f,
            Speed = 1f,
            BiteDamage = 12f,
            BiteInterval = 1.1f,
            StoppingDistance = 2f,
            Radius = 0.6f,
            Scale = 1.35f,
            Gun = Target.GunType.TankerZombie,
            Bounty = 100,
            Voice = "ZombieGroan",
            BiteSound = "ZombieBite",
            Pursuit = () => new EnemyNavmeshTarget(),
        },
        new()
        {
            Kind = EnemyKind.Boss,
            Name = "BossZombie",
            Look = CharacterLooks.ZombieBoss,
            Health = 700f,
            Speed = 1.1f,
            BiteDamage = 20f,
            BiteInterval = 1.1f,
            StoppingDistance = 2.3f,
            Radius = 0.75f,
            Scale = 1.7f,
            Gun = Target.GunType.BossZombie,
            Bounty = 125,
            Voice = "ZombieGroan",
            BiteSound = "ZombieBite",
            Pursuit = () => new EnemyNavmeshTargetUpdate(),
        },
        new()
        {
            Kind = EnemyKind.Dog,
            Name = "ZombieDog",
            Look = CharacterLooks.ZombieDog,
            Health = 45f,
            Speed = 3f,
            BiteDamage = 4f,
            BiteInterval = 0.7f,
            StoppingDistance = 1.6f,
            Radius = 0.4f,
            Scale = 1f,
            Gun = Target.GunType.ZombieDog,
            Bounty = 150,
            Voice = "DogBark",
            BiteSound = "DogBite",
            Pursuit = () => new DogNavmeshUpdate(),
        },
    ];

    public static ZombieKind Of(EnemyKind kind) => All[(int)kind];
}
