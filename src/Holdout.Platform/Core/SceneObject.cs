using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// An object of a scene: name, tag, layer, own and effective active flag, a transform and components.
/// Create objects through <see cref="World.CreateObject"/>; remove them with <see cref="World.Destroy(SceneObject, float)"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private string tag = Untagged;
    private bool activeSelf = true;

    internal SceneObject(World world, string name, Scene scene, bool born)
    {
        World = world;
        Name = name;
        Scene = scene;
        Born = born;
        Id = world.NextId();
        Transform = new Transform(this);
    }

    public World World { get; }
    public long Id { get; }
    public string Name { get; set; }
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>False once the object has been removed at the end of a frame (or its scene unloaded).</summary>
    public bool Exists => !Removed;

    /// <summary>Destroy has been asked for; the object still exists until the end of its frame.</summary>
    public bool IsDestroying { get; internal set; }

    internal bool Born;
    internal bool Removed;
    internal bool EffectiveActive;
    internal float DestroyAt = float.PositiveInfinity;

    public string Tag
    {
        get => tag;
        set
        {
            var v = string.IsNullOrEmpty(value) ? Untagged : value;
            if (v == tag)
            {
                return;
            }
            World.Tags.Move(this, tag, v);
            tag = v;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, with every parent active, in a loaded scene.</summary>
    public bool ActiveInHierarchy => EffectiveActive;

    internal int RootIndex => Transform.Parent is null ? Scene.IndexOfRoot(this) : -1;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        World.Lifecycle.RefreshActive(this);
    }

    internal bool ComputeEffectiveActive() =>
        Born && !Removed && activeSelf && Scene.IsLive && (Transform.Parent?.SceneObject.EffectiveActive ?? true);

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Exists)
        {
            throw new InvalidOperationException($"{component} is attached already.");
        }
        component.Id = World.NextId();
        component.Attach(this);
        components.Add(component);
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and sets its authored fields before any of its steps runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        return AddComponent(c);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.Removed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.Removed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>This object first, then its descendants depth-first; inactive ones only if asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !EffectiveActive && Born)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of this object and everything below it, depth-first (counted loops: whole scenes are walked this way).</summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !EffectiveActive && Born)
        {
            return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].Removed)
            {
                list.Add(t);
            }
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    // ---- hierarchy bookkeeping (called by Transform) ----
    internal void DetachRoot() => Scene.RemoveRoot(this);
    internal void AttachRoot() => Scene.AddRoot(this);

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children)
        {
            c.SceneObject.MoveToScene(scene);
        }
    }

    internal void ParentChanged() => World.Lifecycle.RefreshActive(this);

    /// <summary>This object and its descendants, depth-first, parents before children.</summary>
    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var c in Transform.Children)
        {
            c.SceneObject.CollectSubtree(into);
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Name;
}
