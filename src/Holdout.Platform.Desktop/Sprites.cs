/*
 * Turns a sprite name, a rectangle and a colour into immediate raylib calls. Draw switches on the
 * name: built-in shapes are worked out from the rectangle's centre and shorter side, while other
 * names go to File, which loads a PNG on first request and remembers the outcome in a dictionary.
 * Loading, drawing and unloading all need raylib's graphics context, so the window must be open
 * before the first Draw and still open at Dispose.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Sprites by name: flat shapes and icons drawn here in the image's colour ("Rounded", "RoundedOutline", "Circle",
/// "Ring", "Pause", "Play", "Close", "Check", "Star", "Lock", "Arrow"), or images shipped under
/// Assets/Sprites, tinted by the colour. An unknown name draws a plain rectangle and is logged once.
/// </summary>
internal sealed class Sprites : IDisposable
{
    /// <summary>
    /// These must be spelled as in Draw's switch; nothing ties the two together, so a new shape has
    /// to be added to both.
    /// </summary>
    public static readonly IReadOnlyList<string> BuiltIn = ["Rounded", "RoundedOutline", "Circle", "Ring", "Pause", "Play", "Close", "Check", "Star", "Lock", "Arrow"];

    /// <summary>
    /// A null value records a name that has no image, so the disk check and the logged error happen
    /// once per name and not every frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> files = new(StringComparer.Ordinal);
    private readonly string folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Sprites");
    private readonly Log log;

    public Sprites(Log log) => this.log = log;

    /// <summary>Draws a sprite over a raylib rectangle (top-left, y down).</summary>
    public void Draw(string? name, Rectangle r, RColor c)
    {
        var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var s = MathF.Min(r.Width, r.Height);
        // Maps an offset from the centre, in units of the shorter side with y down, to pixels. In
        // a 100 by 40 rectangle at the origin s is 40, so P(0.36, 0) is (64.4, 20); icons keep
        // their proportions however long the rectangle is.
        Vector2 P(float x, float y) => center + new Vector2(x, y) * s;
        switch (name)
        {
            case null or "":
                Raylib.DrawRectangleRec(r, c);
                break;
            case "Rounded":
                // raylib's corner radius is half the roundness times the shorter side, so 24 / s
                // gives a constant 12 px (at s = 100, 0.24 gives 12). Below 48 px the cap of 0.5
                // takes over and the radius shrinks to a quarter of the side.
                Raylib.DrawRectangleRounded(r, Math.Min(0.5f, 24f / MathF.Max(1f, s)), 6, c);
                break;
            case "RoundedOutline":
                Raylib.DrawRectangleRoundedLinesEx(r, Math.Min(0.5f, 24f / MathF.Max(1f, s)), 6, MathF.Max(2f, s * 0.06f), c);
                break;
            case "Circle":
                Raylib.DrawEllipse((int)center.X, (int)center.Y, r.Width / 2, r.Height / 2, c);
                break;
            case "Ring":
                Raylib.DrawRing(center, s * 0.38f, s * 0.5f, 0, 360, 48, c);
                break;
            case "Pause":
                Raylib.DrawRectangleRounded(new Rectangle(center.X - s * 0.3f, center.Y - s * 0.35f, s * 0.2f, s * 0.7f), 0.3f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(center.X + s * 0.1f, center.Y - s * 0.35f, s * 0.2f, s * 0.7f), 0.3f, 4, c);
                break;
            case "Play":
                Raylib.DrawTriangle(P(-0.28f, -0.36f), P(-0.28f, 0.36f), P(0.36f, 0f), c);
                break;
            case "Close":
                Raylib.DrawLineEx(P(-0.3f, -0.3f), P(0.3f, 0.3f), s * 0.14f, c);
                Raylib.DrawLineEx(P(-0.3f, 0.3f), P(0.3f, -0.3f), s * 0.14f, c);
                break;
            case "Check":
                Raylib.DrawLineEx(P(-0.32f, 0f), P(-0.08f, 0.25f), s * 0.14f, c);
                Raylib.DrawLineEx(P(-0.12f, 0.26f), P(0.34f, -0.26f), s * 0.14f, c);
                break;
            case "Star":
                // Ten triangles fan out from the centre in steps of 36 degrees, starting at -90,
                // which points up because y runs down. Even corners are tips at radius 0.5, odd
                // ones notches at 0.2.
                for (var i = 0; i < 10; i++)
                {
                    float R(int k) => k % 2 == 0 ? 0.5f : 0.2f;
                    var a0 = -MathF.PI / 2 + i * MathF.PI / 5;
                    var a1 = a0 + MathF.PI / 5;
                    // These corners run clockwise on screen, which raylib culls by default; they
                    // show because UiRenderer.Draw turns culling off first.
                    Raylib.DrawTriangle(center, P(MathF.Cos(a0) * R(i), MathF.Sin(a0) * R(i)), P(MathF.Cos(a1) * R(i + 1), MathF.Sin(a1) * R(i + 1)), c);
                }
                break;
            case "Lock":
                // With y down, 180 to 360 degrees is the upper half of the ring. Its ends stop at
                // -0.12, just inside the body that starts at -0.14, so no gap shows.
                Raylib.DrawRing(P(0f, -0.12f), s * 0.14f, s * 0.24f, 180, 360, 24, c);
                Raylib.DrawRectangleRounded(new Rectangle(center.X - s * 0.32f, center.Y - s * 0.14f, s * 0.64f, s * 0.5f), 0.25f, 4, c);
                break;
            case "Arrow":
                Raylib.DrawTriangle(P(0f, -0.45f), P(-0.38f, 0f), P(0.38f, 0f), c);
                Raylib.DrawRectangleRec(new Rectangle(center.X - s * 0.14f, center.Y - s * 0.01f, s * 0.28f, s * 0.45f), c);
                break;
            default:
                if (File(name) is { } tex)
                {
                    // The whole image is stretched to the rectangle, and the colour multiplies its
                    // pixels, so white leaves them unchanged.
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, c);
                }
                else
                {
                    Raylib.DrawRectangleRec(r, c);
                }
                break;
        }
    }

    private Texture2D? File(string name)
    {
        if (files.TryGetValue(name, out var t))
        {
            return t;
        }
        var path = Path.Combine(folder, name + ".png");
        Texture2D? loaded = null;
        // A name containing either slash counts as missing, so images in subfolders cannot be
        // reached. System.IO is spelled out because this method hides the File class.
        if (name.IndexOfAny(['/', '\\']) < 0 && System.IO.File.Exists(path))
        {
            loaded = Raylib.LoadTexture(path);
            Raylib.SetTextureFilter(loaded.Value, TextureFilter.Bilinear);
        }
        else
        {
            log.Error($"There is no sprite named '{name}'; it is drawn as a plain rectangle.");
        }
        files[name] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var t in files.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }
    }
}
