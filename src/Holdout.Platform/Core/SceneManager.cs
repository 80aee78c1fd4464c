namespace Holdout.Platform;

/// <summary>Builds the objects of a scene. Each yield ends one step of the build and reports how far it is (0 to 1).</summary>
public delegate IEnumerable<float> SceneBuilder(World world);

/// <summary>A scene loading in the background: its build is spread over frames.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, Scene scene, IEnumerator<float> steps)
    {
        SceneName = name;
        Scene = scene;
        Steps = steps;
    }

    public string SceneName { get; }
    internal Scene Scene { get; }
    internal IEnumerator<float> Steps { get; }
    internal bool Built;

    /// <summary>How much of the build is done, from 0 to 1; 1 once the scene has replaced the old one.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is loaded and running.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>
/// The registry of scenes by name and build index, and the loading of one at a time. A load takes
/// effect at the end of the frame; the old scene's objects end then, except those kept across loads.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<(string Name, SceneBuilder Build)> registry = [];
    private (string Name, int Index)? requested;
    private SceneLoad? background;

    /// <summary>The requested scene, built ahead by <see cref="BuildRequested"/> and waiting for its switch.</summary>
    private Scene? prebuilt;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene("KeptAcrossLoads", -1) { IsLive = true };
        Active = new Scene("Untitled", -1) { IsLive = true };
    }

    /// <summary>The scene that is running (or the untitled one before any load).</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Persistent { get; }

    public int Count => registry.Count;

    internal IEnumerable<Scene> LiveScenes
    {
        get
        {
            yield return Active;
            yield return Persistent;
        }
    }

    /// <summary>Adds a scene; its build index is its place in the registry.</summary>
    public int Register(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new InvalidOperationException($"A scene named '{name}' is registered already.");
        }
        registry.Add((name, build));
        return registry.Count - 1;
    }

    public int IndexOf(string name) => registry.FindIndex(r => r.Name == name);

    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < registry.Count ? registry[buildIndex].Name : null;

    /// <summary>The scene asked for by <see cref="Load(string)"/> that has not been switched to yet.</summary>
    public string? Requested => requested?.Name;

    /// <summary>Loads a scene at the end of this frame. An unknown name is a logged error.</summary>
    public void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            world.Log.Error($"There is no scene named '{name}' to load.");
            return;
        }
        Request(name, index);
    }

    public void Load(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name is null)
        {
            world.Log.Error($"There is no scene with build index {buildIndex} to load.");
            return;
        }
        Request(name, buildIndex);
    }

    private void Request(string name, int index)
    {
        DropPrebuilt();
        requested = (name, index);
    }

    /// <summary>
    /// Builds the scene asked for by <see cref="Load(string)"/> now, whole, instead of at the end of the
    /// frame; it still replaces the running scene then, and its objects wake only then. A host calls
    /// this on a worker while its window opens, so the first frames do not wait for the build:
    /// nothing else may use the world until it returns. Nothing happens without a pending load.
    /// </summary>
    public void BuildRequested()
    {
        if (requested is not { } r || prebuilt is not null)
        {
            return;
        }
        world.AsCurrent(() =>
        {
            var scene = new Scene(r.Name, r.Index);
            world.Lifecycle.BuildScene(scene, registry[r.Index].Build(world).GetEnumerator(), all: true);
            prebuilt = scene;
        });
    }

    /// <summary>
    /// Switches to the scene built ahead by <see cref="BuildRequested"/> now, between frames, instead of
    /// at the end of the next frame: a host that built its first scene while the window opened shows
    /// it from the first frame. Its objects wake as they would at the end of a frame. Nothing happens
    /// unless the requested scene was built ahead.
    /// </summary>
    public void SwitchToBuilt()
    {
        if (requested is null || prebuilt is not { } scene)
        {
            return;
        }
        requested = null;
        prebuilt = null;
        if (background is not null)
        {
            world.Lifecycle.DiscardScene(background.Scene);
            background = null;
        }
        world.AsCurrent(() => Switch(scene));
    }

    private void DropPrebuilt()
    {
        if (prebuilt is not null)
        {
            world.Lifecycle.DiscardScene(prebuilt);
            prebuilt = null;
        }
    }

    /// <summary>
    /// Builds a scene a step per frame while the current one runs, then switches to it at the end of
    /// the frame in which its build finished. Null (and a logged error) for an unknown name.
    /// </summary>
    public SceneLoad? LoadInBackground(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            world.Log.Error($"There is no scene named '{name}' to load.");
            return null;
        }
        if (background is not null)
        {
            // One load at a time: the newer one wins.
            world.Lifecycle.DiscardScene(background.Scene);
        }
        var scene = new Scene(name, index);
        background = new SceneLoad(name, scene, registry[index].Build(world).GetEnumerator());
        return background;
    }

    public SceneLoad? LoadInBackground(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name is null)
        {
            world.Log.Error($"There is no scene with build index {buildIndex} to load.");
            return null;
        }
        return LoadInBackground(name);
    }

    /// <summary>The world's end: a half-built scene is dropped, then the running scene ends, then the kept objects.</summary>
    internal void EndAll()
    {
        requested = null;
        DropPrebuilt();
        if (background is not null)
        {
            world.Lifecycle.DiscardScene(background.Scene);
            background = null;
        }
        world.Lifecycle.UnloadScene(Active);
        world.Lifecycle.UnloadScene(Persistent);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        var o = root.SceneObject;
        if (o.Scene == Persistent)
        {
            return;
        }
        o.DetachRoot();
        o.MoveToScene(Persistent);
        o.AttachRoot();
    }

    /// <summary>The end-of-frame part of the frame loop: a background build step, then a due switch.</summary>
    internal void EndOfFrame()
    {
        if (requested is { } r)
        {
            requested = null;
            if (background is not null)
            {
                world.Lifecycle.DiscardScene(background.Scene);
                background = null;
            }
            var scene = prebuilt;
            prebuilt = null;
            if (scene is null)
            {
                scene = new Scene(r.Name, r.Index);
                world.Lifecycle.BuildScene(scene, registry[r.Index].Build(world).GetEnumerator(), all: true);
            }
            Switch(scene);
            return;
        }
        if (background is { } load)
        {
            if (!load.Built)
            {
                load.Built = world.Lifecycle.BuildScene(load.Scene, load.Steps, all: false, progress: p => load.Progress = Math.Clamp(p, 0f, 0.99f));
            }
            if (load.Built)
            {
                background = null;
                Switch(load.Scene);
                load.Progress = 1f;
                load.IsDone = true;
            }
        }
    }

    private void Switch(Scene scene)
    {
        var old = Active;
        world.Lifecycle.UnloadScene(old);
        Active = scene;
        scene.IsLive = true;
        world.Lifecycle.BirthScene(scene);
    }
}
