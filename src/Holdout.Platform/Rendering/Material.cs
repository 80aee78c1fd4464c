using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// How a surface looks: colour, an optional emission (shader keyword "_EMISSION"), an optional texture
/// with an offset ("_MainTex"). Renderers share a material until one asks for its own copy.
/// </summary>
public sealed class Material
{
    public const string EmissionKeyword = "_EMISSION";
    public const string MainTexture = "_MainTex";

    private static int ids;

    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);
    private Color emissionColor = Color.Black;

    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
        Id = Interlocked.Increment(ref ids);
    }

    /// <summary>A number of its own, for the host to sort draws by without hashing names.</summary>
    internal int Id { get; }

    public string Name { get; set; }
    public Color Color { get; set; }

    public Color EmissionColor
    {
        get => emissionColor;
        set
        {
            emissionColor = value;
            Refresh();
        }
    }

    /// <summary>The light the surface gives off: the emission colour while "_EMISSION" is on, else none.</summary>
    internal Vector3 DrawnEmission { get; private set; }

    private void Refresh() => DrawnEmission = keywords.Contains(EmissionKeyword) ? new Vector3(emissionColor.R, emissionColor.G, emissionColor.B) : Vector3.Zero;

    /// <summary>The name of a texture the host knows (a shipped image or a generated pattern); null for none.</summary>
    public string? Texture { get; set; }

    /// <summary>How many times the texture repeats across a face.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void EnableKeyword(string keyword)
    {
        keywords.Add(keyword);
        Refresh();
    }

    public void DisableKeyword(string keyword)
    {
        keywords.Remove(keyword);
        Refresh();
    }

    public Vector2 GetTextureOffset(string property) => offsets.TryGetValue(property, out var o) ? o : Vector2.Zero;
    public void SetTextureOffset(string property, Vector2 offset) => offsets[property] = offset;

    public Material Clone()
    {
        var m = new Material(Color, Name + " (Instance)") { EmissionColor = EmissionColor, Texture = Texture, TextureScale = TextureScale };
        m.keywords.UnionWith(keywords);
        m.Refresh();
        foreach (var (k, v) in offsets)
        {
            m.offsets[k] = v;
        }
        return m;
    }
}
