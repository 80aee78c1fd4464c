using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// Paths over a surface's cells: A* for a single asker, or a distance field grown from a goal that
/// every agent heading there walks down (the shared work of agents with one goal). Moves go to the
/// eight neighbours, a diagonal only where both side cells are open. Cell paths are then pulled tight
/// into straight segments wherever the way is clear.
/// </summary>
internal sealed class PathPlanner
{
    private const float Diagonal = 1.41421356f;
    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>Searches remembered: walkers from one spawn point to one fighter ask for the same cells again and again.</summary>
    private const int MaxRemembered = 128;

    private readonly NavigationSurface surface;
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] stamp;
    private readonly int[] closedStamp;
    private readonly byte[] moves;
    private readonly int[] offset = new int[8];
    private readonly CellHeap open = new();
    private readonly List<int> cells = [];
    private readonly List<Vector3> points = [];
    private readonly Dictionary<long, Search> remembered = [];
    private int generation;
    private long searches;

    public PathPlanner(NavigationSurface surface)
    {
        this.surface = surface;
        var n = surface.CellCount;
        g = new float[n];
        parent = new int[n];
        stamp = new int[n];
        closedStamp = new int[n];
        // The surface never changes under a planner: each cell's open moves are worked out once.
        var w = surface.Width;
        moves = new byte[n];
        for (var c = 0; c < n; c++)
        {
            var m = 0;
            for (var k = 0; k < 8; k++)
            {
                if (CanStep(c % w, c / w, k))
                {
                    m |= 1 << k;
                }
            }
            moves[c] = (byte)m;
        }
        for (var k = 0; k < 8; k++)
        {
            offset[k] = Dz[k] * w + Dx[k];
        }
    }

    /// <summary>The outcome of one A* search, kept to answer the same question again.</summary>
    private sealed class Search(int[] cells, bool found, int work)
    {
        public int[] Cells { get; } = cells;
        public bool Found { get; } = found;
        public int Work { get; } = work;
        public long Used { get; set; }
    }

    public NavigationSurface Surface => surface;

    /// <summary>Cells looked at by the last search or walk: the measure of its work.</summary>
    public int LastWork { get; private set; }

    private bool CanStep(int x, int z, int k)
    {
        var nx = x + Dx[k];
        var nz = z + Dz[k];
        if (!surface.Open(nx, nz))
        {
            return false;
        }
        return k < 4 || (surface.Open(x + Dx[k], z) && surface.Open(x, z + Dz[k]));
    }

    /// <summary>A* from cell <paramref name="start"/> to cell <paramref name="goal"/>; the cells from start to goal, or false.</summary>
    /// <remarks>
    /// The same two cells give the same answer on one surface, so an answer is remembered and given
    /// again, with the work of the search it came from (the serving budget counts that work).
    /// </remarks>
    public bool AStar(int start, int goal, List<int> path)
    {
        path.Clear();
        searches++;
        var key = ((long)start << 32) | (uint)goal;
        if (remembered.TryGetValue(key, out var known))
        {
            known.Used = searches;
            path.AddRange(known.Cells);
            LastWork = known.Work;
            return known.Found;
        }
        var found = SearchCells(start, goal, path);
        if (remembered.Count >= MaxRemembered)
        {
            var oldest = 0L;
            var used = long.MaxValue;
            foreach (var (k, v) in remembered)
            {
                if (v.Used < used)
                {
                    used = v.Used;
                    oldest = k;
                }
            }
            remembered.Remove(oldest);
        }
        remembered[key] = new Search([.. path], found, LastWork) { Used = searches };
        return found;
    }

    private bool SearchCells(int start, int goal, List<int> path)
    {
        generation++;
        var w = surface.Width;
        var gx = goal % w;
        var gz = goal / w;
        open.Clear();
        g[start] = 0f;
        parent[start] = -1;
        stamp[start] = generation;
        open.Push(start, Octile(start % w, start / w, gx, gz), 0f);
        var work = 0;
        while (open.Count > 0)
        {
            var c = open.Pop(out _);
            if (closedStamp[c] == generation)
            {
                continue;
            }
            closedStamp[c] = generation;
            work++;
            if (c == goal)
            {
                break;
            }
            var cx = c % w;
            var cz = c / w;
            var m = moves[c];
            for (var k = 0; k < 8; k++)
            {
                if ((m & (1 << k)) == 0)
                {
                    continue;
                }
                var n = c + offset[k];
                if (closedStamp[n] == generation)
                {
                    continue;
                }
                var cost = g[c] + (k < 4 ? 1f : Diagonal);
                if (stamp[n] != generation || cost < g[n])
                {
                    stamp[n] = generation;
                    g[n] = cost;
                    parent[n] = c;
                    var h = Octile(cx + Dx[k], cz + Dz[k], gx, gz);
                    open.Push(n, cost + h, h);
                }
            }
        }
        LastWork = work;
        if (closedStamp[goal] != generation)
        {
            return false;
        }
        for (var c = goal; c >= 0; c = parent[c])
        {
            path.Add(c);
        }
        path.Reverse();
        return true;
    }

    private static float Octile(int x0, int z0, int x1, int z1)
    {
        var dx = Math.Abs(x1 - x0);
        var dz = Math.Abs(z1 - z0);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    /// <summary>Distances (in cells) from every cell of the goal's component to <paramref name="goal"/>; unreachable ones are infinite.</summary>
    public float[] DistanceField(int goal)
    {
        var n = surface.CellCount;
        var dist = new float[n];
        Array.Fill(dist, float.PositiveInfinity);
        generation++;
        open.Clear();
        dist[goal] = 0f;
        open.Push(goal, 0f, 0f);
        var work = 0;
        while (open.Count > 0)
        {
            var c = open.Pop(out var priority);
            if (closedStamp[c] == generation || priority > dist[c])
            {
                continue;
            }
            closedStamp[c] = generation;
            work++;
            var m = moves[c];
            for (var k = 0; k < 8; k++)
            {
                if ((m & (1 << k)) == 0)
                {
                    continue;
                }
                var nb = c + offset[k];
                var cost = dist[c] + (k < 4 ? 1f : Diagonal);
                if (cost < dist[nb])
                {
                    dist[nb] = cost;
                    open.Push(nb, cost, 0f);
                }
            }
        }
        LastWork = work;
        return dist;
    }

    /// <summary>Walks down a distance field from <paramref name="start"/> to its goal.</summary>
    public bool Descend(float[] field, int start, List<int> path)
    {
        path.Clear();
        if (float.IsPositiveInfinity(field[start]))
        {
            return false;
        }
        var c = start;
        path.Add(c);
        var guard = surface.CellCount;
        while (field[c] > 0f && guard-- > 0)
        {
            var best = -1;
            var bestD = field[c];
            var m = moves[c];
            for (var k = 0; k < 8; k++)
            {
                if ((m & (1 << k)) == 0)
                {
                    continue;
                }
                var nb = c + offset[k];
                if (field[nb] < bestD)
                {
                    bestD = field[nb];
                    best = nb;
                }
            }
            if (best < 0)
            {
                return false;
            }
            c = best;
            path.Add(c);
        }
        LastWork = path.Count;
        return field[c] == 0f;
    }

    /// <summary>
    /// Corners of the path from <paramref name="from"/> along <paramref name="cellPath"/> to <paramref name="to"/>:
    /// from each corner, the farthest cell centre in a clear straight line is the next corner.
    /// </summary>
    public void Smooth(Vector3 from, List<int> cellPath, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        cells.Clear();
        cells.AddRange(cellPath);
        points.Clear();
        // From a closed cell (pushed or placed there), first back to the open cell the path starts on.
        var first = surface.IsWalkable(from) ? 1 : 0;
        for (var i = first; i < cells.Count - 1; i++)
        {
            points.Add(surface.CellCenter(cells[i]));
        }
        points.Add(to);
        var anchor = from;
        var i0 = 0;
        var work = 0;
        while (i0 < points.Count)
        {
            // Gallop ahead while the line stays clear, then narrow down between the last clear and the first blocked point.
            var far = i0;
            var step = 1;
            var blocked = -1;
            while (far + step < points.Count)
            {
                work++;
                if (surface.LineClear(anchor, points[far + step]))
                {
                    far += step;
                    step *= 2;
                }
                else
                {
                    blocked = far + step;
                    break;
                }
            }
            if (blocked < 0 && far < points.Count - 1)
            {
                blocked = points.Count;
            }
            var lo = far;
            var hi = blocked;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) / 2;
                work++;
                if (mid < points.Count && surface.LineClear(anchor, points[mid]))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
            far = Math.Max(lo, i0);
            corners.Add(points[far]);
            anchor = points[far];
            i0 = far + 1;
        }
        LastWork += work;
    }
}
