/*
 * Holds the looks of the game's characters as fixed data: the enums name the choices,
 * CharacterLook gathers one character's choices, and CharacterLooks fills in one record per
 * character. A look states only what differs from the defaults, so a setting left out means the
 * property's default or the enum's zero member. GunModels.Of turns the Gun choice into shapes, and
 * GunColor fills in for the parts of that model without a colour of their own. The looks are
 * shared static instances with init-only properties, so a variant is made as a "with" copy, not by
 * changing one in place.
 */
using Holdout.Platform;

namespace Holdout.Game.Scenes.Characters;

/// <summary>
/// Fighter is the zero member, so a look that does not set Kind is a Fighter, as the police looks
/// are. Putting another member first would change them all without a compile error.
/// </summary>
public enum CharacterKind
{
    Fighter,
    Zombie,
    Gunman,
    Dog,
}

/// <summary>
/// None has to stay at zero: looks that leave Hat out, such as ZombieGirl, count on it to go
/// without one.
/// </summary>
public enum HatStyle
{
    None,
    Cap,
    Helmet,
    Beret,
    Beanie,
    Visor,
}

/// <summary>
/// The looks with a hat leave this unset and get None; only ZombieGirl and ZombieBoy choose a
/// style.
/// </summary>
public enum HairStyle
{
    None,
    Short,
    Long,
    Messy,
}

/// <summary>
/// Every member except None has an entry in GunModels.ByStyle, and a new one without an entry gets
/// the rifle's shapes. GunModels.Of gives None the rifle too, so code that wants empty hands must
/// test for None before asking for a model.
/// </summary>
public enum GunStyle
{
    None,
    Pistol,
    Colt,
    Shotgun,
    MachineGun,
    AK47,
    PlasmaGun,
    FlameGun,
    Sniper,
    Rifle,
}

/// <summary>How one kind of character looks: body, headwear, vest and gun, all in blocky shapes.</summary>
public sealed record CharacterLook
{
    /// <summary>
    /// Each look below repeats its field's name here by hand; the compiler does not keep the two in
    /// step when a field is renamed.
    /// </summary>
    public required string Name { get; init; }
    public CharacterKind Kind { get; init; }
    /// <summary>
    /// A look that sets no Body, as ZombieDog does, still holds a default humanoid one, so Kind and
    /// not a null test tells the dog apart.
    /// </summary>
    public HumanoidBody Body { get; init; } = new();
    public HatStyle Hat { get; init; }
    public Color HatColor { get; init; } = Color.Black;
    public bool Vest { get; init; }
    public Color VestColor { get; init; } = Color.Black;
    public bool Badge { get; init; }
    public GunStyle Gun { get; init; }
    /// <summary>
    /// Applies only to gun parts whose own Color is null: on the flame gun that is the Body, while
    /// Nozzle and PilotLight keep theirs.
    /// </summary>
    public Color GunColor { get; init; } = new(0.15f, 0.15f, 0.17f);
    public HairStyle Hair { get; init; }
    public Color HairColor { get; init; } = new(0.25f, 0.17f, 0.1f);
    /// <summary>Glowing eyes (zombies); clear for none.</summary>
    public Color Eyes { get; init; } = Color.Clear;
    /// <summary>A skirt over the hips (the zombie girl).</summary>
    public bool Skirt { get; init; }
    /// <summary>Bony spikes on the shoulders (the boss).</summary>
    public bool Spikes { get; init; }
    /// <summary>Reflective bands round the chest, lit a little of their own so a dark uniform reads at night; clear for none.</summary>
    public Color Stripes { get; init; } = Color.Clear;
    /// <summary>The dog's coat; the dog is built on its own four-legged frame.</summary>
    public Color Fur { get; init; } = new(0.35f, 0.3f, 0.25f);
}

/// <summary>How every character of the game looks; the kind records say which look each kind wears.</summary>
public static class CharacterLooks
{
    /// <summary>
    /// These shared colours must stay above the looks: static fields are initialised in textual
    /// order, so a look placed higher would read a colour that has not been set yet.
    /// </summary>
    private static readonly Color PoliceNavy = new(0.12f, 0.16f, 0.32f);
    private static readonly Color PoliceBlue = new(0.45f, 0.6f, 0.85f);
    private static readonly Color Gold = new(0.95f, 0.78f, 0.2f);
    private static readonly Color Rot = new(0.5f, 0.62f, 0.45f);
    /// <summary>
    /// One value serves the Stripes of SwatColtPolice, MachineGunPolice and SniperPolice, so the
    /// three change together.
    /// </summary>
    private static readonly Color Reflective = new(0.7f, 0.85f, 1f);

    public static readonly CharacterLook PistolPolice = new()
    {
        Name = "PistolPolice",
        Body = new HumanoidBody { Shirt = PoliceBlue, Sleeves = PoliceBlue, Pants = PoliceNavy },
        Hat = HatStyle.Cap, HatColor = PoliceNavy, Badge = true, Gun = GunStyle.Pistol,
    };

