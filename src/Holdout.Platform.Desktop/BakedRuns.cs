using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Holdout.Platform.Desktop;

/// <summary>
/// A corner of a copy placed in the world by the processor: where it is, which way its face turns,
/// its texture place, colour and glow.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct BakedVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public Vector4 Color;
    public Vector3 Emission;
}

/// <summary>
/// Copies of one mesh drawn as one plain mesh whose corners are already in the world, for a software
/// renderer: there every copy of an instanced call is a draw of its own, and every triangle a camera
/// sees the back of still costs setting up. Here the corners are placed on the processor, triangles
/// turned away from the eye are left out, and a few thousand copies go in one call.
/// </summary>
internal sealed class BakedRuns : IDisposable
{
    /// <summary>Corners one call may index (its indices are 16-bit).</summary>
    public const int MaxCorners = 65536;

    private readonly (Vector3 P, Vector3 N, Vector2 Uv)[][] corners;
    private readonly ushort[][] indices;

    /// <summary>Per mesh, its flat faces: the triangles in a row that share a normal, [First, First + Count) of its indices.</summary>
    private readonly (Vector3 Normal, int First, int Count)[][] faces;
    private BakedVertex[] vertices = new BakedVertex[1024];
    private ushort[] kept = new ushort[1536];
    private int[] written = new int[64];
    private uint vao;
    private Vector3 eye;
    private Vector3 forward;
    private bool orthographic;

