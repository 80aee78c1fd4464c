using System.Globalization;
using System.Numerics;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Bench.Desktop;

/// <summary>
/// Modes: "props" (the default), "characters" (animated characters through the host against a plain
/// raylib loop) and "level" (a level in play); see <see cref="CharacterBench"/> and <see cref="LevelBench"/>.
/// Props: window frame time against the number of drawn objects: a lit field of low-poly props (boxes,
/// cylinders, spheres) seen by one camera, with a screen canvas of buttons and text on top.
/// Prints the median and 95th percentile of 300 frames after 60 to warm up. HOLDOUT_BENCH_MSAA=0 and
/// HOLDOUT_BENCH_SHADOWS=0 switch multisampling and sun shadows off; HOLDOUT_BENCH_SHOT=PREFIX saves
/// the last frame of each run.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("The desktop benchmark needs a display (run it under xvfb-run).");
            return 1;
        }
        var msaa = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_MSAA") != "0";
        var mode = args.Length > 0 && !char.IsDigit(args[0][0]) ? args[0] : "props";
        var rest = mode == "props" ? args : args[1..];
        var counts = rest.Length > 0 ? rest.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [100, 400, 1600];
        switch (mode)
        {
            case "characters":
                var rounds = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_ROUNDS") is { Length: > 0 } r ? int.Parse(r, CultureInfo.InvariantCulture) : 3;
                return CharacterBench.Run(counts, msaa, rounds);
            case "level":
                return LevelBench.Run(msaa);
            case "props":
                break;
            default:
                Console.Error.WriteLine($"Unknown mode '{mode}': use props, characters or level.");
                return 2;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cores: {Environment.ProcessorCount}, window 1280x720"));
        foreach (var count in counts)
        {
            var times = new List<double>();
            using var world = new World(new WorldOptions { LogToConsole = false });
            Populate(world, count);
            world.Environment.Shadows = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_SHADOWS") != "0";
            var code = DesktopHost.Run(new HostOptions
            {
                TargetFps = 0,
                Antialias = msaa,
                ExitAfterFrames = 360,
                ScreenshotPath = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_SHOT") is { Length: > 0 } shot ? Path.GetFullPath($"{shot}-{count}.png") : null,
                FrameTimer = (frame, ms) =>
                {
                    if (frame > 60)
                    {
                        times.Add(ms);
                    }
                },
            }, world);
            if (code != 0)
            {
                return code;
            }
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count,5} objects: median {times[times.Count / 2]:0.00} ms, p95 {times[times.Count * 95 / 100]:0.00} ms per frame"));
        }
        return 0;
    }

    private static void Populate(World world, int count)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(0, 30, -30);
        camObj.Transform.LookAt(new Vector3(0, 0, 5));
        camObj.AddComponent<Camera>();
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        ground.Transform.LocalScale = new Vector3(80, 0.2f, 80);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.4f, 0.6f, 0.3f));

        var meshes = new[] { PrimitiveMesh.Box, PrimitiveMesh.Cylinder, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule };
        var materials = Enumerable.Range(0, 6).Select(i => new Material(new Color(0.3f + 0.1f * i, 0.5f, 0.8f - 0.1f * i))).ToArray();
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var o = world.CreateObject("Prop");
            o.Transform.Position = new Vector3((i % side - side / 2f) * 1.2f, 0.5f, (i / side - side / 2f) * 1.2f + 5);
            o.Transform.LocalScale = new Vector3(0.8f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = meshes[i % meshes.Length];
            r.SharedMaterial = materials[i % materials.Length];
        }

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (var i = 0; i < 8; i++)
        {
            var b = world.CreateObject("Button", canvas.Transform);
            b.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(40 + i * 230, -40), new Vector2(200, 90));
            b.AddComponent<Image>().Sprite = "Rounded";
            b.AddComponent<Button>();
            var t = world.CreateObject("Text", b.Transform);
            t.AddComponent<UiRect>().Stretch();
            t.AddComponent<Text>().Value = "Button " + i.ToString(CultureInfo.InvariantCulture);
        }
    }
}
