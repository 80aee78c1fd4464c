/*
 * Times a frame step and a scene load on worlds that hold only trivial components. Run measures
 * the same 10,000 objects with Ticker and with Idle, so the gap between their medians shows what
 * the Update calls cost. Each case keeps its world in a captured variable that the setup delegate
 * fills, the timed delegate uses and the method disposes.
 */
using Holdout.Platform;

namespace Holdout.Bench;

/// <summary>What the frame loop costs by itself: components with and without a frame step, and a scene load.</summary>
internal static class CoreBench
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    private sealed class Idle : Component;

    public static void Run()
    {
        Console.WriteLine($"core (cores: {Environment.ProcessorCount})");
        var ticking = FrameWith<Ticker>("frame, 10,000 components with an every-frame step");
        var idle = FrameWith<Idle>("frame, 10,000 components with no step");
        var load = SceneLoad(5_000);
        Harness.Summary("core", [("step-us", ticking), ("idle-us", idle), ("load-us", load)]);
    }

    private static double FrameWith<T>(string name) where T : Component, new()
    {
        World? world = null;
        var median = Harness.Measure(name, 500, () =>
        {
            world = NewWorld();
            for (var i = 0; i < 10_000; i++)
            {
                world.CreateObject("o").AddComponent<T>();
            }
            // Stepping once here keeps the new components' first frame out of the timed delegate.
            world.Step(1f / 60f);
        }, () => world!.Step(1f / 60f));
        world!.Dispose();
        return median;
    }

    private static double SceneLoad(int objects)
    {
        World? world = null;
        var flip = false;
        var median = Harness.Measure($"scene load, {objects:N0} objects with a component each", 30, () =>
        {
            world = NewWorld();
            world.Scenes.Register("a", w => Build(w, objects));
            world.Scenes.Register("b", w => Build(w, objects));
        }, () =>
        {
            // Flipping first makes the loads go a, b, a, so none asks for the scene loaded just
            // before.
            flip = !flip;
            world!.Scenes.Load(flip ? "a" : "b");
            world.Step(1f / 60f);
        }, warmup: 4);
        world!.Dispose();
        return median;
    }

    private static IEnumerable<float> Build(World w, int objects)
    {
        SceneObject? group = null;
        for (var i = 0; i < objects; i++)
        {
            // True at i = 0, so group is set before the first prop needs it; 5,000 props get 500
            // groups.
            if (i % 10 == 0)
            {
                group = w.CreateObject("group");
                group.Tag = "Enemy";
            }
            var o = w.CreateObject("prop", group!.Transform);
            o.AddComponent<Idle>();
            // Yields progress after every 500 props: for 5,000, the first value is 0.1 and the
            // last 1.
            if (i % 500 == 499)
            {
                yield return (i + 1f) / objects;
            }
        }
    }

    private static World NewWorld() => new(new WorldOptions { LogToConsole = false });
}
