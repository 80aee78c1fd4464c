using System.Numerics;
using System.Runtime.ExceptionServices;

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
    private readonly StepList updates = new(static c => c.UpdateSlot, static (c, i) => c.UpdateSlot = i);
    private readonly StepList fixedUpdates = new(static c => c.FixedSlot, static (c, i) => c.FixedSlot = i);
    private readonly StepList lateUpdates = new(static c => c.LateSlot, static (c, i) => c.LateSlot = i);
    private List<Component> pendingStarts = [];
    private List<Component> startsBatch = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<SceneObject> delayedDestroys = [];
    private readonly List<Component> componentRemovals = [];
    private readonly List<SceneObject> unbornBatch = [];
    private readonly Action<Component> runUpdate;
    private readonly Action<Component> runFixedUpdate;
    private readonly Action<Component> runLateUpdate;
    private readonly bool rethrow;
    private long ids;
    private int buildDepth;
    private Scene? buildTarget;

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
        CreateFacilities();
        AddSystem(Animation = new AnimationSystem());
        AddSystem(Tweens = new TweenService(this));
        AddSystem(Audio = new AudioMixer(this));
        runUpdate = c => Call(c, static x => x.Update(), "Update");
        runFixedUpdate = c => Call(c, static x => x.FixedUpdate(), "FixedUpdate");
        runLateUpdate = c => Call(c, static x => x.LateUpdate(), "LateUpdate");
        current = this;
    }

    /// <summary>The world running on this thread: the last one created or stepped here.</summary>
    public static World? Current => current;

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
    internal TagIndex Tags { get; }

    public int UpdateCount => updates.Count;
    public int FixedUpdateCount => fixedUpdates.Count;

    internal long NextId() => ++ids;

    public void AddSystem(WorldSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : WorldSystem => systems.OfType<T>().FirstOrDefault();

    // ======================================================================== the frame

    /// <summary>Advances one frame of <paramref name="realSeconds"/>; <paramref name="draw"/> runs at the drawing point.</summary>
    public void Step(float realSeconds, Action? draw = null)
    {
        current = this;
        Time.BeginFrame(realSeconds);
        Log.Frame = Time.FrameCount;
        Input.BeginFrame();
        Ads.BeginFrame(realSeconds);
        BeginPointerFrame();

        RunPendingStarts();
        while (Time.TakeFixedStep())
        {
            Time.EnterFixed();
            try
            {
                RunPendingStarts();
                fixedUpdates.Walk(runFixedUpdate);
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

        RunPendingStarts();
        foreach (var s in systems)
        {
            s.BeforeUpdate(Time.FrameDelta);
        }
        updates.Walk(runUpdate);
        Sequences.RunFramePhase();
        DelayedCalls.RunDue();
        foreach (var s in systems)
        {
            s.Animate(Time.FrameDelta);
        }
        lateUpdates.Walk(runLateUpdate);
        foreach (var s in systems)
        {
            s.AfterLateUpdate(Time.FrameDelta);
        }

        draw?.Invoke();

        Sequences.RunEndOfFramePhase();
        foreach (var s in systems)
        {
            s.EndOfFrame();
        }
        ProcessRemovals();
        Scenes.EndOfFrame();
        Settings.Flush();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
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
        var scene = parent?.SceneObject.Scene ?? buildTarget ?? Scenes.Active;
        var building = buildDepth > 0 || !scene.IsLive;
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
            unbornBatch.Add(o);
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
        buildDepth++;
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
                RemoveObject(root);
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
            buildDepth--;
        }
        if (buildDepth == 0)
        {
            BirthBatch();
        }
        return root;
    }

    /// <summary>Destroys the object and its children at the end of this frame, or once <paramref name="delay"/> game seconds have passed.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.Removed)
        {
            return;
        }
        if (delay > 0f)
        {
            var at = Time.ElapsedExact + delay;
            if (at < obj.DestroyAt)
            {
                obj.DestroyAt = (float)at;
                if (!delayedDestroys.Contains(obj))
                {
                    delayedDestroys.Add(obj);
                }
            }
            return;
        }
        if (!obj.IsDestroying)
        {
            obj.IsDestroying = true;
            destroyQueue.Add(obj);
        }
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || !component.Exists || componentRemovals.Contains(component))
        {
            return;
        }
        componentRemovals.Add(component);
    }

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

    /// <summary>Every component of type <typeparamref name="T"/> on active objects of the live scenes.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LiveScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                list.AddRange(root.GetComponentsInChildren<T>());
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

    // ======================================================================== lifecycle

    internal void ComponentAdded(Component c)
    {
        var o = c.SceneObject;
        if (!o.Born || !o.EffectiveActive)
        {
            return;
        }
        Create(c);
        if (c.Enabled && c.IsActiveAndEnabled)
        {
            LiveEnable(c);
        }
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.Removed || !c.SceneObject.Born || !c.SceneObject.EffectiveActive || !c.Created)
        {
            return;
        }
        if (c.Enabled && !c.LiveEnabled)
        {
            LiveEnable(c);
        }
        else if (!c.Enabled && c.LiveEnabled)
        {
            LiveDisable(c);
        }
    }

    internal void RefreshActive(SceneObject obj)
    {
        if (!obj.Born || obj.Removed)
        {
            return;
        }
        var subtree = new List<SceneObject>();
        obj.CollectSubtree(subtree);
        var turnedOn = new List<SceneObject>();
        foreach (var o in subtree)
        {
            var now = o.ComputeEffectiveActive();
            if (now == o.EffectiveActive)
            {
                continue;
            }
            o.EffectiveActive = now;
            if (now)
            {
                turnedOn.Add(o);
            }
            else
            {
                Deactivated(o);
            }
        }
        if (turnedOn.Count > 0)
        {
            Activate(turnedOn);
        }
    }

    private void Deactivated(SceneObject o)
    {
        Sequences.StopAllOf(o);
        foreach (var c in o.Components.ToArray())
        {
            if (c.LiveEnabled)
            {
                LiveDisable(c);
            }
        }
    }

    /// <summary>Creation steps for all, then enable steps for all, in the given (scene) order.</summary>
    private void Activate(List<SceneObject> objects)
    {
        var comps = new List<Component>();
        foreach (var o in objects)
        {
            comps.AddRange(o.Components);
        }
        foreach (var c in comps)
        {
            if (!c.Created && !c.Removed && c.SceneObject.EffectiveActive)
            {
                Create(c);
            }
        }
        foreach (var c in comps)
        {
            if (c.Created && c.Enabled && !c.LiveEnabled && !c.Removed && c.SceneObject.EffectiveActive)
            {
                LiveEnable(c);
            }
        }
    }

    private void Create(Component c)
    {
        c.Created = true;
        Call(c, static x => x.OnCreate(), "OnCreate");
    }

    private void LiveEnable(Component c)
    {
        c.LiveEnabled = true;
        Call(c, static x => x.OnEnable(), "OnEnable");
        if (!c.LiveEnabled)
        {
            return;
        }
        foreach (var s in systems)
        {
            s.ComponentEnabled(c);
        }
        if (c.Started)
        {
            JoinSteps(c);
        }
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            pendingStarts.Add(c);
        }
    }

    private void LiveDisable(Component c)
    {
        c.LiveEnabled = false;
        LeaveSteps(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    private void JoinSteps(Component c)
    {
        if ((c.StepKinds & StepMask.Update) != 0) updates.Add(c);
        if ((c.StepKinds & StepMask.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((c.StepKinds & StepMask.LateUpdate) != 0) lateUpdates.Add(c);
    }

    private void LeaveSteps(Component c)
    {
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            (pendingStarts, startsBatch) = (startsBatch, pendingStarts);
            foreach (var c in startsBatch)
            {
                c.StartQueued = false;
                if (!c.LiveEnabled || c.Started || c.Removed)
                {
                    continue;
                }
                c.Started = true;
                if ((c.StepKinds & StepMask.Start) != 0)
                {
                    Call(c, static x => x.Start(), "Start");
                }
                if (c.LiveEnabled)
                {
                    JoinSteps(c);
                }
            }
            startsBatch.Clear();
        }
    }

    private void Call(Component c, Action<Component> step, string what)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            ReportStepFailure(c, what, e);
        }
    }

    internal void ReportStepFailure(Component c, string what, Exception e)
    {
        Log.Error($"{c}: {what} failed: {e.GetType().Name}: {e.Message}");
        if (rethrow)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    // ======================================================================== builds and births

    /// <summary>Runs build steps of <paramref name="scene"/> (all of them, or one); true when the build has ended.</summary>
    internal bool BuildScene(Scene scene, IEnumerator<float> steps, bool all, Action<float>? progress = null)
    {
        var previousTarget = buildTarget;
        buildTarget = scene;
        buildDepth++;
        try
        {
            do
            {
                bool more;
                try
                {
                    more = steps.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Error($"Building the scene '{scene.Name}' failed: {e.GetType().Name}: {e.Message}");
                    if (rethrow)
                    {
                        throw;
                    }
                    return true;
                }
                if (!more)
                {
                    return true;
                }
                progress?.Invoke(steps.Current);
            }
            while (all);
            return false;
        }
        finally
        {
            buildDepth--;
            buildTarget = previousTarget;
            if (buildDepth == 0)
            {
                // The scene's objects are born with the scene; strays of other scenes now.
                unbornBatch.RemoveAll(o => o.Scene == scene);
                BirthBatch();
            }
        }
    }

    /// <summary>A newly switched-in scene: every creation step in scene order, then every enable step.</summary>
    internal void BirthScene(Scene scene)
    {
        var all = scene.AllObjects();
        Birth(all);
    }

    private void BirthBatch()
    {
        if (unbornBatch.Count == 0)
        {
            return;
        }
        var batch = unbornBatch.ToArray();
        unbornBatch.Clear();
        var ordered = new List<SceneObject>();
        var inBatch = new HashSet<SceneObject>(batch);
        foreach (var o in batch)
        {
            var parent = o.Transform.Parent?.SceneObject;
            if (parent is null || !inBatch.Contains(parent))
            {
                o.CollectSubtree(ordered);
            }
        }
        Birth(ordered.Where(o => !o.Born && !o.Removed && o.Scene.IsLive).ToList());
    }

    private void Birth(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            o.Born = true;
        }
        var on = new List<SceneObject>();
        foreach (var o in objects)
        {
            o.EffectiveActive = o.ComputeEffectiveActive();
            if (o.EffectiveActive)
            {
                on.Add(o);
            }
        }
        Activate(on);
    }

    // ======================================================================== removal

    private void ProcessRemovals()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Time.ElapsedExact + 1e-6;
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var o = delayedDestroys[i];
                if (o.Removed)
                {
                    delayedDestroys.RemoveAt(i);
                }
                else if (o.DestroyAt <= now)
                {
                    delayedDestroys.RemoveAt(i);
                    Destroy(o);
                }
            }
        }
        // Removal steps may destroy more; those go in the same frame.
        for (var guard = 0; guard < 64 && (destroyQueue.Count > 0 || componentRemovals.Count > 0); guard++)
        {
            var objects = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objects)
            {
                RemoveObject(o);
            }
            var comps = componentRemovals.ToArray();
            componentRemovals.Clear();
            foreach (var c in comps)
            {
                RemoveComponent(c);
            }
        }
    }

    private void RemoveObject(SceneObject obj)
    {
        if (obj.Removed)
        {
            return;
        }
        var subtree = new List<SceneObject>();
        obj.CollectSubtree(subtree);
        foreach (var o in subtree)
        {
            if (o.EffectiveActive)
            {
                o.EffectiveActive = false;
                Deactivated(o);
            }
        }
        foreach (var o in subtree)
        {
            foreach (var c in o.Components)
            {
                FinishComponent(c);
            }
            o.Removed = true;
            Tags.Remove(o, o.Tag);
        }
        if (obj.Transform.Parent is { } p)
        {
            p.RemoveChildForRemoval(obj.Transform);
        }
        else
        {
            obj.DetachRoot();
        }
    }

    private void RemoveComponent(Component c)
    {
        if (c.Removed)
        {
            return;
        }
        if (c.LiveEnabled)
        {
            LiveDisable(c);
        }
        FinishComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.Removed)
        {
            return;
        }
        Sequences.StopAll(c);
        DelayedCalls.RemoveOwner(c);
        LeaveSteps(c);
        if (c.Created)
        {
            Call(c, static x => x.OnDestroy(), "OnDestroy");
        }
        c.Removed = true;
    }

    /// <summary>Ends every object of a scene that is being left.</summary>
    internal void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            RemoveObject(root);
        }
        scene.IsLive = false;
    }

    /// <summary>Drops a scene that was being built and will not be used.</summary>
    internal void DiscardScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            RemoveObject(root);
        }
    }

    public void Dispose()
    {
        Ads.Dispose();
        Physics.Dispose();
        Settings.Flush();
        Log.Dispose();
        if (current == this)
        {
            current = null;
        }
    }
}
