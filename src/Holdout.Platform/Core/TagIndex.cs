namespace Holdout.Platform;

/// <summary>
/// Objects by tag, each list in creation order so finds are stable. Untagged objects are not listed
/// (most objects are, and nobody looks for them often); a find for "Untagged" walks the scenes.
/// Removal leaves a hole that is squeezed out later, so unloading a big scene stays linear.
/// </summary>
internal sealed class TagIndex
{
    private sealed class Entry
    {
        public readonly List<SceneObject?> Items = [];
        public int Holes;
    }

    private readonly Dictionary<string, Entry> byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject o, string tag)
    {
        if (tag == SceneObject.Untagged)
        {
            return;
        }
        if (!byTag.TryGetValue(tag, out var e))
        {
            e = new Entry();
            byTag[tag] = e;
        }
        var list = e.Items;
        // A removed newest object leaves its hole at the end: drop trailing holes so the last slot is live.
        while (list.Count > 0 && list[^1] is null)
        {
            list.RemoveAt(list.Count - 1);
            e.Holes--;
        }
        if (list.Count == 0 || list[^1]!.Id < o.Id)
        {
            list.Add(o);
            return;
        }
        Squeeze(e);
        var i = Search(list, o.Id);
        if (i < 0)
        {
            list.Insert(~i, o);
        }
    }

    public void Move(SceneObject o, string from, string to)
    {
        Remove(o, from);
        Add(o, to);
    }

    public void Remove(SceneObject o, string tag)
    {
        if (tag == SceneObject.Untagged || !byTag.TryGetValue(tag, out var e))
        {
            return;
        }
        var list = e.Items;
        // Holes keep their place, so the ids around them stay sorted for the search.
        var i = SearchWithHoles(list, o.Id);
        if (i >= 0)
        {
            list[i] = null;
            e.Holes++;
            if (e.Holes * 2 > list.Count)
            {
                Squeeze(e);
            }
        }
    }

    public SceneObject? FirstActive(string tag)
    {
        if (!byTag.TryGetValue(tag, out var e))
        {
            return null;
        }
        foreach (var o in e.Items)
        {
            if (o is { EffectiveActive: true })
            {
                return o;
            }
        }
        return null;
    }

    public void AllActive(string tag, List<SceneObject> into)
    {
        if (!byTag.TryGetValue(tag, out var e))
        {
            return;
        }
        foreach (var o in e.Items)
        {
            if (o is { EffectiveActive: true })
            {
                into.Add(o);
            }
        }
    }

    private static void Squeeze(Entry e)
    {
        if (e.Holes > 0)
        {
            e.Items.RemoveAll(static o => o is null);
            e.Holes = 0;
        }
    }

    private static int Search(List<SceneObject?> list, long id)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var m = list[mid]!.Id;
            if (m == id)
            {
                return mid;
            }
            if (m < id)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return ~lo;
    }

    private static int SearchWithHoles(List<SceneObject?> list, long id)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            // Step to the nearest filled slot at or after mid within range, else before it.
            var probe = mid;
            while (probe <= hi && list[probe] is null)
            {
                probe++;
            }
            if (probe > hi)
            {
                hi = mid - 1;
                continue;
            }
            var m = list[probe]!.Id;
            if (m == id)
            {
                return probe;
            }
            if (m < id)
            {
                lo = probe + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return -1;
    }
}
