using System.Numerics;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Desktop.Tests;

/// <summary>Parts of the host that need no window: the generated meshes and the key map.</summary>
public class HostPartsTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void A_software_renderer_is_told_from_a_graphics_card_by_its_name(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsDriver.IsSoftware(renderer));

    [Fact]
    public void An_instanced_copy_is_laid_out_as_the_shader_reads_it()
    {
        // Matrix at 0 (four places), colour at 64, glow at 80: the attribute offsets the host gives GL.
        Assert.Equal(96, System.Runtime.InteropServices.Marshal.SizeOf<InstanceData>());
        Assert.Equal(64, (int)System.Runtime.InteropServices.Marshal.OffsetOf<InstanceData>(nameof(InstanceData.Color)));
        Assert.Equal(80, (int)System.Runtime.InteropServices.Marshal.OffsetOf<InstanceData>(nameof(InstanceData.Emission)));
    }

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
