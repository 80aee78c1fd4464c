using System.Numerics;

namespace Holdout.Platform;

public sealed class WorldOptions
{
    /// <summary>Seed of the world's random source.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The settings file; null keeps settings in memory.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>A log file to append to, if any.</summary>
    public string? LogPath { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>
    /// Rethrow an exception from a component's step instead of logging it and going on. Tests turn it
    /// on so a fault is never hidden; the game keeps running past a faulty step.
    /// </summary>
    public bool RethrowStepFailures { get; init; }

    /// <summary>How the stand-in ad service answers loads.</summary>
    public AdMode AdMode { get; init; }

    /// <summary>Multiplies the ad service's delays (tests shorten them).</summary>
    public double AdDelayScale { get; init; } = 1;
}

/// <summary>
/// One running platform: the loaded scene and the kept objects, the clock, the facilities and the
/// services. <see cref="Step"/> advances one frame; the order of a frame is documented on <see cref="Component"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? current;

    private readonly List<WorldSystem> systems = [];
    private readonly bool rethrow;
    private long ids;
    private bool disposed;
    private bool atDrawingPoint;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        rethrow = options.RethrowStepFailures;
        Log = new Log(options.LogToConsole);
        if (options.LogPath is not null)
        {
            Log.OpenFile(options.LogPath);
        }
        Time = new GameClock();
        Random = new GameRandom(options.Seed);
        Input = new InputState();
        App = new AppServices(Log);
        Ads = new AdService(Log, Input, options);
        Settings = options.SettingsPath is null ? new SettingsStore(Log) : new SettingsStore(options.SettingsPath, Log);
        Tags = new TagIndex();
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Lifecycle = new Lifecycle(this, systems, rethrow);
        CreateFacilities();
        AddSystem(Animation = new AnimationSystem());
        AddSystem(Tweens = new TweenService(this));
        AddSystem(Audio = new AudioMixer(this));
        current = this;
    }

    /// <summary>The world running on this thread: the last one created or stepped here.</summary>
    public static World? Current => current;

    /// <summary>
    /// Makes the calling thread the one that runs this world from now on: a host that made the world
    /// on a worker calls this on the thread that steps it, before anything else there. The ad
    /// service then takes its main-thread calls from this thread.
    /// </summary>
    public void RunHere()
    {
        current = this;
        Ads.TakeMainThread();
    }

    /// <summary>Runs <paramref name="action"/> with this world as the calling thread's current one.</summary>
    internal void AsCurrent(Action action)
    {
        var previous = current;
        current = this;
        try
        {
            action();
        }
        finally
        {
            current = previous;
        }
    }

    public WorldOptions Options { get; }
    public GameClock Time { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public AppServices App { get; }
    public AdService Ads { get; }
    public SettingsStore Settings { get; }
    public Log Log { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public DelayedCalls DelayedCalls { get; }

    /// <summary>A recorder or a replay of the player's input, if one is attached.</summary>
    public IFrameTap? FrameTap { get; set; }
    internal TagIndex Tags { get; }
    internal Lifecycle Lifecycle { get; }

    public int UpdateCount => Lifecycle.UpdateCount;
    public int FixedUpdateCount => Lifecycle.FixedUpdateCount;

    internal long NextId() => ++ids;

    public void AddSystem(WorldSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : WorldSystem => systems.OfType<T>().FirstOrDefault();

    // ======================================================================== the frame

    /// <summary>
    /// Advances one frame of <paramref name="realSeconds"/>, in the order written at the top of
    /// <see cref="Component"/>; <paramref name="draw"/> runs at the drawing point.
    /// </summary>
    public void Step(float realSeconds, Action? draw = null)
    {
        StepToDrawing(realSeconds);
        StepFromDrawing(draw);
    }

    /// <summary>
    /// The first half of <see cref="Step"/>: the frame up to its drawing point. A host may run it on
    /// another thread while it readies its drawing (the world is that thread's until it is handed
    /// back), then finish the frame with <see cref="StepFromDrawing"/>.
    /// </summary>
    public void StepToDrawing(float realSeconds)
    {
        if (atDrawingPoint)
        {
            throw new InvalidOperationException("The frame before was not finished: StepFromDrawing comes before the next frame.");
        }
        BeginFrame(realSeconds);
        Lifecycle.RunPendingStarts();
        while (Time.TakeFixedStep())
        {
            FixedStep();
        }
        Lifecycle.RunPendingStarts();
        PointerSteps();
        Lifecycle.Updates();
        Sequences.RunFramePhase();
        DelayedCalls.RunDue();
        AnimationSteps();
        Lifecycle.LateUpdates();
        TweenSteps();
        atDrawingPoint = true;
    }

    /// <summary>The second half of <see cref="Step"/>: <paramref name="draw"/> at the drawing point, then the frame's end.</summary>
    public void StepFromDrawing(Action? draw = null)
    {
        if (!atDrawingPoint)
        {
            throw new InvalidOperationException("No frame is at its drawing point: StepToDrawing comes first.");
        }
        atDrawingPoint = false;
        current = this;
        draw?.Invoke();
        Sequences.RunEndOfFramePhase();
        EndOfFrameSteps();
        Lifecycle.ProcessRemovals();
        Scenes.EndOfFrame();
        Settings.Flush();
    }

    private void BeginFrame(float realSeconds)
    {
        current = this;
        if (FrameTap is { } tap)
        {
            realSeconds = tap.BeforeFrame(realSeconds, Input);
        }
        Time.BeginFrame(realSeconds);
        Log.Frame = Time.FrameCount;
        Input.BeginFrame();
        Ads.BeginFrame(realSeconds);
        BeginPointerFrame();
    }

    /// <summary>One fixed step: late starts, FixedUpdate, then navigation, physics and its contact and trigger steps.</summary>
    private void FixedStep()
    {
        Time.EnterFixed();
        try
        {
            Lifecycle.RunPendingStarts();
            Lifecycle.FixedUpdates();
            foreach (var s in systems)
            {
                s.FixedStep(Time.FixedDelta);
            }
        }
        finally
        {
            Time.LeaveFixed();
        }
    }

    private void PointerSteps()
    {
        foreach (var s in systems)
        {
            s.BeforeUpdate(Time.FrameDelta);
        }
    }

    private void AnimationSteps()
    {
        foreach (var s in systems)
        {
            s.Animate(Time.FrameDelta);
        }
    }

    private void TweenSteps()
    {
        foreach (var s in systems)
        {
            s.AfterLateUpdate(Time.FrameDelta);
        }
    }

    private void EndOfFrameSteps()
    {
        foreach (var s in systems)
        {
            s.EndOfFrame();
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>
    /// Steps frames of <paramref name="dt"/> until <paramref name="done"/> holds, at most
    /// <paramref name="maxFrames"/> of them; false if it never did. Between frames it waits for the
    /// ad service's worker (briefly, only while an answer is still to come) instead of spinning.
    /// </summary>
    public bool StepUntil(Func<bool> done, int maxFrames, float dt = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (var i = 0; i < maxFrames; i++)
        {
            Step(dt);
            if (done())
            {
                return true;
            }
            if (Ads.Busy)
            {
                Ads.WaitForWork(TimeSpan.FromMilliseconds(20));
            }
        }
        return false;
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="gameSeconds"/> of game time have passed.</summary>
    public void RunFor(float gameSeconds, float dt = 1f / 60f)
    {
        var end = Time.ElapsedExact + gameSeconds - 1e-6;
        var guard = 0;
        while (Time.ElapsedExact < end && guard++ < 10_000_000)
        {
            Step(dt);
            if (Time.Scale == 0f)
            {
                break;
            }
        }
    }

    // ======================================================================== objects

    /// <summary>
    /// Makes an object, a root of the running scene (or of the scene being built) unless a parent is
    /// given. Outside a build it is live at once: components added to it run their creation and enable
    /// steps as they are added.
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Lifecycle.BuildTarget ?? Scenes.Active;
        var building = Lifecycle.Building || !scene.IsLive;
        var o = new SceneObject(this, name, scene, born: !building);
        Tags.Add(o, o.Tag);
        if (parent is null)
        {
            scene.AddRoot(o);
        }
        else
        {
            parent.SceneObjectChildAdd(o.Transform);
        }
        if (building)
        {
            Lifecycle.Unborn(o);
        }
        o.EffectiveActive = o.ComputeEffectiveActive();
        return o;
    }

    public SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, null, null, null);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation) => Instantiate(template, position, rotation, null);

    public SceneObject Instantiate(ObjectTemplate template, Transform parent) => Instantiate(template, null, null, parent);

    /// <summary>
    /// Builds an instance of <paramref name="template"/>, placed before any of its steps runs. A template
    /// that fails to build is logged and leaves nothing behind: the returned object no longer
    /// <see cref="SceneObject.Exists"/>, so the caller can undo what it paid for it.
    /// </summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        Lifecycle.BeginBuild();
        SceneObject root;
        try
        {
            root = CreateObject(template.Name + "(Clone)", parent);
            try
            {
                template.Build(root);
            }
            catch (Exception e)
            {
                Log.Error($"The template '{template.Name}' failed to build: {e.GetType().Name}: {e.Message}");
                // Half an object is worse than none: it goes at once, before any of its steps runs.
                Lifecycle.RemoveObject(root);
                if (rethrow)
                {
                    throw;
                }
            }
            if (position is { } p)
            {
                root.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
        }
        finally
        {
            Lifecycle.EndBuild();
        }
        Lifecycle.BearBuilt();
        return root;
    }

    /// <summary>Destroys the object and its children at the end of this frame, or once <paramref name="delay"/> game seconds have passed.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f) => Lifecycle.Destroy(obj, delay);

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component) => Lifecycle.Destroy(component);

    /// <summary>The first active object with this tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (tag == SceneObject.Untagged)
        {
            var all = new List<SceneObject>();
            FindAllWithTag(tag, all);
            return all.Count > 0 ? all[0] : null;
        }
        return Tags.FirstActive(tag);
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (tag != SceneObject.Untagged)
        {
            Tags.AllActive(tag, into);
            return;
        }
        var start = into.Count;
        foreach (var scene in Scenes.LiveScenes)
        {
            foreach (var o in scene.AllObjects())
            {
                if (o.EffectiveActive && o.Tag == SceneObject.Untagged)
                {
                    into.Add(o);
                }
            }
        }
        into.Sort(start, into.Count - start, Comparer<SceneObject>.Create(static (a, b) => a.Id.CompareTo(b.Id)));
    }

    /// <summary>The first active object with this name, depth-first through the running scene, then the kept objects.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in Scenes.LiveScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.EffectiveActive)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.SceneObject, name);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects of the live scenes (inactive ones too if asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LiveScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                root.CollectInChildren(list, includeInactive);
            }
        }
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in Scenes.LiveScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null)
                {
                    return c;
                }
            }
        }
        return null;
    }

    internal void ReportStepFailure(Component c, string what, Exception e) => Lifecycle.ReportStepFailure(c, what, e);

    /// <summary>
    /// Ends the world: the running scene and then the kept objects end as a scene change ends them
    /// (OnDisable, then OnDestroy where OnCreate ran), so class-wide references their OnDestroy clears
    /// do not outlive the world; then the facilities close and the settings are written.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // The scenes' last steps reach this world through the class-wide current one.
        var previous = current;
        current = this;
        try
        {
            Scenes.EndAll();
        }
        finally
        {
            Ads.Dispose();
            Physics.Dispose();
            Settings.Dispose();
            Log.Dispose();
            current = previous == this ? null : previous;
        }
    }
}
