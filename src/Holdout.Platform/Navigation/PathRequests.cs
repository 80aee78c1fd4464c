using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// The path requests of a navigation world: waiting agents are served in the order they asked, within a
/// work budget per fixed step; agents heading for one goal cell share a distance field grown from it, a
/// lone asker gets A*. A goal that moved a little keeps its path.
/// </summary>
internal sealed class PathRequests
{
    private readonly List<NavAgent> queue = [];
    private readonly Dictionary<int, (float[] Field, long Used)> fields = [];
    private readonly List<int> cellPath = [];
    private readonly List<Vector3> corners = [];
    private readonly Dictionary<int, int> askers = [];
    private NavigationSurface? surface;
    private PathPlanner? planner;
    private long steps;

    /// <summary>Search work allowed per fixed step, in cells looked at; one request is always served.</summary>
    public int Budget { get; set; } = 60_000;

    public int SharedFieldAskers { get; set; } = 6;

    public int MaxFields { get; set; } = 24;

    public int PendingCount => queue.Count;

    public long PathsFound { get; private set; }

    public long FieldsBuilt { get; private set; }

    /// <summary>A new surface: a new planner, and the fields grown on the old one forgotten.</summary>
    public void Use(NavigationSurface? value)
    {
        surface = value;
        planner = value is null ? null : new PathPlanner(value);
        fields.Clear();
    }

    /// <summary>Counts fixed steps, so the field used longest ago is the one let go.</summary>
    public void Tick() => steps++;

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

    public void Cancel(NavAgent a)
    {
        if (a.Queued)
        {
            a.Queued = false;
            queue.Remove(a);
        }
    }

    /// <summary>How many times a path may be lengthened after its moving goal before it is searched again.</summary>
    private const int MaxExtensions = 6;

    public bool Request(NavAgent a, Vector3 target)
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
        if (cell == a.GoalCell && MathUtil.SameBits(a.Corners[^1], end))
        {
            // The goal stands where it stood (a fighter holding its ring): the path is as it was.
            return true;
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
    public bool Resolve(Vector3 from, Vector3 to, out int start, out int goal, out Vector3 end)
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

    public void Serve()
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
        var budget = Budget;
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
}
