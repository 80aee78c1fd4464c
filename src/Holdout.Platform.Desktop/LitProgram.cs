/*
 * Wraps a compiled shader so that callers set its uniforms and draw with it without handling
 * locations themselves. The constructor builds the program and looks up the locations; if that
 * fails, Valid stays false and every later call returns without touching the GPU. SetScene comes
 * first for each view, because it uploads the light and fog and resets glow and texture placement,
 * which the small setters then change between draws. Those setters remember what they last sent
 * and skip repeats. DrawInstances and DrawBaked bind program, matrix and texture through Begin,
 * draw, and unbind them again.
 */
using System.Numerics;
using Raylib_cs;

namespace Holdout.Platform.Desktop;

/// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
internal sealed class LitProgram : IDisposable
{
    /// <summary>
    /// A location of -1 means the variant has no such uniform, and OpenGL ignores writes to it.
    /// After a failed build these fields all hold 0, which can be a real location, so methods must
    /// test Valid before using them.
    /// </summary>
    private readonly int mvp, sampler;
    private readonly int ambient, sunDir, sunColor, lampCount, lampPos, lampColor, lampRange, fogColor, fogDensity, viewPos, emission, texOffset, texScale, shade, shadeColor;
    /// <summary>
    /// Scratch space refilled by each SetScene, so that a view allocates nothing for its lamps.
    /// </summary>
    private readonly Vector3[] lampPositions = new Vector3[LitShader.MaxLamps];
    private readonly Vector3[] lampColors = new Vector3[LitShader.MaxLamps];
    private readonly float[] lampRanges = new float[LitShader.MaxLamps];
    /// <summary>
    /// Starting values that no first upload should match: NaN compares unequal even to itself, and
    /// -1 differs from the zero glow SetScene sends and from both shade values.
    /// </summary>
    private Vector3 lastEmission = new(-1);
    private Vector2 lastOffset = new(float.NaN);
    private Vector2 lastScale = new(float.NaN);
    private int lastShade = -1;
    private Vector4 lastShadeColor = new(float.NaN);

