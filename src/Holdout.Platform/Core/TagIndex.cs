namespace Holdout.Platform;

/// <summary>Objects by tag, each list kept in creation order so finds are stable.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject o, string tag) => Insert(List(tag), o);

    public void Move(SceneObject o, string from, string to)
    {
        Remove(o, from);
        Add(o, to);
    }

    public void Remove(SceneObject o, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            return;
        }
        var i = Search(list, o.Id);
        if (i >= 0)
        {
            list.RemoveAt(i);
        }
    }

    public SceneObject? FirstActive(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            return null;
        }
        foreach (var o in list)
        {
            if (o.EffectiveActive)
            {
                return o;
            }
        }
        return null;
    }

    public void AllActive(string tag, List<SceneObject> into)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            return;
        }
        foreach (var o in list)
        {
            if (o.EffectiveActive)
            {
                into.Add(o);
            }
        }
    }

    private List<SceneObject> List(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            list = [];
            byTag[tag] = list;
        }
        return list;
    }

    private static void Insert(List<SceneObject> list, SceneObject o)
    {
        if (list.Count == 0 || list[^1].Id < o.Id)
        {
            list.Add(o);
            return;
        }
        var i = Search(list, o.Id);
        if (i < 0)
        {
            list.Insert(~i, o);
        }
    }

    private static int Search(List<SceneObject> list, long id)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var m = list[mid].Id;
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
}
