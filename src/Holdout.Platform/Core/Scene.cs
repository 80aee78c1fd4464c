namespace Holdout.Platform;

/// <summary>A loaded (or loading) scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>The scene is loaded and running (not still being built, not unloaded).</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    /// <summary>Every object of the scene, depth-first in scene order.</summary>
    internal List<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        foreach (var r in roots)
        {
            r.CollectSubtree(list);
        }
        return list;
    }

    public override string ToString() => Name;
}
