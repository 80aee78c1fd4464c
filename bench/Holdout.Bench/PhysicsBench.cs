/*
 * Measures what a world step costs as the number of agents grows, then what ray casts cost in a
 * crowd. Each agent count gets its own Scene, whose StepOnce is handed to Harness.Measure; the
 * world's own counters are read afterwards and divided by the scene's step count. The medians are
 * kept for the growth lines and the closing summary. The ray casts use one more scene, which is
 * stepped first and then left standing.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Bench;

/// <summary>
/// The cost of one fixed step (navigation, physics and events) with kinematic agents chasing five
/// moving goals on a 60 x 60 level with 50 obstacles, and of 100 ray casts per step.
/// </summary>
internal static class PhysicsBench
{
    /// <summary>
    /// Seconds per step, used both to advance the world and to turn the step count into the goals'
    /// clock, so the two stay in time.
    /// </summary>
    private const float Step = 0.02f;
    private const int AgentLayer = 8;
    private const int GroundLayer = 9;

    public static int Run(string[] args)
    {
        // "--density": the level grows with the agents (800 agents per 60 x 60, 50 obstacles per 800), to
        // separate the cost of the machinery from the crowding of a fixed level.
        var density = args.Contains("--density");
        // "--listen": every agent carries a script that counts its contacts, so every touching pair of
        // walkers is tracked and delivered (the worst case); without it only pairs someone listens to are.
        var listen = args.Contains("--listen");
        // "--verbose": where each step's time goes.
        var verbose = args.Contains("--verbose");
        // Whatever starts with a dash is taken as a switch, so only the other arguments are
        // counts; one that is no whole number throws here.
        var counts = args.Where(a => !a.StartsWith('-')).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        if (counts.Length == 0)
        {
            // Program passes no arguments and so gets these; each is four times the one before,
            // which keeps the growth lines comparable.
            counts = [50, 200, 800, 3200];
        }
        Console.WriteLine(listen ? "Every agent listens for contacts." : "Agents carry no contact script (pairs nobody listens to are not tracked).");
        Console.WriteLine(density
            ? "Fixed step with N kinematic agents chasing 5 moving goals, level grown to 800 agents per 60 x 60 (ms per step)"
            : "Fixed step with N kinematic agents chasing 5 moving goals, 60 x 60 level, 50 obstacles (ms per step)");
        Console.WriteLine("agents   median     p90    mean   per-agent-us   paths/step  touching-pairs");
        var medians = new List<(int N, double Ms)>();
        foreach (var n in counts)
        {
            // The side grows with the square root so that the area grows with n: 3200 agents give
            // a scale of 2, a 120 x 120 level with 200 obstacles.
            using var scene = new Scene(n, density ? MathF.Sqrt(n / 800f) : 1f, listen);
            // Warm-up steps count in scene.Steps too, so the means taken below from the world's
            // counters cover 550 steps, while the median, p90 and mean columns cover the last 400.
            var f = Harness.Measure(scene.StepOnce, warmup: 150, runs: 400);
            if (n == counts[0])
            {
                var sf = scene.World.Navigation.Surface!;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"(baking the {sf.Width} x {sf.Depth} cell surface took {scene.BakeMs:F1} ms, first bake in the process)"));
            }
            medians.Add((n, f.Median));
            var paths = scene.World.Navigation.PathsFound / (double)scene.Steps;
            // Stopwatch ticks to mean milliseconds per step: at 10,000,000 ticks a second,
            // 5,500,000 ticks over 550 steps give 1 ms.
            var pt = scene.World.Physics.PhaseTicks.Select(x => x * 1000.0 / System.Diagnostics.Stopwatch.Frequency / scene.Steps).ToArray();
            var nt = scene.World.Navigation.PhaseTicks.Select(x => x * 1000.0 / System.Diagnostics.Stopwatch.Frequency / scene.Steps).ToArray();
            if (verbose)
            {
                Console.WriteLine("   tree " + scene.World.Physics.TreeTimings());
                // Steering is the second navigation counter less the first, because the second
                // already includes the serving time; the others are printed as they are.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"   n={n} nav: serve {nt[0]:F3} steer {nt[1] - nt[0]:F3} apart {nt[2]:F3} apply {nt[3]:F3} | physics: sync {pt[0]:F3} jitter {pt[1]:F3} write {pt[2]:F3} pairs {pt[3]:F3} events {pt[4]:F3} (mean ms/step)"));
            }
            // Milliseconds become microseconds per agent: a median of 3.2 ms with 800 agents gives
            // 4. The pair count is the state after the last step, not a mean.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,6} {f.Median,8:F3} {f.P90,7:F3} {f.Mean,7:F3} {f.Median * 1000 / n,12:F2} {paths,12:F1} {scene.World.Physics.TouchingPairCount,15}"));
        }
        // Each count is compared with the one before it, so a single count prints nothing. From
        // 200 to 800 agents, time x4 means linear growth and x16 quadratic.
        for (var i = 1; i < medians.Count; i++)
        {
            var (n0, t0) = medians[i - 1];
            var (n1, t1) = medians[i];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"growth {n0} -> {n1}: agents x{(double)n1 / n0:F1}, time x{t1 / t0:F2}"));
        }

        // Always 800 agents at scale 1, whatever counts or density were asked for, so the ray
        // figures compare between runs; only the listening switch carries over.
        using (var scene = new Scene(800, 1f, listen))
        {
            // Lets the agents leave their random starting places. The world is not stepped again
            // after this, so all the rays meet the same standing crowd.
            for (var i = 0; i < 100; i++)
            {
                scene.StepOnce();
            }
            var random = new Random(7);
            var hits = 0;
            var rays = Harness.Measure(() =>
            {
                for (var r = 0; r < 100; r++)
                {
                    // The ray drifts 0.6 forward for each unit it falls, so 12 in z on the way
                    // down from 20. Starting z between -45 and 15 therefore brings it to the
                    // ground between -33 and 27, roughly centred on the level.
                    var origin = new Vector3((float)random.NextDouble() * 60 - 30, 20, (float)random.NextDouble() * 60 - 30 - 15);
                    var dir = Vector3.Normalize(new Vector3(0, -1, 0.6f));
                    if (scene.World.Physics.Raycast(origin, dir, out _, 100f))
                    {
                        hits++;
                    }
                }
            }, warmup: 50, runs: 400);
            // The hits were counted during warm-up as well, so the 50 added here must match the
            // warm-up above. A median in ms for 100 rays times 10 is microseconds a ray: 0.05 ms
            // gives 0.5.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"100 ray casts (first hit, 100 long) among 800 agents: median {rays.Median:F3} ms, p90 {rays.P90:F3} ms ({rays.Median * 10:F2} us a ray; {hits / (double)(rays.Runs + 50):F0} of 100 hit)"));
            // Goes on drawing from the same random sequence, so these rays start elsewhere than
            // the first-hit ones.
            var all = Harness.Measure(() =>
            {
                for (var r = 0; r < 100; r++)
                {
                    var origin = new Vector3((float)random.NextDouble() * 60 - 30, 20, (float)random.NextDouble() * 60 - 30 - 15);
                    scene.World.Physics.RaycastAll(origin, Vector3.Normalize(new Vector3(0, -1, 0.6f)), 100f);
                }
            }, warmup: 50, runs: 400);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"100 ray casts (all hits) among 800 agents: median {all.Median:F3} ms"));
            Harness.Summary("physics", medians.Select(m => ($"{m.N}-ms", m.Ms)).Append(("rays-ms", rays.Median)));
        }
        return 0;
    }

    /// <summary>Counts the contact steps it hears.</summary>
    private sealed class ContactCounter : Component
    {
        /// <summary>
        /// One total shared by the counters of all agents and scenes; it is not set back between
        /// scenes.
        /// </summary>
        public static long Heard { get; private set; }

        protected internal override void OnContactBegin(Contact contact) => Heard++;

        protected internal override void OnContactStay(Contact contact) => Heard++;

        protected internal override void OnContactEnd(Contact contact) => Heard++;
    }

    /// <summary>A level with its agents; each step moves the goals and sends every agent after its goal.</summary>
    private sealed class Scene : IDisposable
    {
        private readonly List<NavAgent> agents = [];
        private readonly List<SceneObject> goals = [];
        private readonly float scale;

        /// <summary>
        /// The order matters: ground and obstacles must stand before the bake, and the agents come
        /// after it because their places are checked against the baked surface.
        /// </summary>
        public Scene(int n, float scale, bool listen)
        {
            var half = 30f * scale;
            // Scales with the area, as the agents do: 50 at scale 1, 200 at scale 2, 3 at scale
            // 0.25.
            var obstacles = (int)MathF.Round(50 * scale * scale);
            World = new World(new WorldOptions { LogToConsole = false, Seed = 42 });
            // One fixed sequence places obstacles and then agents, so the level repeats from run
            // to run; an extra draw anywhere shifts everything placed after it.
            var random = new Random(1234);
            var ground = World.CreateObject("ground");
            ground.Layer = GroundLayer;
            // The box is 1 high, so its top lies at y = 0, where goals and agents are placed.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(2 * half, 1, 2 * half), IsWalkable = true });
            // Walkers make no contacts with the ground, as in the game's collision matrix.
            World.Physics.IgnoreLayerCollision(AgentLayer, GroundLayer);
            for (var i = 0; i < obstacles; i++)
            {
                var o = World.CreateObject($"obstacle{i}");
                o.Transform.Position = new Vector3(((float)random.NextDouble() * 2 - 1) * (half - 3), 1, ((float)random.NextDouble() * 2 - 1) * (half - 3));
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 3f);
                o.AddComponent(new BoxCollider { Size = new Vector3(1 + (float)random.NextDouble() * 3, 2, 1 + (float)random.NextDouble() * 3), IsNavigationObstacle = true });
            }
            var bake = System.Diagnostics.Stopwatch.StartNew();
            // The baked radius is a little larger than the agents' own 0.35, which keeps walkable
            // places slightly clear of the obstacles.
            var surface = World.Navigation.Bake(new NavBakeSettings { CellSize = 0.5f, AgentRadius = 0.4f });
            BakeMs = bake.Elapsed.TotalMilliseconds;
            for (var i = 0; i < 5; i++)
            {
                goals.Add(World.CreateObject($"goal{i}"));
            }
            // Must be set before the first MoveGoals, which reads the field; left at zero, it
            // would put all the goals in the centre.
            this.scale = scale;
            MoveGoals(0f);
            for (var i = 0; i < n; i++)
            {
                Vector3 p;
                // Draws again until the point is walkable, so the loop relies on the bake leaving
                // free ground. Distance to other agents is not checked.
                do
                {
                    p = new Vector3(((float)random.NextDouble() * 2 - 1) * (half - 1), 0, ((float)random.NextDouble() * 2 - 1) * (half - 1));
                }
                while (!surface.IsWalkable(p));
                var o = World.CreateObject($"agent{i}");
                o.Layer = AgentLayer;
                o.Transform.Position = p;
                // Centred at half its height, so the capsule's foot is at the object's position.
                o.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
                o.AddComponent(new RigidBody { IsKinematic = true });
                agents.Add(o.AddComponent(new NavAgent { Speed = 3f, Acceleration = 8f, Radius = 0.35f, StoppingDistance = 1f }));
                if (listen)
                {
                    o.AddComponent(new ContactCounter());
                }
            }
        }

        public World World { get; }
        public double BakeMs { get; }
        public int Steps { get; private set; }

        /// <summary>
        /// Spreads the goals evenly round a circle, 72 degrees apart for five, turning 0.15 radians
        /// a second. Each radius swings between 4 and 20 times the scale, inside the level's half
        /// width of 30 times the scale. At time 0 the first goal is at (12, 0, 0).
        /// </summary>
        private void MoveGoals(float t)
        {
            for (var i = 0; i < goals.Count; i++)
            {
                var a = t * 0.15f + i * MathF.Tau / goals.Count;
                var r = (12f + 8f * MathF.Sin(t * 0.1f + i)) * scale;
                goals[i].Transform.Position = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            }
        }

        /// <summary>
        /// The goals move first, so that agents are sent to this step's positions before the world
        /// advances. Every agent gets a new destination each step, which keeps path finding under
        /// load.
        /// </summary>
        public void StepOnce()
        {
            Steps++;
            MoveGoals(Steps * Step);
            for (var i = 0; i < agents.Count; i++)
            {
                agents[i].SetDestination(goals[i % goals.Count].Transform.Position);
            }
            World.Step(Step);
        }

        public void Dispose() => World.Dispose();
    }
}
