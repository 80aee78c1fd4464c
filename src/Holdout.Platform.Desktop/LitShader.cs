using System.Numerics;
using Raylib_cs;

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

    // Many copies of one mesh in one call: each copy's placement comes in as a vertex attribute.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragPos = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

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
        out vec4 finalColor;
        void main()
        {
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

    public LitShader()
    {
        Plain = new LitProgram(Vertex, Fragment, instanced: false);
        Instanced = new LitProgram(InstancedVertex, Fragment, instanced: true);
    }

    /// <summary>For one mesh per call.</summary>
    public LitProgram Plain { get; }

    /// <summary>For many copies of a mesh per call; check <see cref="LitProgram.Valid"/> before use.</summary>
    public LitProgram Instanced { get; }

    public bool Valid => Plain.Valid;

    public void SetScene(RenderEnvironment env, Vector3 eye, Light? sun, IReadOnlyList<Light> lamps)
    {
        Plain.SetScene(env, eye, sun, lamps);
        Instanced.SetScene(env, eye, sun, lamps);
    }

    public void Dispose()
    {
        Plain.Dispose();
        Instanced.Dispose();
    }
}

/// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int ambient, sunDir, sunColor, lampCount, lampPos, lampColor, lampRange, fogColor, fogDensity, viewPos, emission, texOffset, texScale;
    private readonly Vector3[] lampPositions = new Vector3[LitShader.MaxLamps];
    private readonly Vector3[] lampColors = new Vector3[LitShader.MaxLamps];
    private readonly float[] lampRanges = new float[LitShader.MaxLamps];
    private Vector3 lastEmission = new(-1);
    private Vector2 lastOffset = new(float.NaN);
    private Vector2 lastScale = new(float.NaN);

    public unsafe LitProgram(string vertex, string fragment, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = Raylib.IsShaderValid(shader) && Raylib.GetShaderLocation(shader, "sunDir") >= 0;
        if (!Valid)
        {
            Raylib.UnloadShader(shader);
            Shader = default;
            return;
        }
        if (instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        Shader = shader;
        ambient = Loc("ambient");
        sunDir = Loc("sunDir");
        sunColor = Loc("sunColor");
        lampCount = Loc("lampCount");
        lampPos = Loc("lampPos");
        lampColor = Loc("lampColor");
        lampRange = Loc("lampRange");
        fogColor = Loc("fogColor");
        fogDensity = Loc("fogDensity");
        viewPos = Loc("viewPos");
        emission = Loc("emission");
        texOffset = Loc("texOffset");
        texScale = Loc("texScale");
    }

    public Shader Shader { get; }
    public bool Valid { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>The light and air of one camera's view.</summary>
    public void SetScene(RenderEnvironment env, Vector3 eye, Light? sun, IReadOnlyList<Light> lamps)
    {
        if (!Valid)
        {
            return;
        }
        Raylib.SetShaderValue(Shader, ambient, env.Ambient.Rgb(), ShaderUniformDataType.Vec3);
        var dir = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Transform.Forward);
        var sc = sun is null || env.Night ? Vector3.Zero : sun.Color.Rgb() * sun.Intensity;
        Raylib.SetShaderValue(Shader, sunDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, sc, ShaderUniformDataType.Vec3);
        var count = Math.Min(lamps.Count, LitShader.MaxLamps);
        for (var i = 0; i < count; i++)
        {
            lampPositions[i] = lamps[i].Transform.Position;
            lampColors[i] = lamps[i].Color.Rgb() * lamps[i].Intensity;
            lampRanges[i] = lamps[i].Range;
        }
        Raylib.SetShaderValue(Shader, lampCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(Shader, lampPos, lampPositions, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, lampColor, lampColors, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, lampRange, lampRanges, ShaderUniformDataType.Float, count);
        }
        Raylib.SetShaderValue(Shader, fogColor, env.FogColor.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogDensity, env.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        lastEmission = new Vector3(-1);
        lastOffset = new Vector2(float.NaN);
        lastScale = new Vector2(float.NaN);
        SetEmission(Vector3.Zero);
        SetTexturePlacement(Vector2.Zero, Vector2.One);
    }

    public void SetEmission(Vector3 e)
    {
        if (!Valid || e == lastEmission)
        {
            return;
        }
        lastEmission = e;
        Raylib.SetShaderValue(Shader, emission, e, ShaderUniformDataType.Vec3);
    }

    public void SetTexturePlacement(Vector2 offset, Vector2 scale)
    {
        if (!Valid)
        {
            return;
        }
        if (offset != lastOffset)
        {
            lastOffset = offset;
            Raylib.SetShaderValue(Shader, texOffset, offset, ShaderUniformDataType.Vec2);
        }
        if (scale != lastScale)
        {
            lastScale = scale;
            Raylib.SetShaderValue(Shader, texScale, scale, ShaderUniformDataType.Vec2);
        }
    }

    public void Dispose()
    {
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
