/*
 * Paints the laid-out interface in immediate raylib calls, once per Draw. Draw has the UiSystem
 * lay out into a kept node list, sends each node's graphic to DrawImage, DrawRaw or DrawText, and
 * then puts the tooltip and the sorted covers on top. Layout has y up and raylib has y down, so
 * the helpers convert through screenH, which Draw sets before anything else. Fonts can be
 * rasterised on a worker, but the constructor uploads them and so needs an open window. The
 * scissor is shared state as well: a helper that narrows it must restore the node's own clip.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Draws the user interface over the 3D view: world canvases, then screen canvases by sort order
/// (as <see cref="UiSystem.LayOut()"/> orders them), then the screen covers. Text is DejaVu Sans
/// rasterised once at 64 px and scaled with a bilinear filter, so every size stays smooth.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int FontPixels = 64;

    // Small text drawn from the 64 px atlas turns soft; below this size a 24 px atlas is used.
    private const int SmallFontPixels = 24;
    /// <summary>
    /// Compared with the final size in window pixels, not with FontSize: at two pixels per unit a
    /// size of 14 becomes 28 and takes the small atlas, while 16 becomes 32 and takes the large
    /// one.
    /// </summary>
    private const float SmallBelow = 30f;

    private readonly Font regular;
    private readonly Font bold;
    private readonly Font smallRegular;
    private readonly Font smallBold;
    /// <summary>
    /// While false, all four font fields hold raylib's built-in font, which needs extra letter
    /// spacing.
    /// </summary>
    private readonly bool fontsLoaded;
    private readonly List<UiNode> nodes = [];
    private readonly Sprites sprites;
    private int screenH;

    /// <summary>Where the pictures of raw images come from (the scene renderer's render textures).</summary>
    public RenderTargets? Targets { get; set; }

    /// <param name="prepared">The fonts rasterised ahead by <see cref="PrepareFonts"/>; without them they are rasterised here.</param>
    public UiRenderer(Log log, Task<FontAtlas?[]>? prepared = null)
    {
        sprites = new Sprites(log);
        // Waits here if the worker is still busy; a failure on it is rethrown as its own
        // exception, not wrapped in an AggregateException.
        var atlases = prepared?.GetAwaiter().GetResult() ?? RasteriseFonts();
        // All or nothing: if one atlas is null the others are released and every style falls back
        // together, so a single flag can describe them all.
        if (atlases.All(a => a is not null))
        {
            // The indexes follow the order of the list RasteriseFonts returns.
            regular = Upload(atlases[0]!);
            bold = Upload(atlases[1]!);
            smallRegular = Upload(atlases[2]!);
            smallBold = Upload(atlases[3]!);
            fontsLoaded = true;
        }
        else
        {
            foreach (var a in atlases)
            {
                a?.Release();
            }
            log.Error($"The game's fonts are missing from {Assets}; text uses raylib's built-in font.");
            regular = Raylib.GetFontDefault();
            bold = regular;
            smallRegular = regular;
            smallBold = regular;
        }
    }

    private static string Assets => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Rasterises the game's fonts (regular and bold, each at both atlas sizes) on a worker: no window
    /// is needed for that, so it can run while one opens.
    /// </summary>
    public static Task<FontAtlas?[]> PrepareFonts() => Task.Run(RasteriseFonts);

    private static FontAtlas?[] RasteriseFonts()
    {
        // Printable ASCII (32 to 126), the upper part of Latin-1 (160 to 255), the euro sign and
        // the filled and hollow stars. Text that uses any other character needs it added here.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x20AC).Append(0x2605).Append(0x2606).ToArray();
        var regularPath = Path.Combine(Assets, "DejaVuSans.ttf");
        var boldPath = Path.Combine(Assets, "DejaVuSans-Bold.ttf");
        return [
            FontAtlas.Rasterise(regularPath, FontPixels, codepoints),
            FontAtlas.Rasterise(boldPath, FontPixels, codepoints),
            FontAtlas.Rasterise(regularPath, SmallFontPixels, codepoints),
            FontAtlas.Rasterise(boldPath, SmallFontPixels, codepoints),
        ];
    }

    private static Font Upload(FontAtlas atlas)
    {
        var font = atlas.ToFont();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private readonly List<ScreenCover> covers = [];

    public void Draw(World world)
    {
        screenH = world.Input.ScreenHeight;
        world.Ui.LayOut(nodes);
        // Shapes are drawn in either winding.
        Rlgl.DisableBackfaceCulling();
        foreach (var n in nodes)
        {
            // A clip 1e8 or wider stands for no clip at all. RestoreScissor tests the same limit,
            // so the two must change together.
            var clipped = n.Clip.Width < 1e8f;
            if (clipped)
            {
                if (n.Clip.Width <= 0 || n.Clip.Height <= 0)
                {
                    continue;
                }
                // The scissor is measured from the window's top, so the clip's upper edge is taken
                // from the height: in a window 720 px high, a clip from y 100 to 300 starts at 420
                // and is 200 high.
                Raylib.BeginScissorMode((int)n.Clip.X, (int)(screenH - n.Clip.YMax), (int)MathF.Ceiling(n.Clip.Width), (int)MathF.Ceiling(n.Clip.Height));
            }
            switch (n.Graphic)
            {
                case Image img:
                    DrawImage(img, n);
                    break;
                case Text text:
                    DrawText(text, n);
                    break;
                case RawImage raw:
                    DrawRaw(raw, n);
                    break;
            }
            if (clipped)
            {
                Raylib.EndScissorMode();
            }
        }
        if (world.Ui.Tooltip is { } tip)
        {
            DrawTooltip(tip.Text, tip.At, world.Input.ScreenWidth);
        }
        // Lowest order first; covers of one order as they were added.
        covers.Clear();
        foreach (var c in world.Ui.Covers)
        {
            if (c.Visible)
            {
                covers.Add(c);
            }
        }
        // An insertion sort, because List.Sort may swap equal items. The strict comparison stops
        // at an equal order, so A2, B1, C2 becomes B1, A2, C2.
        for (var i = 1; i < covers.Count; i++)
        {
            var c = covers[i];
            var j = i - 1;
            for (; j >= 0 && covers[j].Order > c.Order; j--)
            {
                covers[j + 1] = covers[j];
            }
            covers[j + 1] = c;
        }
        foreach (var cover in covers)
        {
            DrawCover(cover, world.Input.ScreenWidth, world.Input.ScreenHeight);
        }
        // raylib queues shapes and applies the culling state when the queue is sent. It is sent
        // while culling is still off; otherwise clockwise triangles still waiting, such as the
        // star's, would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A window rectangle (bottom-left, y up) as raylib's (top-left, y down).</summary>
    private Rectangle ToScreen(RectF r) => new(r.X, screenH - r.YMax, r.Width, r.Height);

    private void DrawImage(Image img, UiNode n)
    {
        var color = img.DrawnColor;
        color = color.WithAlpha(color.A * n.Alpha);
        // An alpha of 0.002 is about half a step of an eight-bit channel, so nothing visible is
        // lost by skipping it.
        if (color.A <= 0.002f || n.Rect.Width <= 0 || n.Rect.Height <= 0)
        {
            return;
        }
        var rc = color.ToRaylib();
        if (img.Fill == ImageFill.Radial360)
        {
            DrawRadial(img, n, rc);
            return;
        }
        if (img.Fill == ImageFill.None)
        {
            sprites.Draw(img.Sprite, ToScreen(n.Rect), rc);
            return;
        }
        // A bar shows the filled part of the whole sprite.
        var cut = img.FilledRect(n.Rect).Intersect(n.Clip);
        // A new scissor replaces the old one instead of nesting in it, hence the intersection with
        // the node's clip; without it a bar could spill out of a clipped panel.
        if (cut.Width <= 0 || cut.Height <= 0)
        {
            return;
        }
        Scissor(cut);
        sprites.Draw(img.Sprite, ToScreen(n.Rect), rc);
        RestoreScissor(n);
    }

    private void DrawRaw(RawImage raw, UiNode n)
    {
        var color = raw.DrawnColor;
        color = color.WithAlpha(color.A * n.Alpha);
        // Nothing is drawn while the image has no texture, Targets is unset, or Shown yields no
        // picture for the handle.
        if (raw.Texture is not { } handle || Targets?.Shown(handle) is not { } tex || color.A <= 0.002f || n.Rect.Width <= 0 || n.Rect.Height <= 0)
        {
            return;
        }
        Raylib.DrawTexturePro(tex, RenderTargets.Source(handle), ToScreen(n.Rect), Vector2.Zero, 0f, color.ToRaylib());
    }

    private void DrawRadial(Image img, UiNode n, RColor rc)
    {
        if (img.FillAmount <= 0f)
        {
            return;
        }
        var r = ToScreen(n.Rect);
        var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // A pie big enough to cover the rectangle, cut to it; clockwise from the top.
        var radius = img.Sprite is "Circle" or "Ring" ? MathF.Min(r.Width, r.Height) / 2f : MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f;
        // The pie can reach past the rectangle: at 60 by 80 its radius is half the diagonal, 50,
        // against half sides of 30 and 40. The scissor trims it to the rectangle's outline.
        Scissor(n.Rect.Intersect(n.Clip));
        if (img.Sprite == "Ring")
        {
            // The factor 0.76 is the 0.38 to 0.5 ratio of the ring in Sprites, so a partial ring
            // lies exactly over a full one. A fill of 0.25 runs from -90 to 0 degrees, from the
            // top to the right.
            Raylib.DrawRing(center, radius * 0.76f, radius, -90f, -90f + 360f * img.FillAmount, 48, rc);
        }
        else
        {
            // Sprites other than the ring become a flat pie in the colour; their own shape or
            // image is not used.
            Raylib.DrawCircleSector(center, radius, -90f, -90f + 360f * img.FillAmount, 48, rc);
        }
        RestoreScissor(n);
    }

    private void Scissor(RectF r) =>
        Raylib.BeginScissorMode((int)r.X, (int)(screenH - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    /// <summary>Back to the node's own clip after a tighter one.</summary>
    private void RestoreScissor(UiNode n)
    {
        // Draw ends the scissor only for clipped nodes. For an unclipped one it must end here, or
        // the tighter cut would carry over to the nodes that follow.
        if (n.Clip.Width < 1e8f)
        {
            Scissor(n.Clip);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    private void DrawText(Text text, UiNode n)
    {
        if (string.IsNullOrEmpty(text.Value))
        {
            return;
        }
        var color = text.DrawnColor;
        color = color.WithAlpha(color.A * n.Alpha);
        if (color.A <= 0.002f)
        {
            return;
        }
        var size = MathF.Max(4f, text.FontSize * n.PixelsPerUnit);
        var font = size < SmallBelow ? (text.Bold ? smallBold : smallRegular) : (text.Bold ? bold : regular);
        // The built-in font gets a tenth of its size between letters, the proportion raylib's own
        // DrawText uses. Measuring and drawing must use the same value, or alignment and wrapping
        // drift.
        var spacing = fontsLoaded ? 0f : size / 10f;
        var lines = Lines(font, text.Value, size, spacing, text.Wrap ? n.Rect.Width : float.PositiveInfinity);
        var lineHeight = size * 1.15f;
        var blockHeight = lines.Count * lineHeight;
        var r = ToScreen(n.Rect);
        // VerticalFraction counts from the bottom: 1 puts the block at the top, 0 at the bottom. A
        // block taller than the rectangle makes the difference negative, so at 0.5 it overflows
        // equally both ways.
        var top = r.Y + (r.Height - blockHeight) * (1f - text.VerticalFraction);
        var rc = color.ToRaylib();
        for (var i = 0; i < lines.Count; i++)
        {
            var w = Raylib.MeasureTextEx(font, lines[i], size, spacing).X;
            var x = r.X + (r.Width - w) * text.HorizontalFraction;
            // Whole pixels keep the filtered glyphs crisp. Half of the extra line height goes
            // above each line: at size 20 a line is 23 high and its text starts 1.5 lower, before
            // rounding.
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight + (lineHeight - size) / 2f));
            Raylib.DrawTextEx(font, lines[i], pos, size, spacing, rc);
        }
    }

    /// <summary>The text broken into lines: at its own line breaks, and at spaces to fit the width.</summary>
    private static List<string> Lines(Font font, string value, float size, float spacing, float width)
    {
        var lines = new List<string>();
        // Carriage returns are dropped so that a Windows line end makes one break; an empty
        // paragraph still yields an empty line and keeps its height.
        foreach (var para in value.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            if (float.IsInfinity(width) || Raylib.MeasureTextEx(font, para, size, spacing).X <= width)
            {
                lines.Add(para);
                continue;
            }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // Words are added until the next would not fit: with room for eight equal letters,
                // "one two three" gives "one two" and "three". The length test lets a word wider
                // than the rectangle overflow on its own line, without an empty line before it.
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>A small dark label beside the pointer, kept inside the window.</summary>
    private void DrawTooltip(string text, Vector2 pointer, int screenW)
    {
        var size = MathF.Max(16f, screenH / 40f);
        var spacing = fontsLoaded ? 0f : size / 10f;
        var m = Raylib.MeasureTextEx(smallRegular, text, size, spacing);
        var pad = size * 0.45f;
        var w = m.X + 2 * pad;
        var h = m.Y + 2 * pad;
        // The inner Max keeps the upper bound from going below zero when the label is wider than
        // the window, since Math.Clamp throws if the bounds cross.
        var x = Math.Clamp(pointer.X + size, 0f, Math.Max(0f, screenW - w));
        var y = screenH - pointer.Y + size;
        // The label flips above the pointer when it would cross the bottom edge. In a window 800
        // high, with size 20 and a label 38 high, a pointer 30 above the bottom gives 790, which
        // is too low, so the label moves to 712.
        if (y + h > screenH)
        {
            y = screenH - pointer.Y - size - h;
        }
        var box = new Rectangle(x, Math.Max(0f, y), w, h);
        Raylib.DrawRectangleRounded(box, 0.3f, 6, new RColor(14, 16, 24, 235));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 6, 1.5f, new RColor(120, 130, 160, 255));
        Raylib.DrawTextEx(smallRegular, text, new Vector2(box.X + pad, box.Y + pad), size, spacing, new RColor(235, 238, 245, 255));
    }

    private void DrawCover(ScreenCover cover, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, cover.Color.ToRaylib());
        if (string.IsNullOrEmpty(cover.Label))
        {
            return;
        }
        // An eighteenth of the height, 40 px at 720; windows lower than 324 px stay at 18.
        var size = MathF.Max(18f, h / 18f);
        var m = Raylib.MeasureTextEx(bold, cover.Label, size, 0f);
        Raylib.DrawTextEx(bold, cover.Label, new Vector2((w - m.X) / 2f, (h - m.Y) / 2f), size, 0f, cover.LabelColor.ToRaylib());
    }

    /// <summary>The image of the screen as drawn so far (for screenshots).</summary>
    public static RImage Capture()
    {
        // Shapes still queued are not in the framebuffer yet and would be missing from the
        // picture. The caller owns the returned image and has to unload it.
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    public void Dispose()
    {
        sprites.Dispose();
        // The built-in font belongs to raylib, which frees it when the window closes, so only
        // uploaded fonts are unloaded here.
        if (fontsLoaded)
        {
            Raylib.UnloadFont(regular);
            Raylib.UnloadFont(bold);
            Raylib.UnloadFont(smallRegular);
            Raylib.UnloadFont(smallBold);
        }
    }
}
