/*
 * Checks pieces of the desktop host that can be called directly, without opening a window. The
 * first class covers renderer names, the memory layout of instanced copies, the generated meshes,
 * the key map and the limit on window size. The second writes a settings file, lets
 * DesktopHost.Ask read it, and compares the answer with an expected value and with what a World
 * made from the same file asks for.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Desktop.Tests;

/// <summary>Parts of the host that need no window: the generated meshes and the key map.</summary>
public class HostPartsTests
{
    /// <summary>
    /// The cases include a null name, which must count as a graphics card and not throw.
    /// </summary>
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
        // The matrix is 16 floats of 4 bytes, so the colour starts at 64; the colour takes 16
        // bytes, so the glow starts at 80 and ends at 96. Reordering or resizing a field would
        // make GL read the wrong bytes.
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
                // The largest coordinate, sign ignored, must stay within half a unit of the
                // centre; the extra 0.0001 allows for rounding.
                Assert.InRange(MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))), 0f, 0.5001f);
            }
            // Counter-clockwise seen from outside: the normal points away from the centre.
            var normal = Vector3.Cross(b.P - a.P, c.P - a.P);
            // These shapes are convex and centred on the origin, so the direction to a face's
            // middle also points outwards. A top face at y = 0.5 with its normal up gives a
            // positive product; a face with no area gives zero and fails.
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
            // The corner order decides the sign, so a reversed triangle gives the opposite
            // direction and fails. One with no area gives NaN, which fails the comparison as well.
            var n = Vector3.Normalize(Vector3.Cross(b.P - a.P, c.P - a.P));
            Assert.True(Vector3.Distance(new Vector3(x, y, z), n) < 1e-5f, $"{kind} faces {n}");
        }
    }

    [Fact]
    public void Every_key_the_game_knows_is_read_from_the_keyboard()
    {
        // Adding a value to Key without an entry in KeyMap fails here. None is left out because it
        // stands for no key.
        var mapped = RaylibInput.KeyMap.Select(k => k.Key).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k));
        Assert.Empty(missing);
    }

    /// <summary>
    /// Width and height are limited separately, so 3000x600 on a 1920x1080 screen becomes 1920x600
    /// and its shape is not kept. A screen reported as 0x0 sets no limit.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720, 1280, 720)]
    [InlineData(1024, 600, 1920, 1080, 1024, 600)]
    [InlineData(3000, 600, 1920, 1080, 1920, 600)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    public void A_window_never_opens_larger_than_its_screen(int w, int h, int sw, int sh, int ew, int eh) =>
        Assert.Equal((ew, eh), DesktopHost.Fit(w, h, sw, sh));
}

/// <summary>The window is asked for before its world is made, from the settings file read ahead.</summary>
public sealed class WindowAskTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every case starts with an empty folder and
    /// Dispose removes it.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("holdout-ask-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The last part of the answer is multisampling: a saved 1 gives true, a saved 2 false, and
    /// nothing saved null. A quality set for the run wins over the saved value. A saved width of
    /// 100 rejects the whole saved size, so the usable height of 900 is dropped too and 1280x720 is
    /// asked for.
    /// </summary>
    public static TheoryData<string, (string Key, int Value)[], bool, QualityLevel?, DesktopHost.WindowAsk> Cases => new()
    {
        { "a first start", [], false, null, new(1280, 720, null) },
        { "a saved size and multisampling on", [(WindowKeeper.WidthKey, 1600), (WindowKeeper.HeightKey, 900), (QualitySettings.MultisamplingKey, 1)], false, null, new(1600, 900, true) },
        { "multisampling saved off", [(QualitySettings.MultisamplingKey, 2)], false, null, new(1280, 720, false) },
        { "a size given on the command line", [(WindowKeeper.WidthKey, 1600), (WindowKeeper.HeightKey, 900)], true, null, new(1024, 600, null) },
        { "the quality for the run over the saved choice", [(QualitySettings.MultisamplingKey, 1)], false, QualityLevel.Low, new(1280, 720, false) },
        { "a saved size too small to use", [(WindowKeeper.WidthKey, 100), (WindowKeeper.HeightKey, 900)], false, QualityLevel.High, new(1280, 720, true) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_is_asked_for_ahead_as_its_world_then_asks_for_it(string what, (string Key, int Value)[] saved, bool sizeGiven, QualityLevel? quality, DesktopHost.WindowAsk expected)
    {
        var path = Path.Combine(dir.FullName, SettingsStore.FileName);
        // The store is saved and closed before the file is read again below.
        using (var store = new SettingsStore(path, new Log(toConsole: false)))
        {
            foreach (var (key, value) in saved)
            {
                store.SetInt(key, value);
            }
            store.Save();
        }
        var options = sizeGiven ? new HostOptions { Width = 1024, Height = 600, SizeGiven = true } : new HostOptions();

        var ahead = DesktopHost.Ask(options, path, quality);

        Assert.Equal(expected, ahead);
        // Made only after Ask has answered, so that answer can come from nothing but the file and
        // the options.
        using var world = new World(new WorldOptions { SettingsPath = path, LogToConsole = false });
        world.Quality.Override = quality;
        // The expected value alone would not notice the two routes drifting apart. If they
        // differed, the window would open one way and its world would then ask for another.
        Assert.Equal(DesktopHost.WindowAsk.Of(options, world.Settings, world.Quality), ahead);
        // The text only labels the case in the test results; this line gives the parameter a use.
        Assert.True(what.Length > 0);
    }
}