    public BakedRuns()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        corners = new (Vector3, Vector3, Vector2)[kinds.Length][];
        indices = new ushort[kinds.Length][];
        faces = new (Vector3, int, int)[kinds.Length][];
        foreach (var k in kinds)
        {
            var shape = PrimitiveMeshes.Shapes[(int)k];
            corners[(int)k] = shape.Corners;
            indices[(int)k] = shape.Indices;
            faces[(int)k] = FacesOf(corners[(int)k], indices[(int)k]);
        }
    }

    private static (Vector3 Normal, int First, int Count)[] FacesOf((Vector3 P, Vector3 N, Vector2 Uv)[] corners, ushort[] indices)
    {
        var list = new List<(Vector3 Normal, int First, int Count)>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var n = corners[indices[t]].N;
            if (list.Count > 0 && Vector3.DistanceSquared(list[^1].Normal, n) < 1e-8f)
            {
                list[^1] = (list[^1].Normal, list[^1].First, list[^1].Count + 3);
                continue;
            }
            list.Add((n, t, 3));
        }
        return [.. list];
    }

    /// <summary>Where the camera that draws next looks from, to tell the faces it sees.</summary>
    public void View(Vector3 eye, Vector3 forward, bool orthographic)
    {
        this.eye = eye;
        this.forward = forward;
        this.orthographic = orthographic;
    }

    /// <summary>Draws <paramref name="copies"/> of <paramref name="mesh"/> with <paramref name="program"/> (the baked variant of the lit shader).</summary>
    public unsafe void Draw(LitProgram program, PrimitiveMesh mesh, Texture2D texture, ReadOnlySpan<InstanceData> copies)
    {
        var c = corners[(int)mesh];
        var perCopy = Math.Max(1, c.Length);
        var chunk = MaxCorners / perCopy;
        for (var start = 0; start < copies.Length; start += chunk)
        {
            var part = copies.Slice(start, Math.Min(chunk, copies.Length - start));
            var (vertexCount, indexCount) = Bake(mesh, part);
            if (indexCount == 0)
            {
                continue;
            }
            if (vao == 0)
            {
                vao = Rlgl.LoadVertexArray();
            }
            Rlgl.EnableVertexArray(vao);
            var (vbo, ebo) = Buffers(vertexCount * sizeof(BakedVertex), indexCount * sizeof(ushort));
            fixed (BakedVertex* v = vertices)
            {
                Rlgl.UpdateVertexBuffer(vbo, v, vertexCount * sizeof(BakedVertex), 0);
            }
            fixed (ushort* i = kept)
            {
                Rlgl.UpdateVertexBufferElements(ebo, i, indexCount * sizeof(ushort), 0);
            }
            var stride = sizeof(BakedVertex);
            Attribute(LitShader.BakedPositionLocation, 3, stride, 0);
            Attribute(LitShader.BakedNormalLocation, 3, stride, 12);
            Attribute(LitShader.BakedUvLocation, 2, stride, 24);
            Attribute(LitShader.BakedColorLocation, 4, stride, 32);
            Attribute(LitShader.BakedEmissionLocation, 3, stride, 48);
            program.DrawBaked(texture, indexCount);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>
    /// The next pair of buffers of this frame, large enough: each is written once a frame, so the
    /// renderer never waits on a draw still to come, and kept for the next frame rather than made
    /// anew (fresh buffers of a few megabytes a frame cost page faults).
    /// </summary>
    private unsafe (uint Vbo, uint Ebo) Buffers(int vertexBytes, int indexBytes)
    {
        if (used == pool.Count)
        {
            pool.Add(default);
        }
        var b = pool[used];
        if (b.VertexBytes < vertexBytes)
        {
            if (b.Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(b.Vbo);
            }
            b.VertexBytes = Math.Max(vertexBytes, b.VertexBytes * 2);
            b.Vbo = Rlgl.LoadVertexBuffer(null, b.VertexBytes, true);
        }
        else
        {
            Rlgl.EnableVertexBuffer(b.Vbo);
        }
        if (b.IndexBytes < indexBytes)
        {
            if (b.Ebo != 0)
            {
                Rlgl.UnloadVertexBuffer(b.Ebo);
            }
            b.IndexBytes = Math.Max(indexBytes, b.IndexBytes * 2);
            b.Ebo = Rlgl.LoadVertexBufferElement(null, b.IndexBytes, true);
        }
        else
        {
            Rlgl.EnableVertexBufferElement(b.Ebo);
        }
        pool[used++] = b;
        return (b.Vbo, b.Ebo);
    }

    private readonly List<(uint Vbo, int VertexBytes, uint Ebo, int IndexBytes)> pool = [];
    private int used;

    /// <summary>A new frame: every buffer is free to write again.</summary>
    public void BeginFrame() => used = 0;

    private static void Attribute(int location, int size, int stride, int offset)
    {
        const int Float = 0x1406;
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, size, Float, false, stride, offset);
    }

    /// <summary>
    /// Places the copies' corners in the world and keeps the faces turned to the eye (as the
    /// renderer's own culling would), writing only the corners those use; the counts of corners and
    /// of indices written.
    /// </summary>
    internal (int Vertices, int Indices) Bake(PrimitiveMesh mesh, ReadOnlySpan<InstanceData> copies)
    {
        var c = corners[(int)mesh];
        var tri = indices[(int)mesh];
        var flat = faces[(int)mesh];
        Grow(ref vertices, copies.Length * c.Length);
        Grow(ref kept, copies.Length * tri.Length);
        Grow(ref written, c.Length);
        var v = 0;
        var k = 0;
        foreach (ref readonly var copy in copies)
        {
            var m = copy.Model;
            // Normals turn by the cofactors (the inverse transpose up to a scale). Unsigned they
            // tell the winding on screen, as culling sees it; signed they point out of a mirrored
            // copy too, for the light.
            var r0 = new Vector3(m.M11, m.M12, m.M13);
            var r1 = new Vector3(m.M21, m.M22, m.M23);
            var r2 = new Vector3(m.M31, m.M32, m.M33);
            var c0 = Vector3.Cross(r1, r2);
            var c1 = Vector3.Cross(r2, r0);
            var c2 = Vector3.Cross(r0, r1);
            var sign = Vector3.Dot(r0, c0) < 0f ? -1f : 1f;
            var emission = new Vector3(copy.Emission.X, copy.Emission.Y, copy.Emission.Z);
            Array.Fill(written, -1, 0, c.Length);
            foreach (var (n, start, count) in flat)
            {
                var normal = n.X * c0 + n.Y * c1 + n.Z * c2;
                var toward = orthographic ? -forward : eye - Vector3.Transform(c[tri[start]].P, m);
                if (Vector3.Dot(normal, toward) <= 0f)
                {
                    continue;
                }
                normal *= sign;
                for (var j = start; j < start + count; j++)
                {
                    var i = tri[j];
                    if (written[i] < 0)
                    {
                        written[i] = v;
                        ref var o = ref vertices[v++];
                        o.Position = Vector3.Transform(c[i].P, m);
                        o.Normal = normal;
                        o.Uv = c[i].Uv;
                        o.Color = copy.Color;
                        o.Emission = emission;
                    }
                    kept[k++] = (ushort)written[i];
                }
            }
        }
        return (v, k);
    }

    /// <summary>The corners written by the last <see cref="Bake"/>.</summary>
    internal ReadOnlySpan<BakedVertex> Vertices => vertices;

    /// <summary>The indices written by the last <see cref="Bake"/>.</summary>
    internal ReadOnlySpan<ushort> Indices => kept;

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
        }
    }

    public void Dispose()
    {
        foreach (var b in pool)
        {
            Rlgl.UnloadVertexBuffer(b.Vbo);
            Rlgl.UnloadVertexBuffer(b.Ebo);
        }
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
        }
    }
}
