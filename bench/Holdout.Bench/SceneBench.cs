/*
 * Measures a headless world step with 100, 400 and 1600 mesh objects beside a fixed canvas of 30
 * buttons. Each count gets a fresh world that is run before its 600 frames are timed; the medians
 * go to Harness.Summary at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Bench;

/// <summary>Headless frame cost against the number of objects in a scene (median of many frames).</summary>
internal static class SceneBench
{
    public static void Run()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cores: {Environment.ProcessorCount}"));
        var summary = new List<(string, double)>();
        foreach (var count in new[] { 100, 400, 1600 })
        {
            using var world = new World(new WorldOptions { LogToConsole = false });
            for (var i = 0; i < count; i++)
            {
                var o = world.CreateObject("Prop");
                // Rows of 40 along x; the whole-number division picks the row, so object 85 stands
                // at x 5, z 2.
                o.Transform.Position = new Vector3(i % 40, 0, i / 40);
                o.AddComponent<MeshRenderer>();
            }
            var canvas = world.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            for (var i = 0; i < 30; i++)
            {
                var b = world.CreateObject("Button", canvas.Transform);
                b.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(i * 50, 0), new Vector2(40, 40));
                b.AddComponent<Image>();
                b.AddComponent<Button>();
            }
            // Keeps first-use costs such as compilation out of the samples.
            world.Run(60);
            var times = new List<double>();
            var sw = new Stopwatch();
            for (var f = 0; f < 600; f++)
            {
                // Only the step is inside the timed span; storing the sample comes after the
                // reading.
                sw.Restart();
                world.Step(1f / 60f);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            // Of 600 sorted samples, the median is the one at index 300 and p95 the one at index
            // 570.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count,5} objects + 30 buttons: median {times[times.Count / 2]:0.000} ms, p95 {times[times.Count * 95 / 100]:0.000} ms per headless frame"));
            summary.Add(($"{count}-ms", times[times.Count / 2]));
        }
        Harness.Summary("scene", summary);
    }
}