    /// <param name="lit">Whether the program lights what it draws (a shadow's does not: it takes only its shade).</param>
    public unsafe LitProgram(string vertex, string fragment, bool instanced, bool lit = true)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // When compiling fails, raylib can hand back its default shader, which passes
        // IsShaderValid. Looking for a uniform only our source declares tells the two apart.
        Valid = Raylib.IsShaderValid(shader) && Raylib.GetShaderLocation(shader, lit ? "sunDir" : "shadeColor") >= 0;
        if (!Valid)
        {
            Raylib.UnloadShader(shader);
            Shader = default;
            return;
        }
        Shader = shader;
        mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        sampler = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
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
        shade = Loc("shade");
        shadeColor = Loc("shadeColor");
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
        // The direction is the way the light travels; the shader negates it. With no sun it points
        // straight down, so it remains a unit vector, while the black colour on the next line
        // removes its effect.
        var dir = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Transform.Forward);
        var sc = sun is null || env.Night ? Vector3.Zero : sun.Color.Rgb() * sun.Intensity;
        Raylib.SetShaderValue(Shader, sunDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, sc, ShaderUniformDataType.Vec3);
        // Lamps past the limit are dropped in list order: with 11 lamps and a limit of 8, the last
        // three give no light, so the caller's order decides which count.
        var count = Math.Min(lamps.Count, LitShader.MaxLamps);
        for (var i = 0; i < count; i++)
        {
            lampPositions[i] = lamps[i].Transform.Position;
            lampColors[i] = lamps[i].Color.Rgb() * lamps[i].Intensity;
            lampRanges[i] = lamps[i].Range;
        }
        Raylib.SetShaderValue(Shader, lampCount, count, ShaderUniformDataType.Int);
        // With no lamps the old array contents stay on the GPU, harmless because the shader's loop
        // stops at lampCount.
        if (count > 0)
        {
            Raylib.SetShaderValueV(Shader, lampPos, lampPositions, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, lampColor, lampColors, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, lampRange, lampRanges, ShaderUniformDataType.Float, count);
        }
        Raylib.SetShaderValue(Shader, fogColor, env.FogColor.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogDensity, env.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        // Forgetting the last values makes the two calls below upload even when the defaults were
        // sent before. The shade and its colour are not reset here and carry over from view to
        // view.
        lastEmission = new Vector3(-1);
        lastOffset = new Vector2(float.NaN);
        lastScale = new Vector2(float.NaN);
        SetEmission(Vector3.Zero);
        SetTexturePlacement(Vector2.Zero, Vector2.One);
    }

    /// <summary>Draws flattened sun shadows in their own shade instead of lit (the variants that have the switch).</summary>
    public void SetShade(bool on)
    {
        var v = on ? 1 : 0;
        if (!Valid || shade < 0 || v == lastShade)
        {
            return;
        }
        lastShade = v;
        Raylib.SetShaderValue(Shader, shade, v, ShaderUniformDataType.Int);
    }

    /// <summary>The one shade every shadow of the next draw takes (the programs for shadows alone).</summary>
    public void SetShadeColor(Vector4 c)
    {
        if (!Valid || shadeColor < 0 || c == lastShadeColor)
        {
            return;
        }
        lastShadeColor = c;
        Raylib.SetShaderValue(Shader, shadeColor, c, ShaderUniformDataType.Vec4);
    }

    public void SetEmission(Vector3 e)
    {
        // Instanced and baked programs take glow from vertex attributes instead, so for them this
        // upload reaches no uniform.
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
        // The shader samples at uv * scale + offset: with scale 2 and offset 0.5, a u of 0.25
        // reads the texture at 1.0. Each half is compared alone, so changing one does not resend
        // the other.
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

    /// <summary>
    /// Draws <paramref name="copies"/> of a mesh in one call with this (instanced) program: each copy's
    /// matrix, colour and glow go up in one buffer used for this call alone.
    /// </summary>
    public unsafe void DrawInstances(Mesh mesh, Texture2D texture, ReadOnlySpan<InstanceData> copies)
    {
        if (!Valid || copies.Length == 0)
        {
            return;
        }
        Begin(texture);
        // The mesh's vertex array must be bound before the attributes are set, since it records
        // them; loading the buffer leaves it bound as their source.
        Rlgl.EnableVertexArray(mesh.VaoId);
        uint buffer;
        fixed (InstanceData* p = copies)
        {
            buffer = Rlgl.LoadVertexBuffer(p, copies.Length * sizeof(InstanceData), true);
        }
        var stride = sizeof(InstanceData);
        for (var i = 0; i < 4; i++)
        {
            // A mat4 attribute fills four consecutive locations of four floats each, so locations
            // 10 to 13 read from bytes 0, 16, 32 and 48. Colour follows at 64 and glow at 80;
            // InstanceData's field layout must match these offsets.
            Attribute(LitShader.InstanceTransformLocation + i, stride, i * 16);
        }
        Attribute(LitShader.InstanceColorLocation, stride, 64);
        Attribute(LitShader.InstanceEmissionLocation, stride, 80);
        if (mesh.Indices != null)
        {
            // The count is in indices, not triangles: a box of 12 triangles passes 36. The null
            // pointer means they come from the index buffer held by the vertex array.
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, copies.Length);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, copies.Length);
        }
        // The vertex array belongs to the mesh and outlives this call, so the per-copy attributes
        // are switched off while it is still bound; otherwise later draws of the mesh would refer
        // to a deleted buffer. The loop relies on the instance locations running unbroken from
        // transform to emission.
        for (var i = LitShader.InstanceTransformLocation; i <= LitShader.InstanceEmissionLocation; i++)
        {
            Rlgl.DisableVertexAttribute((uint)i);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.UnloadVertexBuffer(buffer);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Draws the triangles of the bound vertex array (see <see cref="BakedRuns"/>) with this (baked) program.</summary>
    public unsafe void DrawBaked(Texture2D texture, int indexCount)
    {
        // The caller binds the vertex array beforehand, and it is left bound afterwards.
        if (!Valid || indexCount == 0)
        {
            return;
        }
        Begin(texture);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>This program with the view's matrix and <paramref name="texture"/> in slot 0, for a draw of our own.</summary>
    private unsafe void Begin(Texture2D texture)
    {
        Rlgl.EnableShader(Shader.Id);
        // Drawing through Rlgl skips the matrix upload that raylib's own mesh drawing does. No
        // model matrix is included, because the corners are already in the world or get there by
        // each copy's transform.
        Rlgl.SetUniformMatrix(mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        // A sampler uniform takes the number of the texture slot, not the texture's id.
        var slot = 0;
        Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    private static void Attribute(int location, int stride, int offset)
    {
        const int Float = 0x1406;
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, 4, Float, false, stride, offset);
        // A divisor of 1 advances the attribute once per copy rather than once per corner, so all
        // corners of a copy share its values.
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    public void Dispose()
    {
        // A refused shader was already unloaded in the constructor.
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
