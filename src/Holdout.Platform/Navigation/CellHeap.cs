namespace Holdout.Platform;

/// <summary>
/// A binary min-heap of cells for the path searches, ordered by cost, then by the estimate still to go
/// (so the search presses on towards the goal among equals), then by cell index: the same order in every run.
/// </summary>
internal sealed class CellHeap
{
    private float[] f = new float[256];
    private float[] h = new float[256];
    private int[] cell = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int c, float cost, float estimate)
    {
        if (Count == cell.Length)
        {
            Array.Resize(ref f, Count * 2);
            Array.Resize(ref h, Count * 2);
            Array.Resize(ref cell, Count * 2);
        }
        var i = Count++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (!Less(cost, estimate, c, f[p], h[p], cell[p]))
            {
                break;
            }
            f[i] = f[p];
            h[i] = h[p];
            cell[i] = cell[p];
            i = p;
        }
        f[i] = cost;
        h[i] = estimate;
        cell[i] = c;
    }

    public int Pop(out float cost)
    {
        var top = cell[0];
        cost = f[0];
        var n = --Count;
        if (n > 0)
        {
            var lf = f[n];
            var lh = h[n];
            var lc = cell[n];
            var i = 0;
            while (true)
            {
                var l = 2 * i + 1;
                if (l >= n)
                {
                    break;
                }
                var r = l + 1;
                var m = r < n && Less(f[r], h[r], cell[r], f[l], h[l], cell[l]) ? r : l;
                if (!Less(f[m], h[m], cell[m], lf, lh, lc))
                {
                    break;
                }
                f[i] = f[m];
                h[i] = h[m];
                cell[i] = cell[m];
                i = m;
            }
            f[i] = lf;
            h[i] = lh;
            cell[i] = lc;
        }
        return top;
    }

    private static bool Less(float fa, float ha, int ca, float fb, float hb, int cb) =>
        fa < fb || (fa == fb && (ha < hb || (ha == hb && ca < cb)));
}