    public static readonly CharacterLook SwatColtPolice = new()
    {
        Name = "SwatColtPolice",
        Body = new HumanoidBody { Shirt = new(0.1f, 0.12f, 0.22f), Sleeves = new(0.1f, 0.12f, 0.22f), Pants = new(0.1f, 0.1f, 0.14f), Hands = new(0.08f, 0.08f, 0.08f) },
        Hat = HatStyle.Helmet, HatColor = new(0.12f, 0.14f, 0.24f), Vest = true, VestColor = new(0.22f, 0.3f, 0.5f), Gun = GunStyle.Colt,
        Stripes = Reflective, Badge = true,
    };

    /// <summary>
    /// GunColor shows on the shotgun's Barrel and Receiver; its Pump and Stock are wood whatever is
    /// set here.
    /// </summary>
    public static readonly CharacterLook ShotGunPolice = new()
    {
        Name = "ShotGunPolice",
        Body = new HumanoidBody { Shirt = PoliceNavy, Sleeves = PoliceNavy, Pants = new(0.18f, 0.18f, 0.2f) },
        Hat = HatStyle.Cap, HatColor = Gold, Vest = true, VestColor = new(0.62f, 0.55f, 0.38f), Badge = true, Gun = GunStyle.Shotgun, GunColor = new(0.2f, 0.2f, 0.2f),
    };

    /// <summary>
    /// Scale multiplies the body's measures, so a TorsoWidth of 0.5 at 1.08 comes out about 0.54
    /// wide.
    /// </summary>
    public static readonly CharacterLook MachineGunPolice = new()
    {
        Name = "MachineGunPolice",
        Body = new HumanoidBody { Scale = 1.08f, TorsoWidth = 0.5f, Shirt = new(0.3f, 0.35f, 0.2f), Sleeves = new(0.3f, 0.35f, 0.2f), Pants = new(0.25f, 0.28f, 0.16f), Shoes = new(0.2f, 0.14f, 0.08f) },
        Hat = HatStyle.Helmet, HatColor = new(0.28f, 0.33f, 0.18f), Vest = true, VestColor = new(0.2f, 0.24f, 0.12f), Gun = GunStyle.MachineGun,
        Stripes = Reflective,
    };

    public static readonly CharacterLook AK47Police = new()
    {
        Name = "AK47Police",
        Body = new HumanoidBody { Shirt = new(0.4f, 0.44f, 0.48f), Sleeves = new(0.4f, 0.44f, 0.48f), Pants = new(0.3f, 0.33f, 0.36f) },
        Hat = HatStyle.Beret, HatColor = new(0.7f, 0.1f, 0.12f), Vest = true, VestColor = new(0.2f, 0.22f, 0.25f), Gun = GunStyle.AK47,
    };

    /// <summary>
    /// The teal accent is written out four times, for sleeves, shoes, hands and vest, so
    /// recolouring it means changing all four. The pale GunColor reaches only the gun's Body, as
    /// the coils bring their own colour.
    /// </summary>
    public static readonly CharacterLook PlasmaGunPolice = new()
    {
        Name = "PlasmaGunPolice",
        Body = new HumanoidBody { Shirt = new(0.9f, 0.92f, 0.95f), Sleeves = new(0.2f, 0.6f, 0.65f), Pants = new(0.85f, 0.87f, 0.9f), Shoes = new(0.2f, 0.6f, 0.65f), Hands = new(0.2f, 0.6f, 0.65f) },
        Hat = HatStyle.Visor, HatColor = new(0.9f, 0.92f, 0.95f), Vest = true, VestColor = new(0.2f, 0.6f, 0.65f), Gun = GunStyle.PlasmaGun, GunColor = new(0.85f, 0.87f, 0.9f),
    };

    public static readonly CharacterLook FlameGunPolice = new()
    {
        Name = "FlameGunPolice",
        Body = new HumanoidBody { Shirt = new(0.95f, 0.55f, 0.1f), Sleeves = new(0.95f, 0.55f, 0.1f), Pants = new(0.9f, 0.5f, 0.08f), Shoes = new(0.15f, 0.15f, 0.15f), Hands = new(0.15f, 0.15f, 0.15f) },
        Hat = HatStyle.Helmet, HatColor = new(0.8f, 0.12f, 0.08f), Gun = GunStyle.FlameGun, GunColor = new(0.3f, 0.3f, 0.32f),
    };

    public static readonly CharacterLook SniperPolice = new()
    {
        Name = "SniperPolice",
        Body = new HumanoidBody { Shirt = new(0.2f, 0.3f, 0.18f), Sleeves = new(0.2f, 0.3f, 0.18f), Pants = new(0.33f, 0.3f, 0.2f), Shoes = new(0.2f, 0.14f, 0.08f) },
        Hat = HatStyle.Beanie, HatColor = new(0.15f, 0.22f, 0.12f), Vest = true, VestColor = new(0.3f, 0.36f, 0.22f), Gun = GunStyle.Sniper,
        Stripes = Reflective,
    };

