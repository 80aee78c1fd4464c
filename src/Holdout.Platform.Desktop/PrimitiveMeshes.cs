using System.Numerics;
using Raylib_cs;

namespace Holdout.Platform.Desktop;

/// <summary>
/// One low-poly GPU mesh per primitive, each fitting a unit cube centred on the origin, built once.
/// Flat-shaded with 8 segments around: cheap on a software renderer and blocky on purpose.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    public const int Segments = 8;

    private readonly Mesh[] meshes;

    public PrimitiveMeshes()
    {
        var shapes = Shapes;
        meshes = new Mesh[shapes.Length];
        for (var k = 0; k < shapes.Length; k++)
        {
            meshes[k] = Upload(shapes[k]);
        }
    }

    /// <summary>
    /// Every primitive's corners and indices by kind, worked out once for the meshes and the software
    /// renderer's batches alike. Needs no window, so a host works it out on a worker while one opens.
    /// </summary>
    internal static Shape[] Shapes => LazyShapes.Value;

    private static readonly Lazy<Shape[]> LazyShapes = new(() =>
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        var shapes = new Shape[kinds.Length];
        foreach (var k in kinds)
        {
            var tris = Build(k);
            var (corners, indices) = Index(tris);
            shapes[(int)k] = new Shape([.. corners], [.. indices], tris.Count);
        }
        return shapes;
    });

    /// <summary>A primitive as stored: its corners, the indices of its triangles, and how many triangles.</summary>
    internal sealed record Shape((Vector3 P, Vector3 N, Vector2 Uv)[] Corners, ushort[] Indices, int Triangles);

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    /// <summary>A corner of a triangle: position and texture coordinate.</summary>
    internal readonly record struct Vertex(Vector3 P, Vector2 Uv)
    {
        public static implicit operator Vertex(Vector3 p) => new(p, Vector2.Zero);
    }

    /// <summary>Triangles of a primitive, counter-clockwise seen from outside.</summary>
    internal static List<(Vertex A, Vertex B, Vertex C)> Build(PrimitiveMesh kind)
    {
        var t = new List<(Vertex, Vertex, Vertex)>();
        switch (kind)
        {
            case PrimitiveMesh.Box:
                Box(t);
                break;
            case PrimitiveMesh.Sphere:
                Lathe(t, Enumerable.Range(0, 5).Select(i =>
                {
                    var a = MathF.PI * i / 4f;
                    return new Vector2(0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a));
                }).ToArray());
                break;
            case PrimitiveMesh.Capsule:
                // Radius 0.25: a capsule as tall as the cube and half as wide.
                Lathe(t, [new(0, 0.5f), new(0.177f, 0.427f), new(0.25f, 0.25f), new(0.25f, -0.25f), new(0.177f, -0.427f), new(0, -0.5f)]);
                break;
            case PrimitiveMesh.Cylinder:
                Lathe(t, [new(0, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f), new(0, -0.5f)]);
                break;
            case PrimitiveMesh.Cone:
                Lathe(t, [new(0, 0.5f), new(0.5f, -0.5f), new(0, -0.5f)]);
                break;
            case PrimitiveMesh.Plane:
                t.Add((PlaneV(-0.5f, -0.5f), PlaneV(-0.5f, 0.5f), PlaneV(0.5f, 0.5f)));
                t.Add((PlaneV(-0.5f, -0.5f), PlaneV(0.5f, 0.5f), PlaneV(0.5f, -0.5f)));
                break;
            case PrimitiveMesh.Quad:
                // Faces -Z: seen from a camera looking along +Z.
                t.Add((QuadV(-0.5f, -0.5f), QuadV(0.5f, 0.5f), QuadV(0.5f, -0.5f)));
                t.Add((QuadV(-0.5f, -0.5f), QuadV(-0.5f, 0.5f), QuadV(0.5f, 0.5f)));
                break;
            case PrimitiveMesh.Ring:
                Ring(t);
                break;
        }
        return t;
    }

    private static Vertex PlaneV(float x, float z) => new(new Vector3(x, 0, z), new Vector2(x + 0.5f, 0.5f - z));

    private static Vertex QuadV(float x, float y) => new(new Vector3(x, y, 0), new Vector2(x + 0.5f, 0.5f - y));

    private static void Box(List<(Vertex, Vertex, Vertex)> t)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                if (sign < 0)
                {
                    (u, v) = (v, u);
                }
                var c = n * 0.5f;
                var p00 = c - u * 0.5f - v * 0.5f;
                var p10 = c + u * 0.5f - v * 0.5f;
                var p11 = c + u * 0.5f + v * 0.5f;
                var p01 = c - u * 0.5f + v * 0.5f;
                Vertex v00 = new(p00, new(0, 1)), v10 = new(p10, new(1, 1)), v11 = new(p11, new(1, 0)), v01 = new(p01, new(0, 0));
                t.Add((v00, v10, v11));
                t.Add((v00, v11, v01));
            }
        }
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>A profile (radius, height) from top to bottom turned about the Y axis.</summary>
    private static void Lathe(List<(Vertex, Vertex, Vertex)> t, Vector2[] profile)
    {
        for (var s = 0; s < Segments; s++)
        {
            var a0 = MathF.Tau * s / Segments;
            var a1 = MathF.Tau * (s + 1) / Segments;
            for (var i = 0; i + 1 < profile.Length; i++)
            {
                float u0 = s / (float)Segments, u1 = (s + 1) / (float)Segments;
                float vt = i / (float)(profile.Length - 1), vb = (i + 1) / (float)(profile.Length - 1);
                var top0 = new Vertex(At(profile[i], a0), new(u0, vt));
                var top1 = new Vertex(At(profile[i], a1), new(u1, vt));
                var bot0 = new Vertex(At(profile[i + 1], a0), new(u0, vb));
                var bot1 = new Vertex(At(profile[i + 1], a1), new(u1, vb));
                if (profile[i].X > 1e-5f)
                {
                    t.Add((top0, bot1, top1));
                }
                if (profile[i + 1].X > 1e-5f)
                {
                    t.Add((top0, bot0, bot1));
                }
            }
        }
    }

    private static Vector3 At(Vector2 p, float angle) => new(p.X * MathF.Cos(angle), p.Y, -p.X * MathF.Sin(angle));

    /// <summary>A flat ring in the XZ plane, outer radius 0.5, inner 0.4, a little thick.</summary>
    private static void Ring(List<(Vertex, Vertex, Vertex)> t)
    {
        const float outer = 0.5f, inner = 0.4f, h = 0.05f;
        var segs = Segments * 2;
        for (var s = 0; s < segs; s++)
        {
            var a0 = MathF.Tau * s / segs;
            var a1 = MathF.Tau * (s + 1) / segs;
            Vertex P(float r, float y, float a) => new(new Vector3(r * MathF.Cos(a), y, -r * MathF.Sin(a)), new Vector2(a / MathF.Tau, r / outer));
            // Top and bottom faces.
            t.Add((P(inner, h, a0), P(outer, h, a0), P(outer, h, a1)));
            t.Add((P(inner, h, a0), P(outer, h, a1), P(inner, h, a1)));
            t.Add((P(inner, -h, a0), P(outer, -h, a1), P(outer, -h, a0)));
            t.Add((P(inner, -h, a0), P(inner, -h, a1), P(outer, -h, a1)));
            // Outer and inner walls.
            t.Add((P(outer, h, a0), P(outer, -h, a0), P(outer, -h, a1)));
            t.Add((P(outer, h, a0), P(outer, -h, a1), P(outer, h, a1)));
            t.Add((P(inner, h, a0), P(inner, -h, a1), P(inner, -h, a0)));
            t.Add((P(inner, h, a0), P(inner, h, a1), P(inner, -h, a1)));
        }
    }

    /// <summary>
    /// Corners shared by the triangles of one flat face are stored once and drawn by index: a
    /// software renderer shades each stored corner once per copy, so a box costs 24 corners, not 36.
    /// </summary>
    internal static (List<(Vector3 P, Vector3 N, Vector2 Uv)> Corners, List<ushort> Indices) Index(List<(Vertex A, Vertex B, Vertex C)> tris)
    {
        var corners = new List<(Vector3 P, Vector3 N, Vector2 Uv)>();
        var indices = new List<ushort>(tris.Count * 3);
        var seen = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        // The two triangles of a flat quad work out normals a rounding apart.
        static Vector3 Rounded(Vector3 n) => new(MathF.Round(n.X, 4), MathF.Round(n.Y, 4), MathF.Round(n.Z, 4));
        foreach (var (a, b, c) in tris)
        {
            var n = Vector3.Cross(b.P - a.P, c.P - a.P);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            foreach (var v in (ReadOnlySpan<Vertex>)[a, b, c])
            {
                var key = (v.P, Rounded(n), v.Uv);
                if (!seen.TryGetValue(key, out var index))
                {
                    index = checked((ushort)corners.Count);
                    seen[key] = index;
                    corners.Add((v.P, n, v.Uv));
                }
                indices.Add(index);
            }
        }
        return (corners, indices);
    }

    private static unsafe Mesh Upload(Shape shape)
    {
        var (corners, indices) = (shape.Corners, shape.Indices);
        var mesh = new Mesh { VertexCount = corners.Length, TriangleCount = shape.Triangles };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (var k = 0; k < corners.Length; k++)
        {
            var (p, n, uv) = corners[k];
            mesh.Vertices[k * 3] = p.X;
            mesh.Vertices[k * 3 + 1] = p.Y;
            mesh.Vertices[k * 3 + 2] = p.Z;
            mesh.Normals[k * 3] = n.X;
            mesh.Normals[k * 3 + 1] = n.Y;
            mesh.Normals[k * 3 + 2] = n.Z;
            mesh.TexCoords[k * 2] = uv.X;
            mesh.TexCoords[k * 2 + 1] = uv.Y;
        }
        for (var k = 0; k < indices.Length; k++)
        {
            mesh.Indices[k] = indices[k];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
        }
    }
}
