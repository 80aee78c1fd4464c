using Holdout.Game.Scenes.Characters;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// The game's icon: the first fighter's blocky head in his navy cap with the gold badge, over a blue
/// placement ring on a dark panel, in the fighter's own colours. Drawn in code at every size a desktop
/// asks for, so it never drifts from the fighter it shows.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes desktops pick from (taskbars 16-48, launchers and docks 64-256).</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256];

    private const int Samples = 4;

    private static readonly Color Panel = new(0.1f, 0.12f, 0.2f);
    private static readonly Color Eye = new(0.1f, 0.08f, 0.08f);
    private static readonly Color BadgeGold = new(0.95f, 0.78f, 0.2f);

    /// <summary>RGBA bytes, row by row from the top, of the icon at <paramref name="size"/> pixels square.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var look = CharacterLooks.PistolPolice;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Each pixel is the mean of a few samples, so edges stay smooth at 16 pixels too.
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = Sample((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size, look);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                var i = (y * size + x) * 4;
                var n = Samples * Samples;
                rgba[i] = a > 0 ? Byte(r / a) : (byte)0;
                rgba[i + 1] = a > 0 ? Byte(g / a) : (byte)0;
                rgba[i + 2] = a > 0 ? Byte(b / a) : (byte)0;
                rgba[i + 3] = Byte(a / n);
            }
        }
        return rgba;
    }

    /// <summary>The colour at (u, v) in the unit square, v downwards; painted back to front.</summary>
    private static Color Sample(float u, float v, CharacterLook look)
    {
        if (!RoundedSquare(u, v, 0.03f, 0.2f))
        {
            return Color.Clear;
        }
        var ring = Palette.RingBase.Color;
        var dx = u - 0.5f;
        var dy = (v - 0.58f) * 1.05f;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        // Head and cap stand in front of the ring; shoulders rise from the bottom edge.
        if (Box(u, v, 0.22f, 0.80f, 0.78f, 1f))
        {
            return Box(u, v, 0.46f, 0.80f, 0.54f, 1f) ? look.Body.Pants : look.Body.Shirt;
        }
        if (Box(u, v, 0.45f, 0.72f, 0.55f, 0.80f))
        {
            return Shade(look.Body.Skin, 0.85f);
        }
        if (Box(u, v, 0.46f, 0.26f, 0.54f, 0.35f))
        {
            return BadgeGold;
        }
        if (Box(u, v, 0.29f, 0.20f, 0.71f, 0.39f))
        {
            return look.HatColor;
        }
        if (Box(u, v, 0.24f, 0.37f, 0.76f, 0.43f))
        {
            return Shade(look.HatColor, 0.7f);
        }
        if (Box(u, v, 0.37f, 0.50f, 0.45f, 0.58f) || Box(u, v, 0.55f, 0.50f, 0.63f, 0.58f))
        {
            return Eye;
        }
        if (Box(u, v, 0.31f, 0.43f, 0.69f, 0.74f))
        {
            return look.Body.Skin;
        }
        if (d is > 0.34f and < 0.44f)
        {
            return ring;
        }
        return d < 0.34f ? Shade(Panel, 1.4f) : Panel;
    }

    private static bool Box(float u, float v, float x0, float y0, float x1, float y1) => u >= x0 && u < x1 && v >= y0 && v < y1;

    private static bool RoundedSquare(float u, float v, float margin, float radius)
    {
        var qx = MathF.Max(MathF.Abs(u - 0.5f) - (0.5f - margin - radius), 0f);
        var qy = MathF.Max(MathF.Abs(v - 0.5f) - (0.5f - margin - radius), 0f);
        return qx * qx + qy * qy <= radius * radius;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
