/*
 * Reads the ad service's state each frame and paints it with Raylib calls; showing, timing and
 * closing the ads are decided elsewhere. Draw paints the visible banners first and the full-screen
 * ad after them, so that ad lies on top. Both paths call MakeFonts before their first text, since
 * the two font fields are empty until then. Every size is multiplied by one scale factor from
 * AdLayout, so text, padding and badge grow together. Dispose has to cope with fonts that were
 * loaded, replaced by Raylib's default, or never asked for.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Draws the ad service's house ads over everything else: each visible banner at its place, and a
/// full-screen ad covering the window with its close button (a countdown first for an interstitial)
/// and, for a rewarded ad, its progress bar. Every ad carries a clear "Ad" mark. Positions come from
/// <see cref="AdLayout"/>, where the service also looks for the close button.
/// </summary>
internal sealed class AdOverlay : IDisposable
{
    private static readonly RColor Badge = new(255, 204, 51, 255);
    private static readonly RColor Ink = new(20, 22, 30, 255);
    private static readonly RColor Edge = new(255, 255, 255, 70);
    /// <summary>
    /// Glyph height in the atlas. Text is drawn at other sizes from this one raster, hence the
    /// bilinear filter set in MakeFonts.
    /// </summary>
    private const int FontPixels = 48;

    private readonly Task<FontAtlas?[]>? prepared;
    private Font regular;
    private Font bold;
    /// <summary>
    /// True once both of the game's own fonts are textures. It selects the letter spacing in Text
    /// and Wrapped, and tells Dispose that there are fonts to unload.
    /// </summary>
    private bool loaded;
    /// <summary>
    /// Set at the first attempt, whether the own fonts or the default came of it.
    /// </summary>
    private bool fontsMade;

    /// <param name="prepared">The fonts rasterised ahead by <see cref="PrepareFonts"/>; without them they are rasterised at the first ad.</param>
    public AdOverlay(Task<FontAtlas?[]>? prepared = null) => this.prepared = prepared;

    /// <summary>Rasterises the ads' fonts on a worker: no window is needed for that, so it can run while one opens.</summary>
    public static Task<FontAtlas?[]> PrepareFonts() => Task.Run(RasteriseFonts);

    /// <summary>
    /// The order matters: MakeFonts takes element 0 as regular and element 1 as bold. An element
    /// may be null, which MakeFonts answers with the default font.
    /// </summary>
    private static FontAtlas?[] RasteriseFonts()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        // Characters 32 to 126 and 160 to 255, 191 in all: printable ASCII and the upper half of
        // Latin-1, without the control codes between them.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        return [
            FontAtlas.Rasterise(Path.Combine(assets, "DejaVuSans.ttf"), FontPixels, codepoints),
            FontAtlas.Rasterise(Path.Combine(assets, "DejaVuSans-Bold.ttf"), FontPixels, codepoints),
        ];
    }

    /// <summary>The fonts become textures at the first ad shown: most sessions start without one.</summary>
    private void MakeFonts()
    {
        if (fontsMade)
        {
            return;
        }
        fontsMade = true;
        // Waits here if the worker is still rasterising; with no task given, the work is done on
        // this thread.
        var atlases = prepared?.GetAwaiter().GetResult() ?? RasteriseFonts();
        // Both or neither: if one atlas is missing, the other is released and both weights fall
        // back to Raylib's font, so loaded stays false.
        if (atlases.All(a => a is not null))
        {
            regular = atlases[0]!.ToFont();
            bold = atlases[1]!.ToFont();
            Raylib.SetTextureFilter(regular.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(bold.Texture, TextureFilter.Bilinear);
            loaded = true;
            return;
        }
        foreach (var a in atlases)
        {
            a?.Release();
        }
        regular = Raylib.GetFontDefault();
        bold = regular;
    }

    /// <summary>
    /// Runs inside the frame, after whatever the ads must cover. It changes nothing in the service.
    /// </summary>
    public void Draw(World world)
    {
        var ads = world.Ads;
        float w = Raylib.GetScreenWidth();
        float h = Raylib.GetScreenHeight();
        var k = AdLayout.Scale(w, h);
        foreach (var banner in ads.Banners)
        {
            if (banner.IsVisible && banner.Creative is { } creative)
            {
                MakeFonts();
                DrawBanner(creative, ToScreen(AdLayout.BannerRect(banner, w, h), h), k);
            }
        }
        if (ads.OnScreen is { } ad)
        {
            MakeFonts();
            DrawFullScreen(ads, ad, w, h, k);
        }
    }

    /// <summary>
    /// Layout rectangles count y upwards from the bottom, Raylib downwards from the top, so the
    /// upper edge YMax becomes the new Y. In a window 720 high, Y 10 with height 50 has YMax 60 and
    /// starts at 660.
    /// </summary>
    private static Rectangle ToScreen(RectF r, float screenH) => new(r.X, screenH - r.YMax, r.Width, r.Height);

    private void DrawBanner(HouseAd ad, Rectangle r, float k)
    {
        Raylib.DrawRectangleRec(r, ad.Background.ToRaylib());
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, 2f * k), Edge);
        var pad = 6f * k;
        // The shape picks the layout, not the banner's kind: 300 by 250 is tall (250 > 150), 320
        // by 50 is a strip (50 < 160).
        var tall = r.Height > r.Width * 0.5f;
        if (tall)
        {
            // The medium rectangle: the picture above, the words below.
            var pic = MathF.Min(r.Width - 2 * pad, r.Height * 0.58f);
            DrawPicture(ad, new Rectangle(r.X + (r.Width - pic) / 2, r.Y + pad, pic, pic));
            var textTop = r.Y + pad * 2 + pic;
            Text(bold, ad.Title, new Vector2(r.X + pad * 2, textTop), 30f * k, RColor.White, r.Width - pad * 4);
            Wrapped(regular, ad.Line, new Vector2(r.X + pad * 2, textTop + 36f * k), 22f * k, new RColor(220, 226, 240, 255), r.Width - pad * 4, 2);
        }
        else
        {
            var pic = r.Height - 2 * pad;
            DrawPicture(ad, new Rectangle(r.X + pad + BadgeWidth(k), r.Y + pad, pic, pic));
            // Left to right: badge, picture, words. For a 320 by 50 strip at scale 1 the picture
            // is 38 wide, the words start at 100 and have 214 left.
            var x = r.X + pad * 3 + BadgeWidth(k) + pic;
            var size = MathF.Min(28f * k, r.Height * 0.44f);
            Text(bold, ad.Title, new Vector2(x, r.Y + r.Height * 0.08f), size, RColor.White, r.X + r.Width - x - pad);
            Text(regular, ad.Line, new Vector2(x, r.Y + r.Height * 0.52f), size * 0.8f, new RColor(220, 226, 240, 255), r.X + r.Width - x - pad);
        }
        // Drawn last, so in the tall layout the picture cannot hide the mark.
        DrawBadge(new Vector2(r.X + pad, r.Y + pad), k);
    }

    private void DrawFullScreen(AdService ads, FullScreenAd ad, float w, float h, float k)
    {
        var creative = ad.Creative;
        Raylib.DrawRectangle(0, 0, (int)w, (int)h, new RColor(0, 0, 0, 235));
        // Centred, with margins of 12% at the sides and 14% above and below; the reward bar and
        // its note go in the strip below.
        var panel = new Rectangle(w * 0.12f, h * 0.14f, w * 0.76f, h * 0.72f);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X + 8 * k, panel.Y + 10 * k, panel.Width, panel.Height), 0.04f, 8, new RColor(0, 0, 0, 120));
        Raylib.DrawRectangleRounded(panel, 0.04f, 8, creative.Background.ToRaylib());
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.04f, 8, MathF.Max(1f, 3f * k), Edge);

        var pad = 40f * k;
        var pic = MathF.Min(panel.Height - pad * 2, panel.Width * 0.42f);
        DrawPicture(creative, new Rectangle(panel.X + pad, panel.Y + (panel.Height - pic) / 2, pic, pic));
        var x = panel.X + pad * 2 + pic;
        var width = panel.X + panel.Width - pad - x;
        Text(bold, creative.Title, new Vector2(x, panel.Y + panel.Height * 0.3f), 72f * k, new RColor(255, 214, 64, 255), width);
        Wrapped(regular, creative.Line, new Vector2(x, panel.Y + panel.Height * 0.3f + 96f * k), 36f * k, RColor.White, width, 3);
        Text(regular, "A house ad of this game. Nothing leaves this computer.", new Vector2(x, panel.Y + panel.Height - pad - 28f * k), 24f * k, new RColor(180, 190, 210, 255), width);
        DrawBadge(new Vector2(panel.X + 18f * k, panel.Y + 18f * k), k * 1.6f);

        if (ad is RewardedAd)
        {
            var bar = new Rectangle(panel.X + pad, panel.Y + panel.Height + 24f * k, panel.Width - pad * 2, 28f * k);
            Raylib.DrawRectangleRounded(bar, 0.5f, 6, new RColor(60, 64, 78, 255));
            // The fill is at least as wide as the bar is high, so its rounded ends keep their
            // shape; at zero progress a small green blob already shows.
            Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * ads.RewardProgress), bar.Height), 0.5f, 6, new RColor(90, 210, 110, 255));
            var left = MathF.Max(0f, AdService.RewardedSeconds - ads.OnScreenSeconds);
            // Seconds are rounded up, so 4.2 left reads 5 and 0 appears only when the time is
            // through.
            var note = ads.RewardEarned ? "Reward earned. Close the ad to play on."
                : string.Create(CultureInfo.InvariantCulture, $"Watch to the end for the reward: {MathF.Ceiling(left):0} s left. Closing now gives none.");
            Text(regular, note, new Vector2(bar.X, bar.Y + bar.Height + 10f * k), 26f * k, RColor.White, bar.Width);
        }

        // The same rectangle the service tests, so what is drawn and what can be pressed stay
        // together. The mouse position below merely changes the colour.
        var close = ToScreen(AdLayout.CloseButton(w, h), h);
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        var radius = close.Width / 2;
        if (ads.CloseOffered)
        {
            var mouse = Raylib.GetMousePosition();
            var over = Vector2.Distance(mouse, centre) <= radius;
            Raylib.DrawCircleV(centre, radius, over ? new RColor(255, 255, 255, 255) : new RColor(230, 232, 240, 255));
            var s = radius * 0.42f;
            Raylib.DrawLineEx(centre + new Vector2(-s, -s), centre + new Vector2(s, s), MathF.Max(2f, radius * 0.2f), Ink);
            Raylib.DrawLineEx(centre + new Vector2(-s, s), centre + new Vector2(s, -s), MathF.Max(2f, radius * 0.2f), Ink);
        }
        else
        {
            Raylib.DrawCircleV(centre, radius, new RColor(70, 74, 88, 255));
            var n = ads.CloseCountdown.ToString(CultureInfo.InvariantCulture);
            var size = radius;
            var m = Raylib.MeasureTextEx(bold, n, size, 0f);
            Raylib.DrawTextEx(bold, n, centre - m / 2, size, 0f, RColor.White);
        }
    }

    private static float BadgeWidth(float k) => 44f * k;

    private void DrawBadge(Vector2 at, float k)
    {
        var r = new Rectangle(at.X, at.Y, BadgeWidth(k), 26f * k);
        Raylib.DrawRectangleRounded(r, 0.3f, 4, Badge);
        var size = 20f * k;
        var m = Raylib.MeasureTextEx(bold, "Ad", size, 0f);
        Raylib.DrawTextEx(bold, "Ad", new Vector2(r.X + (r.Width - m.X) / 2, r.Y + (r.Height - m.Y) / 2), size, 0f, Ink);
    }

    /// <summary>
    /// Paints a sky, a ground strip over the lowest 28%, then the boxes in list order, later ones
    /// covering earlier ones. Box coordinates are fractions of the picture with y upwards: a box
    /// from 0.2 to 0.5 is drawn from 50% to 80% of the way down.
    /// </summary>
    private static void DrawPicture(HouseAd ad, Rectangle r)
    {
        Raylib.DrawRectangleRec(r, new RColor(160, 196, 228, 255));
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height * 0.72f, r.Width, r.Height * 0.28f), new RColor(96, 150, 84, 255));
        foreach (var box in ad.Picture)
        {
            var b = box.Box;
            Raylib.DrawRectangleRec(new Rectangle(r.X + b.X * r.Width, r.Y + (1f - b.YMax) * r.Height, b.Width * r.Width, b.Height * r.Height), box.Color.ToRaylib());
        }
    }

    /// <summary>Words broken into lines to fit <paramref name="width"/>, at most <paramref name="lines"/> of them, the last shortened if need be.</summary>
    private void Wrapped(Font font, string text, Vector2 at, float size, RColor color, float width, int lines)
    {
        size = MathF.Max(8f, size);
        // Raylib's default font needs a gap between letters, the own fonts carry theirs. Text must
        // use the same rule, or widths measured here would not match what it draws.
        var spacing = loaded ? 0f : size / 10f;
        var words = text.Split(' ');
        var line = "";
        var n = 0;
        for (var i = 0; i < words.Length; i++)
        {
            var candidate = line.Length == 0 ? words[i] : line + " " + words[i];
            // Breaks before the word that would overflow. A non-empty line is required, so a wide
            // first word leaves no blank line, and on the last permitted line all remaining words
            // gather for Text to shorten.
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width && n < lines - 1)
            {
                Raylib.DrawTextEx(font, line, at + new Vector2(0, n * size * 1.2f), size, spacing, color);
                n++;
                line = words[i];
            }
            else
            {
                line = candidate;
            }
        }
        Text(font, line, at + new Vector2(0, n * size * 1.2f), size, color, width);
    }

    /// <summary>One line, shortened with an ellipsis when it would not fit.</summary>
    private void Text(Font font, string text, Vector2 at, float size, RColor color, float width)
    {
        size = MathF.Max(8f, size);
        var spacing = loaded ? 0f : size / 10f;
        var shown = text;
        if (Raylib.MeasureTextEx(font, text, size, spacing).X > width)
        {
            var cut = text;
            // Drops one character at a time, measuring with the dots included, so the result fits;
            // if no character does, the dots are drawn alone.
            while (cut.Length > 0 && Raylib.MeasureTextEx(font, cut + "...", size, spacing).X > width)
            {
                cut = cut[..^1];
            }
            shown = cut.TrimEnd() + "...";
        }
        Raylib.DrawTextEx(font, shown, at, size, spacing, color);
    }

    /// <summary>
    /// Call while the window is still open, as unloading a font frees its texture. The default font
    /// is left to Raylib.
    /// </summary>
    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadFont(regular);
            Raylib.UnloadFont(bold);
        }
        else if (!fontsMade && prepared is not null)
        {
            // No ad was ever shown, so the atlases are still held by the task: wait for it and
            // release them.
            foreach (var a in prepared.GetAwaiter().GetResult())
            {
                a?.Release();
            }
        }
    }
}
