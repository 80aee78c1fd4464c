using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Textures of materials by name: a few patterns made here ("Checker", "Stripes", "Grid") and images
/// shipped under Assets/Textures. They repeat, so a scrolling texture offset wraps around.
/// </summary>
internal sealed class Textures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> byName = new(StringComparer.Ordinal);
    private readonly string folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Textures");
    private readonly Log log;

    public Textures(Log log) => this.log = log;

    public Texture2D? Get(string name)
    {
        if (byName.TryGetValue(name, out var t))
        {
            return t;
        }
        var made = Make(name);
        if (made is { } tex)
        {
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            made = tex;
        }
        else
        {
            log.Error($"There is no texture named '{name}'; the material is drawn plain.");
        }
        byName[name] = made;
        return made;
    }

    private Texture2D? Make(string name)
    {
        RImage? image = name switch
        {
            "Checker" => Raylib.GenImageChecked(64, 64, 16, 16, new RColor(255, 255, 255, 255), new RColor(228, 228, 228, 255)),
            "Stripes" => Raylib.GenImageChecked(64, 64, 16, 64, new RColor(255, 255, 255, 255), new RColor(190, 190, 190, 255)),
            "Grid" => Grid(),
            _ => null,
        };
        if (image is null)
        {
            var path = Path.Combine(folder, name + ".png");
            if (name.IndexOfAny(['/', '\\']) >= 0 || !File.Exists(path))
            {
                return null;
            }
            image = Raylib.LoadImage(path);
        }
        // Mipmaps keep a repeated pattern from shimmering into noise far away. They are made here
        // rather than by the driver: a software renderer builds a shader for that the first time,
        // which held up the first frame that showed a texture by a tenth of a second.
        var pixels = image.Value;
        Raylib.ImageMipmaps(ref pixels);
        var tex = Raylib.LoadTextureFromImage(pixels);
        Raylib.UnloadImage(pixels);
        return tex;
    }

    private static RImage Grid()
    {
        var img = Raylib.GenImageColor(64, 64, new RColor(255, 255, 255, 255));
        Raylib.ImageDrawRectangle(ref img, 0, 0, 64, 3, new RColor(170, 170, 170, 255));
        Raylib.ImageDrawRectangle(ref img, 0, 0, 3, 64, new RColor(170, 170, 170, 255));
        return img;
    }

    public void Dispose()
    {
        foreach (var t in byName.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }
    }
}
