using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>
/// Navigation of a world: the baked surface and the agents on it. Each fixed step, before the physics
/// step: waiting path requests are served in the order they were made, within a work budget (so many
/// agents asking at once are served over several steps); agents heading for the same goal cell share one
/// distance field grown from it, a lone asker gets A*. Then every agent steers along its path, agents
/// that overlap are pushed apart, and moves into closed cells slide along the wall.
/// </summary>
public sealed class NavigationWorld : WorldSystem
{
    private readonly World world;
    private readonly List<NavAgent> agents = [];
    private readonly PathRequests requests = new();
    private readonly CrowdSeparation crowd = new();
    private NavigationSurface? surface;
    private Vector3[] positions = [];

    internal NavigationWorld(World world)
    {
        this.world = world;
        Debug = new NavigationDebugView(this);
    }

    /// <summary>The surface agents walk on; setting it makes every agent with a path find it again.</summary>
    public NavigationSurface? Surface
    {
        get => surface;
        set
        {
            surface = value;
            requests.Use(value);
            foreach (var a in agents)
            {
                if (a.Corners.Count > 0 || a.Queued)
                {
                    var d = a.Destination;
                    a.ResetPath();
                    if (value is not null)
                    {
                        Request(a, d);
                    }
                }
            }
        }
    }

    /// <summary>Search work allowed per fixed step, in cells looked at; one request is always served.</summary>
    public int PathBudget
    {
        get => requests.Budget;
        set => requests.Budget = value;
    }

    /// <summary>
    /// From this many agents waiting for one goal cell, one distance field serves them all; fewer get
    /// A* each (a field costs about as much as several searches).
    /// </summary>
    public int SharedFieldAskers
    {
        get => requests.SharedFieldAskers;
        set => requests.SharedFieldAskers = value;
    }

    /// <summary>Distance fields kept for goals in use.</summary>
    public int MaxFields
    {
        get => requests.MaxFields;
        set => requests.MaxFields = value;
    }

    public int AgentCount => agents.Count;

    /// <summary>Stopwatch ticks spent so far serving paths, steering (with serving), keeping apart and applying velocities (for benchmarks).</summary>
    internal long[] PhaseTicks { get; } = new long[4];
    public int PendingCount => requests.PendingCount;

    /// <summary>Paths found so far, and distance fields grown (each shared by the agents of one goal).</summary>
    public long PathsFound => requests.PathsFound;
    public long FieldsBuilt => requests.FieldsBuilt;

    public NavigationDebugView Debug { get; }

    internal IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Bakes a surface from the world's static colliders and makes it the one agents use.</summary>
    public NavigationSurface Bake(NavBakeSettings? settings = null)
    {
        var s = NavigationSurface.Bake(world, settings);
        Surface = s;
        return s;
    }

    /// <summary>A path between two points now (A*, smoothed), or false when there is no surface or no way.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> path) => requests.CalculatePath(from, to, path);

    // ======================================================================== agents and requests

    internal void Add(NavAgent a)
    {
        var i = agents.Count;
        while (i > 0 && agents[i - 1].Id > a.Id)
        {
            i--;
        }
        agents.Insert(i, a);
    }

    internal void Remove(NavAgent a)
    {
        agents.Remove(a);
        Cancel(a);
    }

    internal void Cancel(NavAgent a) => requests.Cancel(a);

    internal bool Request(NavAgent a, Vector3 target) => requests.Request(a, target);

    // ======================================================================== the step

    protected internal override void FixedStep(float dt)
    {
        requests.Tick();
        if (agents.Count == 0)
        {
            return;
        }
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (surface is not null)
        {
            requests.Serve();
        }
        PhaseTicks[0] += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        var n = agents.Count;
        if (positions.Length < n)
        {
            positions = new Vector3[n * 2];
        }
        for (var i = 0; i < n; i++)
        {
            AskAhead(i, n, walk: true);
            positions[i] = agents[i].Transform.Position;
            Steering.Steer(agents[i], positions[i], dt);
        }
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        crowd.Separate(agents, positions, n);
        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < n; i++)
        {
            AskAhead(i, n, walk: false);
            Apply(agents[i], positions[i], crowd.Pushes[i], dt);
        }
        var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        PhaseTicks[1] += t1 - t0;
        PhaseTicks[2] += t2 - t1;
        PhaseTicks[3] += t3 - t2;
    }

    /// <summary>
    /// Asks for what the agents a few places on will be read for (see <see cref="Prefetch"/>): each
    /// agent, then its transform (walking) or its body (setting the velocity), then the body's own
    /// part in the physics step. A crowd's agents lie all over the heap, and each step waits on them.
    /// </summary>
    private void AskAhead(int i, int n, bool walk)
    {
        const int Agent = 12;
        const int Part = 6;
        const int InStep = 3;
        if (i + Agent < n)
        {
            Prefetch.Object(agents[i + Agent]);
        }
        if (i + Part < n)
        {
            var a = agents[i + Part];
            if (walk)
            {
                Prefetch.Object(a.Transform);
            }
            else if (a.Body is { } body)
            {
                Prefetch.Object(body);
            }
        }
        if (!walk && i + InStep < n && agents[i + InStep].Body?.Body is { } inStep)
        {
            Prefetch.Head(inStep.J);
        }
    }

    /// <summary>The agent's velocity and its push, slid along walls and set on its body (or its transform).</summary>
    // Hot from the first step of play: compiled fully on its first call instead of running slower precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Apply(NavAgent a, Vector3 pos, Vector3 push, float dt)
    {
        // Resolve most of an overlap in one step, but never faster than twice the agent's speed.
        var pushVelocity = push * (0.8f / dt);
        var cap = MathF.Max(1f, a.Speed * 2f);
        var pl = pushVelocity.Length();
        if (pl > cap)
        {
            pushVelocity *= cap / pl;
        }
        var v = a.Velocity + pushVelocity;
        var s = surface;
        if (s is not null && v != Vector3.Zero)
        {
            var here = s.CellIndex(pos);
            if (here >= 0 && s.IsWalkableCell(here))
            {
                v = WallSlide.Slide(s, pos, v, dt);
                var h = s.HeightAt(s.CellIndex(pos + v * dt) is var c && c >= 0 && s.IsWalkableCell(c) ? c : here);
                v.Y = (h - pos.Y) / dt;
            }
        }
        var turn = Steering.TurnRate(a, dt);
        // A body added after the agent is found here.
        a.Body ??= a.GetComponent<RigidBody>();
        if (a.Body is { Exists: true } body)
        {
            body.Velocity = v;
            body.AngularVelocity = new Vector3(0, turn, 0);
        }
        else
        {
            if (v != Vector3.Zero)
            {
                a.Transform.Position = pos + v * dt;
            }
            if (turn != 0f)
            {
                a.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * dt) * a.Transform.Rotation);
            }
        }
    }
}
