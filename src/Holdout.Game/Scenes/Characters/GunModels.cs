/*
 * Describes each gun as a list of simple shapes plus the two distances a character needs to fire
 * and hold it. GunModels.Of takes the style from a character's look and returns the model, falling
 * back to the rifle. All positions share one space in which the gun points along +z, with the grip
 * near the origin and the stock at negative z. MuzzleZ and ForeZ are written by hand, not worked
 * out from the parts, so moving or resizing a part means checking both.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Scenes.Characters;

/// <summary>One shape of a gun model, in the gun's own space; no colour means the look's gun colour.</summary>
public sealed record GunPart(string Name, PrimitiveMesh Mesh, Vector3 Center, Vector3 Size, Color? Color = null, Vector3? Euler = null, bool Glows = false);

/// <summary>
/// A gun as blocky shapes, with where its muzzle sits and where the left hand holds the fore-end.
/// One-handed guns sit higher and further out, held in both hands at the grip.
/// </summary>
public sealed record GunModel(IReadOnlyList<GunPart> Parts, float MuzzleZ, float ForeZ, bool OneHanded = false);

/// <summary>The model of every gun style; a style without one of its own carries the rifle.</summary>
public static class GunModels
{
    /// <summary>
    /// The colours and the rotation below must stay above ByStyle, because static fields are
    /// initialised in textual order and the table reads them while it is being built.
    /// </summary>
    private static readonly Color Wood = new(0.45f, 0.28f, 0.14f);
    private static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    /// <summary>
    /// Used with Glows on the plasma gun's three rings; a part with its own colour ignores the
    /// look's GunColor.
    /// </summary>
    private static readonly Color Coil = new(0.3f, 0.9f, 1f);
    private static readonly Color Pilot = new(1f, 0.6f, 0.1f);
    /// <summary>
    /// In degrees: a quarter turn about x, which brings the y axis onto z, the way the gun points.
    /// </summary>
    private static readonly Vector3 AlongBarrel = new(90, 0, 0);

    /// <summary>
    /// MuzzleZ lies at or near the front of the foremost part: the pistol's Slide ends at 0.05 +
    /// 0.2 / 2 = 0.15 and its muzzle is at 0.16. ForeZ should land on something to hold, as the
    /// shotgun's 0.26 does at the centre of its Pump; one-handed guns use 0. Part names may repeat,
    /// like the three Coil parts spaced 0.08 apart, so a name does not identify a part. Index
    /// initialisers overwrite, so a style entered twice keeps the last model without an error.
    /// </summary>
    public static readonly IReadOnlyDictionary<GunStyle, GunModel> ByStyle = new Dictionary<GunStyle, GunModel>
    {
        [GunStyle.Pistol] = new(
        [
            new("Slide", PrimitiveMesh.Box, new(0, 0.04f, 0.05f), new(0.05f, 0.06f, 0.2f)),
            new("Grip", PrimitiveMesh.Box, new(0, -0.03f, 0), new(0.045f, 0.1f, 0.05f)),
        ], MuzzleZ: 0.16f, ForeZ: 0f, OneHanded: true),
        [GunStyle.Colt] = new(
        [
            new("Frame", PrimitiveMesh.Box, new(0, 0.04f, 0.04f), new(0.055f, 0.07f, 0.16f)),
            new("Barrel", PrimitiveMesh.Cylinder, new(0, 0.05f, 0.19f), new(0.035f, 0.035f, 0.16f), Steel, AlongBarrel),
            new("Grip", PrimitiveMesh.Box, new(0, -0.035f, -0.01f), new(0.045f, 0.11f, 0.055f), Wood),
        ], MuzzleZ: 0.27f, ForeZ: 0f, OneHanded: true),
        [GunStyle.Shotgun] = new(
        [
            new("Barrel", PrimitiveMesh.Cylinder, new(0, 0.04f, 0.3f), new(0.045f, 0.045f, 0.6f), Euler: AlongBarrel),
            new("Pump", PrimitiveMesh.Box, new(0, 0.0f, 0.26f), new(0.06f, 0.05f, 0.18f), Wood),
            new("Receiver", PrimitiveMesh.Box, new(0, 0.03f, 0.02f), new(0.06f, 0.08f, 0.16f)),
            new("Stock", PrimitiveMesh.Box, new(0, -0.01f, -0.1f), new(0.05f, 0.09f, 0.14f), Wood),
        ], MuzzleZ: 0.6f, ForeZ: 0.26f),
        [GunStyle.MachineGun] = new(
        [
            new("Body", PrimitiveMesh.Box, new(0, 0.04f, 0.1f), new(0.11f, 0.13f, 0.45f)),
            new("Barrel", PrimitiveMesh.Cylinder, new(0, 0.06f, 0.5f), new(0.05f, 0.05f, 0.4f), Steel, AlongBarrel),
            new("Drum", PrimitiveMesh.Cylinder, new(0, -0.07f, 0.12f), new(0.16f, 0.08f, 0.16f), Euler: new(0, 0, 90)),
            new("Stock", PrimitiveMesh.Box, new(0, 0.0f, -0.1f), new(0.07f, 0.1f, 0.14f)),
        ], MuzzleZ: 0.7f, ForeZ: 0.26f),
        [GunStyle.AK47] = new(
        [
            new("Receiver", PrimitiveMesh.Box, new(0, 0.04f, 0.08f), new(0.06f, 0.08f, 0.3f)),
            new("Barrel", PrimitiveMesh.Cylinder, new(0, 0.055f, 0.42f), new(0.03f, 0.03f, 0.4f), Euler: AlongBarrel),
            new("Handguard", PrimitiveMesh.Box, new(0, 0.03f, 0.25f), new(0.06f, 0.06f, 0.16f), Wood),
            new("Magazine", PrimitiveMesh.Box, new(0, -0.07f, 0.13f), new(0.04f, 0.16f, 0.07f), Euler: new(-20, 0, 0)),
            new("Stock", PrimitiveMesh.Box, new(0, 0.0f, -0.1f), new(0.05f, 0.08f, 0.14f), Wood),
        ], MuzzleZ: 0.62f, ForeZ: 0.24f),
        [GunStyle.PlasmaGun] = new(
        [
            new("Body", PrimitiveMesh.Box, new(0, 0.04f, 0.12f), new(0.1f, 0.12f, 0.4f)),
            new("Coil", PrimitiveMesh.Cylinder, new(0, 0.05f, 0.36f), new(0.09f, 0.03f, 0.09f), Coil, AlongBarrel, Glows: true),
            new("Coil", PrimitiveMesh.Cylinder, new(0, 0.05f, 0.44f), new(0.09f, 0.03f, 0.09f), Coil, AlongBarrel, Glows: true),
            new("Coil", PrimitiveMesh.Cylinder, new(0, 0.05f, 0.52f), new(0.09f, 0.03f, 0.09f), Coil, AlongBarrel, Glows: true),
        ], MuzzleZ: 0.6f, ForeZ: 0.24f),
        [GunStyle.FlameGun] = new(
        [
            new("Body", PrimitiveMesh.Box, new(0, 0.03f, 0.05f), new(0.08f, 0.1f, 0.25f)),
            new("Nozzle", PrimitiveMesh.Cylinder, new(0, 0.05f, 0.35f), new(0.05f, 0.05f, 0.4f), Steel, AlongBarrel),
            new("PilotLight", PrimitiveMesh.Box, new(0, 0.0f, 0.55f), new(0.03f, 0.03f, 0.03f), Pilot, Glows: true),
        ], MuzzleZ: 0.56f, ForeZ: 0.22f),
        [GunStyle.Sniper] = new(
        [
            new("Receiver", PrimitiveMesh.Box, new(0, 0.03f, 0.05f), new(0.05f, 0.07f, 0.3f)),
            new("Barrel", PrimitiveMesh.Cylinder, new(0, 0.045f, 0.55f), new(0.03f, 0.03f, 0.75f), Euler: AlongBarrel),
            new("Scope", PrimitiveMesh.Cylinder, new(0, 0.12f, 0.06f), new(0.05f, 0.05f, 0.24f), new Color(0.05f, 0.05f, 0.05f), AlongBarrel),
            new("Stock", PrimitiveMesh.Box, new(0, 0.0f, -0.1f), new(0.05f, 0.1f, 0.14f), new Color(0.25f, 0.3f, 0.18f)),
        ], MuzzleZ: 0.92f, ForeZ: 0.24f),
        [GunStyle.Rifle] = new(
        [
            new("Body", PrimitiveMesh.Box, new(0, 0.04f, 0.12f), new(0.06f, 0.08f, 0.4f)),
            new("Barrel", PrimitiveMesh.Cylinder, new(0, 0.05f, 0.45f), new(0.03f, 0.03f, 0.3f), Euler: AlongBarrel),
            new("Stock", PrimitiveMesh.Box, new(0, 0.0f, -0.1f), new(0.05f, 0.08f, 0.14f), Wood),
        ], MuzzleZ: 0.6f, ForeZ: 0.22f),
    };

    /// <summary>
    /// GetValueOrDefault gives null for a style without an entry, None included, and the rifle then
    /// stands in, so the result is never null. The Rifle entry must therefore stay in the table:
    /// without it this fallback would throw KeyNotFoundException.
    /// </summary>
    public static GunModel Of(GunStyle style) => ByStyle.GetValueOrDefault(style) ?? ByStyle[GunStyle.Rifle];
}
