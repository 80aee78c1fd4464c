/*
 * Converts platform colours to raylib's byte colour, or to unclamped float vectors that keep
 * values above 1.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Holdout.Platform.Desktop;

/// <summary>Between the platform's values and raylib's.</summary>
internal static class RaylibConvert
{
    /// <summary>
    /// Clamping keeps each channel within a byte; adding 0.5 makes the cast round to nearest, so
    /// 0.5 becomes 128, not 127.
    /// </summary>
    public static RColor ToRaylib(this Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(this Color c) => new(c.R, c.G, c.B, c.A);
}
