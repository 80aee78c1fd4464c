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
        var kinds = Enum.GetValues<PrimitiveMesh>();
        meshes = new Mesh[kinds.Length];
        foreach (var k in kinds)
        {
            meshes[(int)k] = Upload(Build(k));
        }
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    /// <summary>Triangles of a primitive: positions and flat normals, counter-clockwise seen from outside.</summary>
    internal static List<(Vector3 A, Vector3 B, Vector3 C)> Build(PrimitiveMesh kind)
    {
        var t = new List<(Vector3, Vector3, Vector3)>();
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
                t.Add((new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f)));
                t.Add((new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)));
                break;
            case PrimitiveMesh.Quad:
                // Faces -Z: seen from a camera looking along +Z.
                t.Add((new(-0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)));
                t.Add((new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0)));
                break;
            case PrimitiveMesh.Ring:
                Ring(t);
                break;
        }
        return t;
    }

    private static void Box(List<(Vector3, Vector3, Vector3)> t)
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
                t.Add((p00, p10, p11));
                t.Add((p00, p11, p01));
            }
        }
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>A profile (radius, height) from top to bottom turned about the Y axis.</summary>
    private static void Lathe(List<(Vector3, Vector3, Vector3)> t, Vector2[] profile)
    {
        for (var s = 0; s < Segments; s++)
        {
            var a0 = MathF.Tau * s / Segments;
            var a1 = MathF.Tau * (s + 1) / Segments;
            for (var i = 0; i + 1 < profile.Length; i++)
            {
                var top0 = At(profile[i], a0);
                var top1 = At(profile[i], a1);
                var bot0 = At(profile[i + 1], a0);
                var bot1 = At(profile[i + 1], a1);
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
    private static void Ring(List<(Vector3, Vector3, Vector3)> t)
    {
        const float outer = 0.5f, inner = 0.4f, h = 0.05f;
        var segs = Segments * 2;
        for (var s = 0; s < segs; s++)
        {
            var a0 = MathF.Tau * s / segs;
            var a1 = MathF.Tau * (s + 1) / segs;
            Vector3 P(float r, float y, float a) => new(r * MathF.Cos(a), y, -r * MathF.Sin(a));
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

    private static unsafe Mesh Upload(List<(Vector3 A, Vector3 B, Vector3 C)> tris)
    {
        var mesh = new Mesh { VertexCount = tris.Count * 3, TriangleCount = tris.Count };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        var i = 0;
        foreach (var (a, b, c) in tris)
        {
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                mesh.Vertices[i] = p.X;
                mesh.Vertices[i + 1] = p.Y;
                mesh.Vertices[i + 2] = p.Z;
                mesh.Normals[i] = n.X;
                mesh.Normals[i + 1] = n.Y;
                mesh.Normals[i + 2] = n.Z;
                i += 3;
            }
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
