using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>
/// Keeps agents apart: each pair that overlaps takes the overlap as pushes, found through buckets of the
/// plane, and a walker pressing against a standing agent near its own end stops there too.
/// </summary>
internal sealed class CrowdSeparation
{
    private int[] agentBucket = [];
    private int[] order = [];
    private int[] bucketStart = [];
    private int[] byColumn = [];
    private int[] orderColumn = [];
    private int[] columnStart = [];
    private int[] rowStart = [];
    private Vector3[] pushes = [];

    /// <summary>
    /// A packed crowd, with at most this many buckets per agent, has its agents counted out into the
    /// buckets' slots in one pass; a sparser one by rows and columns, so empty buckets cost nothing.
    /// Both give the same order.
    /// </summary>
    internal float CountedBucketsPerAgent { get; set; } = 4f;

    /// <summary>The push of each agent from the last <see cref="Separate"/>, by its place in the list.</summary>
    public Vector3[] Pushes => pushes;

    /// <summary>Overlapping agents take the overlap as pushes (shared, or all on the one of less priority), found through buckets of the plane.</summary>
    // Hot from the first step of play: compiled fully on its first call instead of running slower precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Separate(List<NavAgent> agents, Vector3[] positions, int n)
    {
        if (pushes.Length < n)
        {
            pushes = new Vector3[n * 2];
            agentBucket = new int[n * 2];
        }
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
        for (var i = 0; i < n; i++)
        {
            var bx = Math.Min(bw - 1, (int)((positions[i].X - min.X) / size));
            var bz = Math.Min(bd - 1, (int)((positions[i].Z - min.Y) / size));
            agentBucket[i] = bz * bw + bx;
        }
        if (bw * bd <= CountedBucketsPerAgent * n)
        {
            Counted(agents, positions, n, bw, bd);
        }
        else
        {
            ByRows(agents, positions, n, bw, bd);
        }
    }

    /// <summary>Each bucket's agents together and in list order, counted out into slots.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Counted(List<NavAgent> agents, Vector3[] positions, int n, int bw, int bd)
    {
        var buckets = bw * bd;
        if (bucketStart.Length < buckets + 2)
        {
            bucketStart = new int[Math.Max(buckets + 2, bucketStart.Length * 2)];
        }
        if (order.Length < n)
        {
            order = new int[n * 2];
        }
        Array.Clear(bucketStart, 0, buckets + 2);
        for (var i = 0; i < n; i++)
        {
            bucketStart[agentBucket[i] + 2]++;
        }
        for (var b = 2; b <= buckets; b++)
        {
            bucketStart[b] += bucketStart[b - 1];
        }
        // bucketStart[b + 1] is where bucket b starts, and moves on to its end as its agents are placed.
        for (var i = 0; i < n; i++)
        {
            order[bucketStart[agentBucket[i] + 1]++] = i;
        }
        // Now bucket b runs from bucketStart[b] to bucketStart[b + 1].
        for (var i = 0; i < n; i++)
        {
            var b = agentBucket[i];
            var bx = b % bw;
            var bz = b / bw;
            var x0 = Math.Max(0, bx - 1);
            var x1 = Math.Min(bw - 1, bx + 1);
            for (var z = Math.Max(0, bz - 1); z <= Math.Min(bd - 1, bz + 1); z++)
            {
                // The three buckets of a row lie side by side: one run of slots holds them all.
                var end = bucketStart[z * bw + x1 + 1];
                for (var k = bucketStart[z * bw + x0]; k < end; k++)
                {
                    var j = order[k];
                    if (j > i)
                    {
                        Pair(agents, positions, i, j);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Agents in order of row, column and place in the list, counted out twice (by column, then by
    /// row), so a field wider than the crowd costs only its rows and columns; a row's three buckets
    /// are then found by a binary search over the row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ByRows(List<NavAgent> agents, Vector3[] positions, int n, int bw, int bd)
    {
        if (order.Length < n)
        {
            order = new int[n * 2];
        }
        if (byColumn.Length < n)
        {
            byColumn = new int[n * 2];
            orderColumn = new int[n * 2];
        }
        if (columnStart.Length < bw + 1)
        {
            columnStart = new int[Math.Max(bw + 1, columnStart.Length * 2)];
        }
        if (rowStart.Length < bd + 1)
        {
            rowStart = new int[Math.Max(bd + 1, rowStart.Length * 2)];
        }
        Array.Clear(columnStart, 0, bw + 1);
        Array.Clear(rowStart, 0, bd + 1);
        for (var i = 0; i < n; i++)
        {
            columnStart[agentBucket[i] % bw + 1]++;
            rowStart[agentBucket[i] / bw + 1]++;
        }
        for (var x = 1; x <= bw; x++)
        {
            columnStart[x] += columnStart[x - 1];
        }
        for (var z = 1; z <= bd; z++)
        {
            rowStart[z] += rowStart[z - 1];
        }
        for (var i = 0; i < n; i++)
        {
            byColumn[columnStart[agentBucket[i] % bw]++] = i;
        }
        // Stable by row over the column order: row, then column, then list order. The row starts
        // move on to the row ends while they are filled, and are put back after.
        for (var k = 0; k < n; k++)
        {
            var i = byColumn[k];
            var slot = rowStart[agentBucket[i] / bw]++;
            order[slot] = i;
            orderColumn[slot] = agentBucket[i] % bw;
        }
        for (var z = bd; z > 0; z--)
        {
            rowStart[z] = rowStart[z - 1];
        }
        rowStart[0] = 0;
        for (var i = 0; i < n; i++)
        {
            var b = agentBucket[i];
            var bx = b % bw;
            var bz = b / bw;
            var x0 = Math.Max(0, bx - 1);
            var x1 = Math.Min(bw - 1, bx + 1);
            for (var z = Math.Max(0, bz - 1); z <= Math.Min(bd - 1, bz + 1); z++)
            {
                var end = rowStart[z + 1];
                for (var k = FirstColumn(rowStart[z], end, x0); k < end && orderColumn[k] <= x1; k++)
                {
                    var j = order[k];
                    if (j > i)
                    {
                        Pair(agents, positions, i, j);
                    }
                }
            }
        }
    }

    /// <summary>Agents <paramref name="i"/> and <paramref name="j"/> (after it in the list) take their overlap as pushes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Pair(List<NavAgent> agents, Vector3[] positions, int i, int j)
    {
        var ai = agents[i];
        var aj = agents[j];
        var d = NavigationSurface.Flat(positions[i] - positions[j]);
        var reach = ai.Radius + aj.Radius;
        var dist2 = d.LengthSquared();
        if (dist2 >= reach * reach)
        {
            return;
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

    /// <summary>The first slot in [<paramref name="lo"/>, <paramref name="hi"/>) of a row whose column is at least <paramref name="column"/>.</summary>
    private int FirstColumn(int lo, int hi, int column)
    {
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (orderColumn[mid] < column)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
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
}