    /// <summary>
    /// Sleeves and Pants take the skin colour Rot, so arms and legs read as bare below the shirt
    /// and skirt.
    /// </summary>
    public static readonly CharacterLook ZombieGirl = new()
    {
        Name = "ZombieGirl",
        Kind = CharacterKind.Zombie,
        Body = new HumanoidBody { Scale = 0.9f, TorsoWidth = 0.38f, ArmThickness = 0.1f, LegThickness = 0.13f, Skin = Rot, Hands = Rot, Shirt = new(0.85f, 0.45f, 0.6f), Sleeves = Rot, Pants = Rot, Shoes = new(0.5f, 0.2f, 0.3f) },
        Hair = HairStyle.Long, HairColor = new(0.55f, 0.3f, 0.12f), Skirt = true, Eyes = new(0.9f, 0.9f, 0.3f),
    };

    public static readonly CharacterLook ZombieBoy = new()
    {
        Name = "ZombieBoy",
        Kind = CharacterKind.Zombie,
        Body = new HumanoidBody { Scale = 0.95f, Skin = Rot, Hands = Rot, Shirt = new(0.75f, 0.15f, 0.12f), Sleeves = new(0.75f, 0.15f, 0.12f), Pants = new(0.2f, 0.3f, 0.55f) },
        Hair = HairStyle.Messy, HairColor = new(0.15f, 0.12f, 0.08f), Eyes = new(0.9f, 0.9f, 0.3f),
    };

    /// <summary>
    /// The widest torso measure before scaling: 0.72 at Scale 1.25 gives 0.9. Sleeves repeat the
    /// skin colour for bare arms, so the two must change together.
    /// </summary>
    public static readonly CharacterLook ZombieTanker = new()
    {
        Name = "ZombieTanker",
        Kind = CharacterKind.Zombie,
        Body = new HumanoidBody
        {
            Scale = 1.25f, TorsoWidth = 0.72f, TorsoDepth = 0.42f, TorsoHeight = 0.62f, ArmThickness = 0.2f, LegThickness = 0.22f, HipWidth = 0.5f, HeadSize = 0.25f,
            Skin = new(0.36f, 0.48f, 0.33f), Hands = new(0.36f, 0.48f, 0.33f), Shirt = new(0.42f, 0.3f, 0.18f), Sleeves = new(0.36f, 0.48f, 0.33f), Pants = new(0.3f, 0.22f, 0.14f),
        },
        Eyes = new(1f, 0.5f, 0.1f),
    };

    /// <summary>
    /// Its size comes mostly from Scale: the torso is 0.6 * 1.6 = 0.96 wide, more than the tanker's
    /// 0.9 despite the smaller TorsoWidth, and the head is 0.3 * 1.6 = 0.48.
    /// </summary>
    public static readonly CharacterLook ZombieBoss = new()
    {
        Name = "ZombieBoss",
        Kind = CharacterKind.Zombie,
        Body = new HumanoidBody
        {
            Scale = 1.6f, TorsoWidth = 0.6f, TorsoDepth = 0.34f, ArmThickness = 0.17f, LegThickness = 0.2f, HipWidth = 0.44f, HeadSize = 0.3f,
            Skin = new(0.48f, 0.36f, 0.55f), Hands = new(0.48f, 0.36f, 0.55f), Shirt = new(0.1f, 0.08f, 0.1f), Sleeves = new(0.1f, 0.08f, 0.1f), Pants = new(0.14f, 0.1f, 0.12f), Shoes = new(0.3f, 0.05f, 0.05f),
        },
        Eyes = new(1f, 0.1f, 0.05f), Spikes = true,
    };

    /// <summary>
    /// Only Fur and Eyes are set because the humanoid measures do not shape the dog's four-legged
    /// frame.
    /// </summary>
    public static readonly CharacterLook ZombieDog = new()
    {
        Name = "ZombieDog",
        Kind = CharacterKind.Dog,
        Fur = new(0.33f, 0.29f, 0.24f),
        Eyes = new(1f, 0.15f, 0.05f),
    };

    /// <summary>
    /// Skin and Hands share one near-black, like a mask and gloves, and the pale Eyes stand out
    /// against it; eyes are therefore not limited to the zombie kinds.
    /// </summary>
    public static readonly CharacterLook Gunman = new()
    {
        Name = "Gunman",
        Kind = CharacterKind.Gunman,
        Body = new HumanoidBody { Skin = new(0.12f, 0.12f, 0.12f), Shirt = new(0.3f, 0.28f, 0.22f), Sleeves = new(0.3f, 0.28f, 0.22f), Pants = new(0.22f, 0.2f, 0.16f), Hands = new(0.12f, 0.12f, 0.12f) },
        Hat = HatStyle.Beanie, HatColor = new(0.6f, 0.08f, 0.08f), Vest = true, VestColor = new(0.18f, 0.18f, 0.14f), Gun = GunStyle.Rifle, Eyes = new(0.9f, 0.85f, 0.75f),
    };
}
