using Holdout.Game.Content;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// The colours of the game: the level scenery as shared materials, so a level draws with few of them,
/// and the colours of its screens.
/// </summary>
public static class Palette
{
    private static Material M(byte r, byte g, byte b, string name) => new(Color.FromBytes(r, g, b), name);

    public static readonly Material Grass = M(86, 128, 62, "grass");
    public static readonly Material Asphalt = M(70, 72, 78, "asphalt");
    public static readonly Material Sand = M(196, 170, 118, "sand");
    public static readonly Material Snow = M(226, 232, 238, "snow");
    public static readonly Material Dirt = M(120, 96, 70, "dirt");
    public static readonly Material Kerb = M(150, 150, 150, "kerb");
    public static readonly Material RoadLine = M(230, 220, 170, "road line");
    public static readonly Material CarRed = M(176, 48, 42, "car red");
    public static readonly Material CarBlue = M(52, 88, 160, "car blue");
    public static readonly Material Glass = M(40, 52, 64, "glass");
    public static readonly Material Tyre = M(28, 28, 30, "tyre");
    public static readonly Material Wood = M(150, 108, 62, "wood");
    public static readonly Material Concrete = M(168, 164, 156, "concrete");
    public static readonly Material Brick = M(150, 74, 56, "brick");
    public static readonly Material Roof = M(92, 56, 48, "roof");
    public static readonly Material BarrierStripe = M(220, 180, 40, "barrier");
    public static readonly Material Rock = M(118, 114, 108, "rock");
    public static readonly Material BusYellow = M(222, 168, 38, "bus");
    public static readonly Material Leaves = M(58, 112, 52, "leaves");
    public static readonly Material Trunk = M(96, 66, 44, "trunk");
    public static readonly Material Metal = M(90, 94, 100, "metal");
    public static readonly Material Water = Glow(M(70, 130, 190, "water"), new Color(0.1f, 0.25f, 0.4f));
    public static readonly Material PumpGreen = M(40, 140, 90, "pump");
    public static readonly Material ContainerRed = M(160, 60, 40, "container red");
    public static readonly Material ContainerBlue = M(40, 90, 140, "container blue");
    public static readonly Material TruckWhite = M(210, 210, 204, "truck");
    public static readonly Material LampGlow = Glow(M(255, 236, 180, "lamp"), new Color(1f, 0.9f, 0.6f));
    public static readonly Material ConeOrange = M(240, 110, 30, "cone");
    public static readonly Material BarrelRed = M(150, 40, 36, "barrel");
    public static readonly Material RingWhite = Glow(M(240, 240, 240, "ring white"), new Color(0.5f, 0.5f, 0.5f));
    public static readonly Material RingOrange = Glow(M(255, 140, 20, "ring orange"), new Color(0.8f, 0.4f, 0.05f));
    public static readonly Material RingBase = M(60, 130, 200, "ring base");

    // ======================================================================== screens

    /// <summary>Titles, prices and money.</summary>
    public static readonly Color Gold = new(1f, 0.84f, 0.25f);

    /// <summary>The button that moves the player on: play, buy, day levels.</summary>
    public static readonly Color ActionOrange = new(0.85f, 0.33f, 0.16f);

    /// <summary>Buttons that tell or show in the menus: about.</summary>
    public static readonly Color InfoBlue = new(0.2f, 0.45f, 0.75f);

    /// <summary>The in-level buttons that tell or go back over it: the story, replay.</summary>
    public static readonly Color StoryBlue = new(0.2f, 0.35f, 0.7f);

    /// <summary>The battle's own actions: buy, the chosen speed, OK, next, rate.</summary>
    public static readonly Color BuyOrange = new(0.9f, 0.42f, 0.12f);

    /// <summary>The night levels' buttons.</summary>
    public static readonly Color NightBlue = new(0.25f, 0.3f, 0.6f);

    /// <summary>Buttons that step back or stand idle: back, quit, locked.</summary>
    public static readonly Color QuietGrey = new(0.35f, 0.35f, 0.4f);

    /// <summary>The dark bars along the top and bottom of the screen.</summary>
    public static readonly Color Bar = new(0.06f, 0.08f, 0.13f, 0.82f);

    /// <summary>A fighter's own panel.</summary>
    public static readonly Color FighterPanel = new(0.08f, 0.1f, 0.16f, 0.9f);

    /// <summary>The dark ground a fill bar or dial fills.</summary>
    public static readonly Color Trough = new(0.1f, 0.1f, 0.1f, 0.9f);

    public static readonly Color HealthGreen = new(0.25f, 0.9f, 0.3f);

    public static readonly Color UpgradeGreen = new(0.2f, 0.62f, 0.3f);

    public static readonly Color GrenadeBrown = new(0.55f, 0.4f, 0.15f);

    /// <summary>Small print and captions over dark panels.</summary>
    public static readonly Color Caption = new(0.75f, 0.8f, 0.9f);

    // The menus' own set.

    /// <summary>The menus' go-ahead: play, accept, agree.</summary>
    public static readonly Color GoGreen = new(0.16f, 0.6f, 0.26f);

    public static readonly Color MenuBlue = new(0.2f, 0.42f, 0.78f);

    public static readonly Color DangerRed = new(0.72f, 0.18f, 0.14f);

    /// <summary>The menus' step back: decline, no, back, quit.</summary>
    public static readonly Color PlainGrey = new(0.34f, 0.36f, 0.42f);

    /// <summary>The cards the menus' panels are drawn on.</summary>
    public static readonly Color MenuCard = new(0.07f, 0.09f, 0.15f, 0.92f);

    public static readonly Color DaySky = new(0.6f, 0.74f, 0.88f);

    public static readonly Color NightSky = new(0.03f, 0.04f, 0.09f);

    public static Material Ground(GroundLook look) => look switch
    {
        GroundLook.Grass => Grass,
        GroundLook.Asphalt => Asphalt,
        GroundLook.Sand => Sand,
        GroundLook.Snow => Snow,
        _ => Dirt,
    };

    public static Material Glow(Material m, Color emission)
    {
        m.EnableKeyword(Material.EmissionKeyword);
        m.EmissionColor = emission;
        return m;
    }
}
