using System.Globalization;
using System.Numerics;
using Holdout.Game.Scenes.Characters;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Bench.Desktop;

/// <summary>
/// Window frame time of animated characters drawn through the host, against a plain raylib loop in
/// the same process and window that poses and draws the same characters with the same meshes, lit
/// shader, sky and view (see <see cref="PlainLoop"/>), and the ratio of the two. Sun shadows are off
/// in both, so both draw the same triangles. Host and plain loop take turns, round after round; each
/// keeps its best round. Beside the frame times, the main thread's CPU time a frame (see
/// <see cref="ThreadClock"/>): the loop's own cost, which a busy machine moves far less than the
/// wall time. HOLDOUT_BENCH_SHOT=PREFIX saves the last frame of each side's last round.
/// </summary>
internal static class CharacterBench
{
    public static int Run(int[] counts, int rounds)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"compare: host against a plain loop (cores: {Environment.ProcessorCount}, window 1280x720, {Window.Describe()}, best of {rounds} alternating rounds)"));
        var summary = new List<(string, string)>();
        foreach (var count in counts)
        {
            using var world = new World(new WorldOptions { LogToConsole = false });
            var (cam, sun) = Populate(world, count);
            world.Environment.Shadows = false;
            var best = double.MaxValue;
            var bestPlain = double.MaxValue;
            var bestCost = default(FrameCost);
            var meshes = 0;
            long allocatedFrom = 0;
            var collectionsFrom = 0;
            var allocated = 0.0;
            var collections = 0;
            var cpuFrom = 0.0;
            var bestCpu = double.MaxValue;
            var bestPlainCpu = double.MaxValue;
            // Host and plain loop take turns, so a busy spell of the machine hits both alike.
            for (var round = 0; round < rounds; round++)
            {
                var host = new List<double>(Frames.Total);
                var costs = new List<FrameCost>(Frames.Total);
                var keepTime = Frames.After(host);
                var code = DesktopHost.Run(new HostOptions
                {
                    TargetFps = 0,
                    Silent = true,
                    ExitAfterFrames = Frames.Total,
                    ScreenshotPath = round == rounds - 1 && Environment.GetEnvironmentVariable("HOLDOUT_BENCH_SHOT") is { Length: > 0 } hostShot ? Path.GetFullPath($"{hostShot}-host-{count}.png") : null,
                    FrameTimer = (frame, ms) =>
                    {
                        keepTime(frame, ms);
                        // What the measured frames allocate (the frame hook itself allocates nothing).
                        if (frame == Frames.Warmup)
                        {
                            allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
                            collectionsFrom = GC.CollectionCount(0);
                            cpuFrom = ThreadClock.Now();
                        }
                        else if (frame == Frames.Total)
                        {
                            allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedFrom) / (double)(Frames.Total - Frames.Warmup);
                            collections = GC.CollectionCount(0) - collectionsFrom;
                            bestCpu = Math.Min(bestCpu, (ThreadClock.Now() - cpuFrom) / (Frames.Total - Frames.Warmup));
                        }
                    },
                    CostTimer = Frames.After(costs),
                }, world);
                if (code != 0)
                {
                    return code;
                }
                var scene = PlainLoop.Snapshot(world);
                meshes = scene.Meshes;
                var h = Frames.Median(host);
                if (h < best)
                {
                    best = h;
                    bestCost = new FrameCost(
                        Frames.Median(costs.Select(c => c.World).ToList()),
                        Frames.Median(costs.Select(c => c.Scene).ToList()),
                        Frames.Median(costs.Select(c => c.Ui).ToList()),
                        Frames.Median(costs.Select(c => c.Present).ToList()));
                }
                var shot = round == rounds - 1 && Environment.GetEnvironmentVariable("HOLDOUT_BENCH_SHOT") is { Length: > 0 } prefix ? prefix : null;
                var (plainTimes, plainCpu) = PlainLoop.Run(scene, cam, sun, world.Environment, shot is null ? null : Path.GetFullPath($"{shot}-plain-{count}.png"));
                bestPlain = Math.Min(bestPlain, Frames.Median(plainTimes));
                bestPlainCpu = Math.Min(bestPlainCpu, plainCpu);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count,5} characters ({meshes,6} meshes): host {best,6:0.00} ms ({1000 / best,4:0} fps), plain {bestPlain,6:0.00} ms ({1000 / bestPlain,4:0} fps), host/plain {best / bestPlain:0.00}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"      host frame by part (medians): world {bestCost.World:0.00} ms, scene {bestCost.Scene:0.00} ms, ui {bestCost.Ui:0.00} ms, present {bestCost.Present:0.00} ms; last round allocated {allocated / 1024:0.0} KB a frame, {collections} collections in {Frames.Total - Frames.Warmup} frames"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"      main thread's CPU a frame (best round): host {bestCpu:0.00} ms, plain {bestPlainCpu:0.00} ms, host/plain {bestCpu / bestPlainCpu:0.00}"));
            summary.Add((count.ToString(CultureInfo.InvariantCulture), string.Create(CultureInfo.InvariantCulture, $"{best / bestPlain:0.000}")));
            summary.Add(("cpu" + count.ToString(CultureInfo.InvariantCulture), string.Create(CultureInfo.InvariantCulture, $"{bestCpu / bestPlainCpu:0.000}")));
        }
        Summary.Print("compare", summary);
        return 0;
    }

    private static (Camera Cam, Light Sun) Populate(World world, int count)
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var spacing = 1.3f;
        var extent = side * spacing;
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(0, extent * 0.75f + 4f, -extent * 0.75f - 4f);
        camObj.Transform.LookAt(new Vector3(0, 0, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 400f;
        var sunObj = world.CreateObject("Sun");
        sunObj.Transform.EulerAngles = new Vector3(50, -30, 0);
        var sun = sunObj.AddComponent<Light>();
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        ground.Transform.LocalScale = new Vector3(extent + 4, 0.2f, extent + 4);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.4f, 0.6f, 0.3f));

        var states = new[] { "Run", "Idle", "Fire", "Reload", "Walk" };
        for (var i = 0; i < count; i++)
        {
            var root = world.CreateObject("Character");
            root.Transform.Position = new Vector3((i % side - (side - 1) / 2f) * spacing, 0, (i / side - (side - 1) / 2f) * spacing);
            root.Transform.EulerAngles = new Vector3(0, 180, 0);
            var rig = CharacterBuilder.Build(root, FighterKinds.All[i % FighterKinds.All.Count].Look);
            rig.Controller!.Play(states[i % states.Length]);
        }
        return (cam, sun);
    }
}

/// <summary>How many frames a run takes and how many of its first ones are left out.</summary>
internal static class Frames
{
    public const int Total = 240;
    public const int Warmup = 40;

    /// <summary>A frame hook that keeps what frames after the warm-up report.</summary>
    public static Action<int, T> After<T>(List<T> into) => (frame, value) =>
    {
        if (frame > Warmup)
        {
            into.Add(value);
        }
    };

    public static double Median(List<double> times)
    {
        var sorted = times.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The lowest, middle and highest of a few figures.</summary>
    public static (double Min, double Median, double Max) Spread(List<double> figures) => (figures.Min(), Median(figures), figures.Max());
}
