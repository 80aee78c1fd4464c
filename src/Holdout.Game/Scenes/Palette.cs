using Holdout.Game.Content;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>The colours of the level scenery, shared materials so a level draws with few of them.</summary>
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
