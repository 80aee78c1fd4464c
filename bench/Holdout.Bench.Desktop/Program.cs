using System.Globalization;
using System.Numerics;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Bench.Desktop;

/// <summary>
/// Modes: "props" (the default; window frame time against the number of drawn objects), "compare"
/// (animated characters through the host against a plain raylib loop, in turns; "characters" is
/// the same), "level" (level 2 in play), "horde" (150 and 500 zombies against ten fighters) and
/// "first" (the main menu's first frame against an empty window's, fresh processes) and "stills" (pictures
/// that are the same from run to run, to compare builds); see
/// <see cref="CharacterBench"/>, <see cref="FieldBench"/>, <see cref="FirstFrameBench"/> and <see cref="StillsBench"/>. Counts may follow props and compare.
/// Props: a lit field of low-poly props (boxes, cylinders, spheres) seen by one camera, with a
/// screen canvas of buttons and text on top; the median and 95th percentile of 300 frames after 60.
/// One window serves the whole process (<see cref="Window"/>). HOLDOUT_BENCH_MSAA=1 or 0 forces
/// multisampling, HOLDOUT_BENCH_SHADOWS=0 switches the sun shadows off (level and horde also take low or high) and
/// HOLDOUT_BENCH_SHOT=PREFIX saves the last frame of each run;
/// HOLDOUT_CASE=150 or 500 runs only that case of the horde. Every mode ends with one "summary" line.
/// </summary>
internal static class Program
{
    private static readonly string[] Modes = ["props", "compare", "characters", "level", "horde", "first", "stills"];

    private static int Main(string[] args)
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("The desktop benchmark needs a display (run it under xvfb-run).");
            return 1;
        }
        if (args is ["first-child", "empty"])
        {
            return FirstFrameBench.ChildMain();
        }
        var named = args.Length > 0 && !char.IsDigit(args[0][0]);
        var mode = named ? args[0] : "props";
        if (!Modes.Contains(mode))
        {
            Console.Error.WriteLine($"Unknown mode '{mode}': use {string.Join(", ", Modes)}.");
            return 2;
        }
        var rest = named ? args[1..] : args;
        if (mode == "stills")
        {
            if (rest is not [{ Length: > 0 } prefix])
            {
                Console.Error.WriteLine("stills takes one argument: where to write its pictures (PREFIX-NAME.png).");
                return 2;
            }
            return Window.Open() ? Stills(prefix) : 1;
        }
        var counts = new List<int>();
        foreach (var a in rest)
        {
            if (!int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                Console.Error.WriteLine($"'{a}' is not a count of objects.");
                return 2;
            }
            counts.Add(n);
        }
        if (counts.Count == 0)
        {
            counts.AddRange([100, 400, 1600]);
        }
        if (!Window.Open())
        {
            return 1;
        }
        try
        {
            return mode switch
            {
                "compare" or "characters" => CharacterBench.Run([.. counts], Environment.GetEnvironmentVariable("HOLDOUT_BENCH_ROUNDS") is { Length: > 0 } r ? int.Parse(r, CultureInfo.InvariantCulture) : 3),
                "level" => FieldBench.Level(),
                "horde" => FieldBench.Horde(),
                // The window stays open meanwhile, so the display never sees its last client leave.
                "first" => FirstFrameBench.Run(),
                _ => Props([.. counts]),
            };
        }
        finally
        {
            Window.Close();
        }
    }

    private static int Stills(string prefix)
    {
        try
        {
            return StillsBench.Run(prefix);
        }
        finally
        {
            Window.Close();
        }
    }

    private static int Props(int[] counts)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"props (cores: {Environment.ProcessorCount}, window 1280x720, {Window.Describe()})"));
        var summary = new List<(string, string)>();
        foreach (var count in counts)
        {
            var times = new List<double>();
            using var world = new World(new WorldOptions { LogToConsole = false });
            Populate(world, count);
            world.Environment.Shadows = Environment.GetEnvironmentVariable("HOLDOUT_BENCH_SHADOWS") != "0";
            var code = DesktopHost.Run(new HostOptions
            {
                TargetFps = 0,
                Silent = true,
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
            var median = times[times.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count,5} objects: median {median:0.00} ms, p95 {times[times.Count * 95 / 100]:0.00} ms per frame"));
            summary.Add((count.ToString(CultureInfo.InvariantCulture), string.Create(CultureInfo.InvariantCulture, $"{median:0.00}ms")));
        }
        Summary.Print("props", summary);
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
