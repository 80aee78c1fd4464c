using System.Numerics;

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
    private readonly List<NavAgent> queue = [];
    private readonly Dictionary<int, (float[] Field, long Used)> fields = [];
    private readonly List<int> cellPath = [];
    private readonly List<Vector3> corners = [];
    private readonly Dictionary<int, int> askers = [];
    private NavigationSurface? surface;
    private PathPlanner? planner;
    private long steps;
    // Neighbour buckets for keeping agents apart.
    private int[] bucketStart = [];
    private int[] bucketItems = [];
    private int[] agentBucket = [];
    private Vector3[] positions = [];
    private Vector3[] pushes = [];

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
            planner = value is null ? null : new PathPlanner(value);
            fields.Clear();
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
    public int PathBudget { get; set; } = 60_000;

    /// <summary>
    /// From this many agents waiting for one goal cell, one distance field serves them all; fewer get
    /// A* each (a field costs about as much as several searches).
    /// </summary>
    public int SharedFieldAskers { get; set; } = 6;

    /// <summary>Distance fields kept for goals in use.</summary>
    public int MaxFields { get; set; } = 24;

    public int AgentCount => agents.Count;

    /// <summary>Stopwatch ticks spent so far serving paths, steering (with serving), keeping apart and applying velocities (for benchmarks).</summary>
    internal long[] PhaseTicks { get; } = new long[4];
    public int PendingCount => queue.Count;

    /// <summary>Paths found so far, and distance fields grown (each shared by the agents of one goal).</summary>
    public long PathsFound { get; private set; }
    public long FieldsBuilt { get; private set; }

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
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        if (surface is null || planner is null || !Resolve(from, to, out var start, out var goal, out var end))
        {
            return false;
        }
        if (!planner.AStar(start, goal, cellPath))
        {
            return false;
        }
        planner.Smooth(from, cellPath, end, path);
        return true;
    }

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

    internal void Cancel(NavAgent a)
    {
        if (a.Queued)
        {
            a.Queued = false;
            queue.Remove(a);
        }
    }

    /// <summary>How many times a path may be lengthened after its moving goal before it is searched again.</summary>
    private const int MaxExtensions = 6;

    internal bool Request(NavAgent a, Vector3 target)
    {
        if (surface is null)
        {
            return false;
        }
        a.Requested = target;
        if (!a.Queued && a.Corners.Count > 0 && a.SurfaceVersion == surface.Version && TryFollow(a, target))
        {
            return true;
        }
        if (!a.Queued)
        {
            a.Queued = true;
            queue.Add(a);
        }
        return true;
    }

    /// <summary>
    /// A goal that moved a little keeps the path: when it is still in the same cell, or in a clear line
    /// from the corner before the end, only the end moves.
    /// </summary>
    private bool TryFollow(NavAgent a, Vector3 target)
    {
        var s = surface!;
        if (a.GoalCell < 0)
        {
            return false;
        }
        var comp = s.ComponentOf(a.GoalCell);
        var cell = s.CellIndex(target);
        Vector3 end;
        if (cell >= 0 && s.IsWalkableCell(cell) && s.ComponentOf(cell) == comp)
        {
            end = new Vector3(target.X, s.HeightAt(cell), target.Z);
        }
        else
        {
            // A goal off the surface: its nearest reachable point, as a new path would have it.
            cell = s.NearestCell(target, comp);
            if (cell < 0)
            {
                return false;
            }
            end = s.ClampIntoCell(target, cell);
        }
        if (cell != a.GoalCell)
        {
            var before = a.Corners.Count >= 2 && a.Next < a.Corners.Count - 1 ? a.Corners[^2] : a.Transform.Position;
            if (!s.LineClear(before, end))
            {
                // Out of sight of the corner before it, but in sight of the old end: walk on there, a
                // few times, before a new search is worth it.
                if (a.Extensions >= MaxExtensions || !s.LineClear(a.Corners[^1], end))
                {
                    return false;
                }
                a.Extensions++;
                a.Corners.Add(end);
                a.GoalCell = cell;
                a.RebuildSuffix();
                return true;
            }
        }
        a.Corners[^1] = end;
        a.GoalCell = cell;
        a.RebuildSuffix();
        return true;
    }

    /// <summary>Start and goal cells for a walk from <paramref name="from"/> to <paramref name="to"/>; the goal is the nearest reachable point.</summary>
    private bool Resolve(Vector3 from, Vector3 to, out int start, out int goal, out Vector3 end)
    {
        var s = surface!;
        goal = -1;
        end = to;
        start = s.CellIndex(from);
        if (start < 0 || !s.IsWalkableCell(start))
        {
            start = s.NearestCell(from, -1);
        }
        if (start < 0)
        {
            return false;
        }
        var comp = s.ComponentOf(start);
        goal = s.CellIndex(to);
        if (goal >= 0 && s.IsWalkableCell(goal) && s.ComponentOf(goal) == comp)
        {
            end = new Vector3(to.X, s.HeightAt(goal), to.Z);
            return true;
        }
        goal = s.NearestCell(to, comp);
        if (goal < 0)
        {
            return false;
        }
        end = s.ClampIntoCell(to, goal);
        return true;
    }

    private float[] FieldFor(int goal)
    {
        if (fields.TryGetValue(goal, out var f))
        {
            fields[goal] = (f.Field, steps);
            return f.Field;
        }
        if (fields.Count >= MaxFields)
        {
            var oldest = -1;
            var used = long.MaxValue;
            foreach (var (k, v) in fields)
            {
                if (v.Used < used || (v.Used == used && k < oldest))
                {
                    used = v.Used;
                    oldest = k;
                }
            }
            fields.Remove(oldest);
        }
        var field = planner!.DistanceField(goal);
        FieldsBuilt++;
        fields[goal] = (field, steps);
        return field;
    }

    private void ServeRequests()
    {
        if (queue.Count == 0)
        {
            return;
        }
        var s = surface!;
        var p = planner!;
        // How many waiting agents head for each goal cell decides whether a shared field pays.
        askers.Clear();
        foreach (var a in queue)
        {
            var cell = s.CellIndex(a.Requested);
            askers[cell] = askers.GetValueOrDefault(cell) + 1;
        }
        var budget = PathBudget;
        var served = 0;
        while (served < queue.Count && (budget > 0 || served == 0))
        {
            var a = queue[served];
            served++;
            a.Queued = false;
            var from = a.Transform.Position;
            if (!Resolve(from, a.Requested, out var start, out var goal, out var end))
            {
                a.ResetPath();
                continue;
            }
            bool found;
            var rawCell = s.CellIndex(a.Requested);
            if (fields.ContainsKey(goal) || askers.GetValueOrDefault(rawCell) >= SharedFieldAskers)
            {
                var had = fields.ContainsKey(goal);
                var field = FieldFor(goal);
                if (!had)
                {
                    budget -= p.LastWork;
                }
                found = p.Descend(field, start, cellPath);
            }
            else
            {
                found = p.AStar(start, goal, cellPath);
            }
            budget -= p.LastWork;
            if (!found)
            {
                a.ResetPath();
                continue;
            }
            p.Smooth(from, cellPath, end, corners);
            budget -= p.LastWork;
            a.SetPath(corners, goal, s.Version);
            PathsFound++;
        }
        queue.RemoveRange(0, served);
    }

    // ======================================================================== the step

    protected internal override void FixedStep(float dt)
    {
        steps++;
        if (agents.Count == 0)
        {
            return;
        }
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (surface is not null)
        {
            ServeRequests();
        }
        PhaseTicks[0] += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        var n = agents.Count;
        if (positions.Length < n)
        {
            positions = new Vector3[n * 2];
            pushes = new Vector3[n * 2];
            agentBucket = new int[n * 2];
        }
        for (var i = 0; i < n; i++)
        {
            positions[i] = agents[i].Transform.Position;
            Steer(agents[i], positions[i], dt);
        }
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Separate(n);
        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < n; i++)
        {
            Apply(agents[i], positions[i], pushes[i], dt);
        }
        var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        PhaseTicks[1] += t1 - t0;
        PhaseTicks[2] += t2 - t1;
        PhaseTicks[3] += t3 - t2;
    }

    private static void Steer(NavAgent a, Vector3 pos, float dt)
    {
        var speed = NavigationSurface.Flat(a.Velocity).Length();
        if (a.Corners.Count == 0 || a.IsStopped)
        {
            var slower = MathF.Max(0f, speed - a.Acceleration * dt);
            a.Velocity = slower <= 0f || speed <= 0f ? Vector3.Zero : a.Velocity * (slower / speed);
            return;
        }
        // Corners reached are left behind.
        var reach = MathF.Max(0.05f, speed * dt * 1.5f);
        while (a.Next < a.Corners.Count - 1 && NavigationSurface.Flat(a.Corners[a.Next] - pos).Length() <= reach)
        {
            a.Next++;
        }
        var remaining = a.Remaining(pos);
        var left = remaining - a.StoppingDistance;
        if (!a.Arrived && left <= 0.01f)
        {
            a.Arrived = true;
            a.ArrivedRemaining = remaining;
        }
        else if (a.Arrived && remaining > a.ArrivedRemaining + MathF.Max(0.1f, a.Radius * 0.5f))
        {
            // The goal moved away, or the agent was pushed off it: walk again.
            a.Arrived = false;
        }
        float target;
        if (a.Arrived)
        {
            // Braking has already brought it down to a crawl: stand.
            a.Velocity = Vector3.Zero;
            return;
        }
        else
        {
            target = a.Speed;
            if (a.AutoBraking || a.Next == a.Corners.Count - 1)
            {
                target = MathF.Min(target, MathF.Sqrt(2f * a.Acceleration * MathF.Max(0f, left)));
            }
            // Never past the stopping point within one step.
            target = MathF.Min(target, MathF.Max(0f, left) / dt);
        }
        var newSpeed = MathUtil.MoveTowards(speed, target, a.Acceleration * dt);
        if (newSpeed <= 1e-4f)
        {
            a.Velocity = Vector3.Zero;
            return;
        }
        var to = NavigationSurface.Flat(a.Corners[a.Next] - pos);
        var len = to.Length();
        var dir = len > 1e-6f ? to / len : (speed > 0f ? NavigationSurface.Flat(a.Velocity) / speed : Vector3.Zero);
        a.Velocity = dir * newSpeed;
    }

    /// <summary>Overlapping agents take the overlap as pushes (shared, or all on the one of less priority), found through buckets of the plane.</summary>
    private void Separate(int n)
    {
        Array.Clear(pushes, 0, n);
        var maxR = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            maxR = MathF.Max(maxR, agents[i].Radius);
            var p = new Vector2(positions[i].X, positions[i].Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = MathF.Max(0.25f, maxR * 2f + 0.05f);
        var bw = Math.Clamp((int)((max.X - min.X) / size) + 1, 1, 1024);
        var bd = Math.Clamp((int)((max.Y - min.Y) / size) + 1, 1, 1024);
        var buckets = bw * bd;
        if (bucketStart.Length < buckets + 1)
        {
            bucketStart = new int[buckets + 1];
        }
        if (bucketItems.Length < n)
        {
            bucketItems = new int[n * 2];
        }
        Array.Clear(bucketStart, 0, buckets + 1);
        for (var i = 0; i < n; i++)
        {
            var bx = Math.Min(bw - 1, (int)((positions[i].X - min.X) / size));
            var bz = Math.Min(bd - 1, (int)((positions[i].Z - min.Y) / size));
            var b = bz * bw + bx;
            agentBucket[i] = b;
            bucketStart[b + 1]++;
        }
        for (var b = 0; b < buckets; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
        }
        var fill = new int[buckets];
        for (var i = 0; i < n; i++)
        {
            var b = agentBucket[i];
            bucketItems[bucketStart[b] + fill[b]++] = i;
        }
        for (var i = 0; i < n; i++)
        {
            var b = agentBucket[i];
            var bx = b % bw;
            var bz = b / bw;
            var ai = agents[i];
            for (var z = Math.Max(0, bz - 1); z <= Math.Min(bd - 1, bz + 1); z++)
            {
                for (var x = Math.Max(0, bx - 1); x <= Math.Min(bw - 1, bx + 1); x++)
                {
                    var nb = z * bw + x;
                    for (var k = bucketStart[nb]; k < bucketStart[nb + 1]; k++)
                    {
                        var j = bucketItems[k];
                        if (j <= i)
                        {
                            continue;
                        }
                        var d = NavigationSurface.Flat(positions[i] - positions[j]);
                        var reach = ai.Radius + agents[j].Radius;
                        var dist2 = d.LengthSquared();
                        if (dist2 >= reach * reach)
                        {
                            continue;
                        }
                        var dist = MathF.Sqrt(dist2);
                        Vector3 dir;
                        if (dist > 1e-5f)
                        {
                            dir = d / dist;
                        }
                        else
                        {
                            // Exactly on top of each other: part along a direction fixed by their order.
                            var angle = (i * 2.399963f) % MathF.Tau;
                            dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                        }
                        var aj = agents[j];
                        var si = Standing(ai);
                        var sj = Standing(aj);
                        if (si != sj)
                        {
                            if (si)
                            {
                                CrowdArrive(aj, ai, positions[j], positions[i]);
                            }
                            else
                            {
                                CrowdArrive(ai, aj, positions[i], positions[j]);
                            }
                        }
                        var overlap = reach - dist;
                        // The more important agent stands; equals share.
                        var share = ai.AvoidancePriority == aj.AvoidancePriority ? 0.5f : ai.AvoidancePriority < aj.AvoidancePriority ? 0f : 1f;
                        pushes[i] += dir * (overlap * share);
                        pushes[j] -= dir * (overlap * (1f - share));
                    }
                }
            }
        }
    }

    /// <summary>An agent that has arrived, has no path or is held stands; the others walk.</summary>
    private static bool Standing(NavAgent a) => a.Arrived || a.Corners.Count == 0 || a.IsStopped;

    /// <summary>
    /// An agent pressing against a standing one near its own end stops there too: a crowd heading for
    /// one point comes to rest around it (and around an agent standing on it) instead of shoving.
    /// </summary>
    private static void CrowdArrive(NavAgent walker, NavAgent standing, Vector3 walkerPos, Vector3 standingPos)
    {
        if (walker.Corners.Count == 0 || walker.IsStopped)
        {
            return;
        }
        var near = (walker.Radius + standing.Radius) * 2f;
        var end = walker.Corners[^1];
        var theirs = standing.Corners.Count > 0 && standing.Arrived ? standing.Corners[^1] : standingPos;
        if (NavigationSurface.Flat(end - theirs).LengthSquared() > near * near)
        {
            return;
        }
        walker.Arrived = true;
        walker.ArrivedRemaining = walker.Remaining(walkerPos);
        walker.Velocity = Vector3.Zero;
    }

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
                v = Slide(s, pos, v, dt);
                var h = s.HeightAt(s.CellIndex(pos + v * dt) is var c && c >= 0 && s.IsWalkableCell(c) ? c : here);
                v.Y = (h - pos.Y) / dt;
            }
        }
        var turn = TurnRate(a, dt);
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

    /// <summary>A move into a closed cell keeps only the part along the wall.</summary>
    private static Vector3 Slide(NavigationSurface s, Vector3 pos, Vector3 v, float dt)
    {
        if (s.IsWalkable(pos + v * dt))
        {
            return v;
        }
        var alongX = new Vector3(v.X, 0, 0);
        var alongZ = new Vector3(0, 0, v.Z);
        var first = MathF.Abs(v.X) >= MathF.Abs(v.Z) ? alongX : alongZ;
        var second = first == alongX ? alongZ : alongX;
        if (first != Vector3.Zero && s.IsWalkable(pos + first * dt))
        {
            return first;
        }
        if (second != Vector3.Zero && s.IsWalkable(pos + second * dt))
        {
            return second;
        }
        return Vector3.Zero;
    }

    /// <summary>The turn about +Y (radians per second) that faces the agent along its velocity.</summary>
    private static float TurnRate(NavAgent a, float dt)
    {
        var v = a.Velocity;
        if (v.X * v.X + v.Z * v.Z < 0.01f || a.AngularSpeed <= 0f)
        {
            return 0f;
        }
        var f = a.Transform.Forward;
        var err = MathF.Atan2(v.X, v.Z) - MathF.Atan2(f.X, f.Z);
        while (err > MathF.PI)
        {
            err -= MathF.Tau;
        }
        while (err < -MathF.PI)
        {
            err += MathF.Tau;
        }
        var max = a.AngularSpeed * MathUtil.Deg2Rad * dt;
        return Math.Clamp(err, -max, max) / dt;
    }
}
