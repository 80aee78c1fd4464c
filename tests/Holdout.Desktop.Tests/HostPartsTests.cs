using System.Numerics;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Desktop.Tests;

/// <summary>Parts of the host that need no window: the generated meshes and the key map.</summary>
public class HostPartsTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Box)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Cone)]
    public void Solid_primitives_fit_the_unit_cube_and_every_face_turns_outwards(PrimitiveMesh kind)
    {
        var tris = PrimitiveMeshes.Build(kind);
        Assert.NotEmpty(tris);
        foreach (var (a, b, c) in tris)
        {
            foreach (var v in new[] { a.P, b.P, c.P })
            {
                Assert.InRange(MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))), 0f, 0.5001f);
            }
            // Counter-clockwise seen from outside: the normal points away from the centre.
            var normal = Vector3.Cross(b.P - a.P, c.P - a.P);
            var centroid = (a.P + b.P + c.P) / 3f;
            Assert.True(Vector3.Dot(normal, centroid) > 0f, $"{kind}: a face at {centroid} turns inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveMesh.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_their_way(PrimitiveMesh kind, float x, float y, float z)
    {
        foreach (var (a, b, c) in PrimitiveMeshes.Build(kind))
        {
            var n = Vector3.Normalize(Vector3.Cross(b.P - a.P, c.P - a.P));
            Assert.True(Vector3.Distance(new Vector3(x, y, z), n) < 1e-5f, $"{kind} faces {n}");
        }
    }

    [Fact]
    public void Every_key_the_game_knows_is_read_from_the_keyboard()
    {
        var mapped = RaylibInput.KeyMap.Select(k => k.Key).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k));
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(1920, 1080, 1280, 720, 1280, 720)]
    [InlineData(1024, 600, 1920, 1080, 1024, 600)]
    [InlineData(3000, 600, 1920, 1080, 1920, 600)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    public void A_window_never_opens_larger_than_its_screen(int w, int h, int sw, int sh, int ew, int eh) =>
        Assert.Equal((ew, eh), DesktopHost.Fit(w, h, sw, sh));
}
