using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Holdout.Platform.Desktop;

/// <summary>
/// A font rasterised at one pixel size into its glyphs and atlas image, without the window: the
/// rasterising is most of a font's loading, so it runs on a worker while the window opens, and only
/// the atlas texture waits for the window (<see cref="ToFont"/>). Laid out as raylib lays out a font
/// loaded from a file.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // raylib's padding around each glyph of a font loaded from a TrueType file.
    private const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private RImage atlas;
    private readonly int size;
    private readonly int count;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, RImage atlas, int size, int count)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        this.size = size;
        this.count = count;
    }

    /// <summary>Rasterises the font file's <paramref name="codepoints"/> at <paramref name="pixels"/>; null when the file cannot be read as a font.</summary>
    public static FontAtlas? Rasterise(string path, int pixels, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, pixels, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixels, GlyphPadding, 0);
        // Each glyph keeps its own image cut from the atlas, as raylib's loader leaves it.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new FontAtlas(glyphs, recs, atlas, pixels, codepoints.Length);
    }

    /// <summary>The font, its atlas now a texture (the window must be open); the atlas's pixels are let go.</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        atlas = default;
        // The font owns them now; raylib frees them with it.
        recs = null;
        glyphs = null;
        return font;
    }

    /// <summary>Frees what a font never took (a start that ended before the window opened).</summary>
    public void Release()
    {
        if (glyphs == null)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
        }
        Raylib.MemFree(glyphs);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
    }
}
