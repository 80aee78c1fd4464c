using System.Numerics;

namespace Holdout.Platform.Desktop;

/// <summary>
/// The one lit shader: a sun and ambient by day, dim ambient and point lamps by night, exponential
/// fog, and emission. If the driver refuses it, drawing falls back to raylib's flat shader.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLamps = 8;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh in one call: each copy's placement, colour and glow come in as vertex
    // attributes at fixed places, clear of the ones raylib gives the mesh itself.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceEmission;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        out vec3 fragEmission;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragPos = world.xyz;
            // The cofactors turn normals as the inverse transpose does, up to a scale the normalize
            // drops and the sign of the determinant, for far less work per corner.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cof * vertexNormal) * sign(dot(m[0], cof[0]));
            fragTint = instanceColor;
            fragEmission = instanceEmission.rgb;
            gl_Position = mvp * world;
        }
        """;

    // Corners already placed in the world, each with its copy's colour and glow (a software renderer's
    // batches). Every face is flat, so the sun and sky light a face alike at every point: worked out
    // once per corner and carried flat, with the colour and glow folded in as far as the lamps and
    // the texture allow. Only the lamps, the texture and the fog, which change across a face, are
    // left for each pixel; the fewer values a corner carries, the less a software renderer sets up.
    private const string BakedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 15) in vec3 vertexEmission;
        uniform mat4 mvp;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        #ifdef FACEFOG
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        #else
        out vec3 fragPos;
        #endif
        #if defined(LAMPS)
        flat out vec3 fragNormal;
        flat out vec3 fragSunlit;
        flat out vec4 fragTint;
        flat out vec3 fragEmission;
        #elif defined(TEXTURED)
        flat out vec4 fragLit;
        flat out vec3 fragEmission;
        #else
        flat out vec4 fragLit;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        void main()
        {
            vec3 n = normalize(vertexNormal);
            vec3 sunlit = ambient * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, -sunDir), 0.0);
            #ifdef FACEFOG
            // A small copy's face is fogged by its own corner alone: across a face that small the
            // fog moves by less than a shade, and the pixels are left only the colour to take.
            float f = fogDensity * length(viewPos - vertexPosition);
            fragLit = vec4(mix(fogColor, vertexColor.rgb * sunlit + vertexEmission, exp(-f * f)), vertexColor.a);
            #else
            fragPos = vertexPosition;
            #endif
            #if defined(LAMPS)
            fragNormal = n;
            fragSunlit = sunlit;
            fragTint = vertexColor;
            fragEmission = vertexEmission;
            #elif defined(TEXTURED)
            fragLit = vec4(vertexColor.rgb * sunlit, vertexColor.a);
            fragEmission = vertexEmission;
            #elif !defined(FACEFOG)
            fragLit = vec4(vertexColor.rgb * sunlit + vertexEmission, vertexColor.a);
            #endif
            #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BakedFragment = """
        #version 330
        #ifndef FACEFOG
        in vec3 fragPos;
        #endif
        #if defined(LAMPS)
        flat in vec3 fragNormal;
        flat in vec3 fragSunlit;
        flat in vec4 fragTint;
        flat in vec3 fragEmission;
        uniform int lampCount;
        uniform vec3 lampPos[8];
        uniform vec3 lampColor[8];
        uniform float lampRange[8];
        #elif defined(TEXTURED)
        flat in vec4 fragLit;
        flat in vec3 fragEmission;
        #else
        flat in vec4 fragLit;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        #endif
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord * texScale + texOffset);
            #else
            vec4 texel = vec4(1.0);
            #endif
            #if defined(LAMPS)
            vec3 light = fragSunlit;
            for (int i = 0; i < 8; i++)
            {
                if (i >= lampCount) break;
                vec3 d = lampPos[i] - fragPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / max(lampRange[i], 0.001), 0.0, 1.0);
                light += lampColor[i] * att * att * max(dot(fragNormal, d / max(dist, 0.0001)), 0.0);
            }
            vec3 c = fragTint.rgb * texel.rgb * light + fragEmission;
            float a = fragTint.a * texel.a;
            #elif defined(TEXTURED)
            vec3 c = fragLit.rgb * texel.rgb + fragEmission;
            float a = fragLit.a * texel.a;
            #else
            vec3 c = fragLit.rgb;
            float a = fragLit.a;
            #endif
            #if defined(FACEFOG)
            finalColor = vec4(c, a);
            #else
            float f = fogDensity * length(viewPos - fragPos);
            c = mix(fogColor, c, exp(-f * f));
            finalColor = vec4(c, a);
            #endif
        }
        """;

    // Sun shadows placed beforehand: only where each corner lies; the shade is one for the draw, so
    // the pixels take nothing from the corners and a software renderer sets up no values across them.
    private const string BakedShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BakedShadowFragment = """
        #version 330
        uniform vec4 shadeColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = shadeColor;
        }
        """;

    // A software renderer runs a loop over the lamps once even when there are none, and looks up
    // every lamp for every pixel: by day the variant without them is a good part of the frame cheaper.
    private static string Variant(string source, bool textured, bool lamps) =>
        source.Replace("#version 330\n", "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (lamps ? "#define LAMPS\n" : ""), StringComparison.Ordinal);

    private static string Define(string source, string name) =>
        source.Replace("#version 330\n", $"#version 330\n#define {name}\n", StringComparison.Ordinal);

    /// <summary>Where the baked shader takes each corner's parts.</summary>
    public const int BakedPositionLocation = 0;
    public const int BakedUvLocation = 1;
    public const int BakedNormalLocation = 2;
    public const int BakedColorLocation = 3;
    public const int BakedEmissionLocation = 15;

    /// <summary>Where the instanced shader takes each copy's matrix (four places), colour and glow.</summary>
    public const int InstanceTransformLocation = 10;
    public const int InstanceColorLocation = 14;
    public const int InstanceEmissionLocation = 15;

    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int lampCount;
        uniform vec3 lampPos[8];
        uniform vec3 lampColor[8];
        uniform float lampRange[8];
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform int shade;
        out vec4 finalColor;
        void main()
        {
            // A sun shadow is its caster flattened: no normal to light, only its dark see-through shade.
            if (shade == 1)
            {
                finalColor = colDiffuse;
                return;
            }
            vec3 n = normalize(fragNormal);
            // Sky above, ground below: faces keep apart even out of the sun.
            vec3 light = ambient * (0.8 + 0.2 * n.y);
            light += sunColor * max(dot(n, -sunDir), 0.0);
            for (int i = 0; i < 8; i++)
            {
                if (i >= lampCount) break;
                vec3 d = lampPos[i] - fragPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / max(lampRange[i], 0.001), 0.0, 1.0);
                light += lampColor[i] * att * att * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            // Without a texture of its own a material samples raylib's white one.
            vec4 texel = texture(texture0, fragTexCoord * texScale + texOffset);
            vec3 c = colDiffuse.rgb * texel.rgb * light + emission;
            float f = fogDensity * length(viewPos - fragPos);
            c = mix(fogColor, c, exp(-f * f));
            finalColor = vec4(c, colDiffuse.a * texel.a);
        }
        """;

    // The same light, with the colour and glow of each copy instead of one for the call.
    private static readonly string InstancedFragment = Fragment
        .Replace("uniform vec4 colDiffuse;", "in vec4 fragTint;", StringComparison.Ordinal)
        .Replace("uniform vec3 emission;", "in vec3 fragEmission;", StringComparison.Ordinal)
        .Replace("colDiffuse", "fragTint", StringComparison.Ordinal)
        .Replace("+ emission;", "+ fragEmission;", StringComparison.Ordinal);

    /// <param name="log">Told once of a variant the driver refuses when it is first needed.</param>
    public LitShader(Log? log = null)
    {
        this.log = log;
        Plain = new LitProgram(Vertex, Fragment, instanced: false);
    }

    private readonly Log? log;

    /// <summary>
    /// The variants for corners placed beforehand, each built the first time it is asked for: a
    /// view by day never draws under lamps, and a driver that does not bake never draws any.
    /// </summary>
    private readonly LitProgram?[] baked = new LitProgram?[6];

    private const int ShadeVariant = 4;
    private const int FaceFogVariant = 5;

    private LitProgram? instanced;

    private bool lampsLit;

    /// <summary>The light and air of the view being drawn, for a variant built while it is drawn.</summary>
    private (RenderEnvironment Env, Vector3 Eye, Light? Sun, IReadOnlyList<Light> Lamps)? scene;

    private LitProgram BakedVariant(int i)
    {
        if (baked[i] is { } built)
        {
            return built;
        }
        var textured = (i & 2) != 0 && i < ShadeVariant;
        var lamps = (i & 1) != 0 && i < ShadeVariant;
        var p = i switch
        {
            ShadeVariant => new LitProgram(BakedShadowVertex, BakedShadowFragment, instanced: true, lit: false),
            FaceFogVariant => new LitProgram(Define(Variant(BakedVertex, false, false), "FACEFOG"), Define(Variant(BakedFragment, false, false), "FACEFOG"), instanced: true),
            _ => new LitProgram(Variant(BakedVertex, textured, lamps), Variant(BakedFragment, textured, lamps), instanced: true),
        };
        Built(p, $"A batch shader ({(i == ShadeVariant ? "shadows" : i == FaceFogVariant ? "small copies" : (textured ? "textured" : "plain") + (lamps ? ", under lamps" : ""))})");
        return baked[i] = p;
    }

    /// <summary>A variant built while a view is drawn takes that view's light at once; one the driver refused is said once.</summary>
    private void Built(LitProgram p, string what)
    {
        if (!p.Valid)
        {
            log?.Error($"{what} could not be built; what it draws is drawn another way.");
        }
        else if (scene is { } view)
        {
            p.SetScene(view.Env, view.Eye, view.Sun, view.Lamps);
        }
    }

    /// <summary>For sun shadows placed beforehand.</summary>
    public LitProgram BakedShade => BakedVariant(ShadeVariant);

    /// <summary>
    /// Whether the variants for corners placed beforehand that a view by day draws were built (they
    /// are built now); the ones under lamps are built when first drawn, and if the driver refuses
    /// one then, its copies are drawn as they are without batches.
    /// </summary>
    public bool BakedValid
    {
        get
        {
            var valid = true;
            foreach (var i in (ReadOnlySpan<int>)[0, 2, ShadeVariant, FaceFogVariant])
            {
                valid &= BakedVariant(i).Valid;
            }
            return valid;
        }
    }

    /// <summary>The variant for corners placed beforehand that this view needs; check <see cref="LitProgram.Valid"/> before use.</summary>
    public LitProgram Baked(bool textured) => BakedVariant((textured ? 2 : 0) + (lampsLit ? 1 : 0));

    /// <summary>
    /// For small untextured copies: by day, fogged face by face, not pixel by pixel (see FACEFOG);
    /// under lamps, whose light changes across a face, the same as <see cref="Baked"/>.
    /// </summary>
    public LitProgram BakedSmall => lampsLit ? BakedVariant(1) : BakedVariant(FaceFogVariant);

    /// <summary>For one mesh per call.</summary>
    public LitProgram Plain { get; }

    /// <summary>For many copies of a mesh per call, built when first asked for; check <see cref="LitProgram.Valid"/> before use.</summary>
    public LitProgram Instanced
    {
        get
        {
            if (instanced is null)
            {
                instanced = new LitProgram(InstancedVertex, InstancedFragment, instanced: true);
                Built(instanced, "The instanced shader");
            }
            return instanced;
        }
    }

    public bool Valid => Plain.Valid;

    /// <summary>Back from drawing shadows: the programs with the switch draw lit again.</summary>
    public void EndShadows()
    {
        Plain.SetShade(false);
        instanced?.SetShade(false);
    }

    public void SetScene(RenderEnvironment env, Vector3 eye, Light? sun, IReadOnlyList<Light> lamps)
    {
        scene = (env, eye, sun, lamps);
        Plain.SetScene(env, eye, sun, lamps);
        instanced?.SetScene(env, eye, sun, lamps);
        lampsLit = lamps.Count > 0;
        foreach (var p in baked)
        {
            p?.SetScene(env, eye, sun, lamps);
        }
    }

    public void Dispose()
    {
        Plain.Dispose();
        instanced?.Dispose();
        foreach (var p in baked)
        {
            p?.Dispose();
        }
    }
}
