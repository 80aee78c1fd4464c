namespace Holdout.Game.Scenes.Kinds;

/// <summary>How a fighter's weapon behaves when it fires.</summary>
public enum WeaponStyle
{
    HitScan,
    Plasma,
    Flame,
}

/// <summary>
/// Everything authored about one fighter kind: its template name, shop price, health, weapon values,
/// upgrade prices, walking speed and look. The fighter templates are built from these.
/// </summary>
public sealed record FighterKind(
    int Index,
    string Name,
    string Title,
    int Price,
    float Health,
    WeaponStyle Weapon,
    float Damage,
    float Range,
    float FireRate,
    int Magazine,
    float ReloadWait,
    int FirstUpgrade,
    int SecondUpgrade,
    float RunSpeed,
    string ShotSound);

/// <summary>The eight fighter kinds in unlock order; the shop's prices are fixed by the game's rules.</summary>
public static class FighterKinds
{
    public static readonly IReadOnlyList<FighterKind> All =
    [
        new(0, "PistolPolice", "Pistol", 300, 100f, WeaponStyle.HitScan, 13f, 15f, 1.7f, 15, 1.5f, 150, 300, 5.0f, "pistol"),
        new(1, "SwatColtPolice", "SWAT Colt", 500, 120f, WeaponStyle.HitScan, 16f, 15f, 2.2f, 18, 1.8f, 200, 400, 5.0f, "colt"),
        new(2, "ShotGunPolice", "Shotgun", 700, 140f, WeaponStyle.HitScan, 45f, 10f, 1.0f, 6, 2.4f, 250, 500, 4.6f, "shotgun"),
        new(3, "MachineGunPolice", "Machine gun", 1000, 150f, WeaponStyle.HitScan, 9f, 16f, 7.0f, 40, 3.0f, 350, 700, 4.4f, "machinegun"),
        new(4, "AK47Police", "AK-47", 1300, 160f, WeaponStyle.HitScan, 15f, 18f, 5.5f, 30, 2.5f, 400, 800, 4.6f, "ak47"),
        new(5, "PlasmaGunPolice", "Plasma gun", 1500, 170f, WeaponStyle.Plasma, 38f, 20f, 2.0f, 15, 2.5f, 450, 900, 4.6f, "plasma"),
        new(6, "FlameGunPolice", "Flamethrower", 1800, 220f, WeaponStyle.Flame, 1.2f, 7f, 1.0f, 1, 0f, 500, 1000, 4.2f, "flame"),
        new(7, "SniperPolice", "Sniper", 2500, 140f, WeaponStyle.HitScan, 160f, 40f, 0.8f, 5, 3.0f, 700, 1400, 4.8f, "sniper"),
    ];

    /// <summary>Instance names other code compares against: the template name plus "(Clone)".</summary>
    public static string InstanceName(int index) => All[index].Name + "(Clone)";
}
