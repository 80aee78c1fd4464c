using Holdout.Game.Combat;
using Holdout.Game.Scenes.Characters;

namespace Holdout.Game.Scenes.Kinds;

/// <summary>
/// Everything authored about one fighter kind. The fighter template, its shot sound, the marker under it
/// and its card in the shop are all built from this record and nothing else.
/// </summary>
public sealed record FighterKind
{
    /// <summary>Place in unlock and shop order, 0 to 7.</summary>
    public required int Index { get; init; }

    /// <summary>The template's name; an instance is this plus "(Clone)".</summary>
    public required string Name { get; init; }

    /// <summary>What the shop card and the fighter's panel call it.</summary>
    public required string Title { get; init; }

    public required CharacterLook Look { get; init; }

    public required int Price { get; init; }

    public required float Health { get; init; }

    /// <summary>How the weapon fires: <c>None</c> is a hit-scan bullet, the others their own effect.</summary>
    public required FireHandler.GunType Gun { get; init; }

    public required float Damage { get; init; }

    public required float Range { get; init; }

    /// <summary>Shots a second.</summary>
    public required float FireRate { get; init; }

    public required int Magazine { get; init; }

    /// <summary>Seconds to reload an empty magazine.</summary>
    public required float ReloadWait { get; init; }

    public required int FirstUpgrade { get; init; }

    public required int SecondUpgrade { get; init; }

    public required float RunSpeed { get; init; }

    /// <summary>The name of the clip its weapon plays (a loop for the flame).</summary>
    public required string ShotSound { get; init; }

    /// <summary>Width of the orange marker on the ground under this kind when it is chosen.</summary>
    public required float MarkerSize { get; init; }

    public string InstanceName => Name + "(Clone)";
}

/// <summary>The eight fighter kinds in unlock order; the shop's prices are fixed by the game's rules.</summary>
public static class FighterKinds
{
    public static readonly IReadOnlyList<FighterKind> All =
    [
        new()
        {
            Index = 0,
            Name = "PistolPolice",
            Title = "Pistol",
            Look = CharacterLooks.PistolPolice,
            Price = 300,
            Health = 100f,
            Gun = FireHandler.GunType.None,
            Damage = 13f,
            Range = 15f,
            FireRate = 1.7f,
            Magazine = 15,
            ReloadWait = 1.5f,
            FirstUpgrade = 150,
            SecondUpgrade = 300,
            RunSpeed = 5f,
            ShotSound = "PistolShot",
            MarkerSize = 12f,
        },
        new()
        {
            Index = 1,
            Name = "SwatColtPolice",
            Title = "SWAT Colt",
            Look = CharacterLooks.SwatColtPolice,
            Price = 500,
            Health = 120f,
            Gun = FireHandler.GunType.None,
            Damage = 16f,
            Range = 15f,
            FireRate = 2.2f,
            Magazine = 18,
            ReloadWait = 1.8f,
            FirstUpgrade = 200,
            SecondUpgrade = 400,
            RunSpeed = 5f,
            ShotSound = "ColtShot",
            MarkerSize = 14f,
        },
        new()
        {
            Index = 2,
            Name = "ShotGunPolice",
            Title = "Shotgun",
            Look = CharacterLooks.ShotGunPolice,
            Price = 700,
            Health = 140f,
            Gun = FireHandler.GunType.None,
            Damage = 45f,
            Range = 10f,
            FireRate = 1f,
            Magazine = 6,
            ReloadWait = 2.4f,
            FirstUpgrade = 250,
            SecondUpgrade = 500,
            RunSpeed = 4.6f,
            ShotSound = "ShotgunShot",
            MarkerSize = 9f,
        },
        new()
        {
            Index = 3,
            Name = "MachineGunPolice",
            Title = "Machine gun",
            Look = CharacterLooks.MachineGunPolice,
            Price = 1000,
            Health = 150f,
            Gun = FireHandler.GunType.None,
            Damage = 9f,
            Range = 16f,
            FireRate = 7f,
            Magazine = 40,
            ReloadWait = 3f,
            FirstUpgrade = 350,
            SecondUpgrade = 700,
            RunSpeed = 4.4f,
            ShotSound = "MachineGunShot",
            MarkerSize = 14f,
        },
        new()
        {
            Index = 4,
            Name = "AK47Police",
            Title = "AK-47",
            Look = CharacterLooks.AK47Police,
            Price = 1300,
            Health = 160f,
            Gun = FireHandler.GunType.None,
            Damage = 15f,
            Range = 18f,
            FireRate = 5.5f,
            Magazine = 30,
            ReloadWait = 2.5f,
            FirstUpgrade = 400,
            SecondUpgrade = 800,
            RunSpeed = 4.6f,
            ShotSound = "AK47Shot",
            MarkerSize = 18f,
        },
        new()
        {
            Index = 5,
            Name = "PlasmaGunPolice",
            Title = "Plasma gun",
            Look = CharacterLooks.PlasmaGunPolice,
            Price = 1500,
            Health = 170f,
            Gun = FireHandler.GunType.PlasmaGun,
            Damage = 38f,
            Range = 20f,
            FireRate = 2f,
            Magazine = 15,
            ReloadWait = 2.5f,
            FirstUpgrade = 450,
            SecondUpgrade = 900,
            RunSpeed = 4.6f,
            ShotSound = "PlasmaShot",
            MarkerSize = 14f,
        },
        new()
        {
            Index = 6,
            Name = "FlameGunPolice",
            Title = "Flamethrower",
            Look = CharacterLooks.FlameGunPolice,
            Price = 1800,
            Health = 220f,
            Gun = FireHandler.GunType.FlameGun,
            Damage = 1.2f,
            Range = 7f,
            FireRate = 1f,
            Magazine = 1,
            ReloadWait = 0f,
            FirstUpgrade = 500,
            SecondUpgrade = 1000,
            RunSpeed = 4.2f,
            ShotSound = "FlameLoop",
            MarkerSize = 11f,
        },
        new()
        {
            Index = 7,
            Name = "SniperPolice",
            Title = "Sniper",
            Look = CharacterLooks.SniperPolice,
            Price = 2500,
            Health = 140f,
            Gun = FireHandler.GunType.None,
            Damage = 160f,
            Range = 40f,
            FireRate = 0.8f,
            Magazine = 5,
            ReloadWait = 3f,
            FirstUpgrade = 700,
            SecondUpgrade = 1400,
            RunSpeed = 4.8f,
            ShotSound = "SniperShot",
            MarkerSize = 21f,
        },
    ];

    /// <summary>Instance names other code compares against: the template name plus "(Clone)".</summary>
    public static string InstanceName(int index) => All[index].InstanceName;
}
