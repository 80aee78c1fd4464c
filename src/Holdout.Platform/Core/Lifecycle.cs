/*
 * Carries the objects and components of one world from birth to removal, calling their lifecycle
 * steps in a fixed order. Objects made during a build wait in a batch and are born together:
 * creation steps for all, then enable steps. An enabled component next waits for its start, and
 * only then joins the step lists walked each frame. Destroy calls just queue; ProcessRemovals
 * empties the queues through RemoveObject and RemoveComponent. The flags Created, LiveEnabled,
 * StartQueued, Started and Removed on each component record how far it has come, and nearly every
 * method checks them first, because a step may change them while a loop is running.
 */
using System.Runtime.ExceptionServices;

namespace Holdout.Platform;

/// <summary>
/// The life of the components of one world: their creation, enable and start queues, the step lists
/// the frame walks, the births of built objects and scenes, and the removal of destroyed ones at the end
/// of a frame, all in the order written at the top of <see cref="Component"/>. <see cref="World"/> is the
/// face the game sees; this is what keeps the order behind it.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly IReadOnlyList<WorldSystem> systems;
    /// <summary>
    /// Each list reads and writes its own slot field on the component, so one component can stand
    /// in all three lists without their positions mixing.
    /// </summary>
    private readonly StepList updates = new(static c => c.UpdateSlot, static (c, i) => c.UpdateSlot = i);
    private readonly StepList fixedUpdates = new(static c => c.FixedSlot, static (c, i) => c.FixedSlot = i);
    private readonly StepList lateUpdates = new(static c => c.LateSlot, static (c, i) => c.LateSlot = i);
    /// <summary>
    /// These two lists swap roles in RunPendingStarts: one collects new arrivals while the other is
    /// walked.
    /// </summary>
    private List<Component> pendingStarts = [];
    private List<Component> startsBatch = [];
    private readonly List<SceneObject> destroyQueue = [];
    /// <summary>
    /// Objects with a destruction time still ahead; the time itself is in DestroyAt on the object.
    /// </summary>
    private readonly List<SceneObject> delayedDestroys = [];
    private readonly List<Component> componentRemovals = [];
    private readonly List<SceneObject> unbornBatch = [];
    /// <summary>
    /// Made once in the constructor, so that walking a list does not allocate a new delegate each
    /// frame.
    /// </summary>
    private readonly Action<Component> runUpdate;
    private readonly Action<Component> runFixedUpdate;
    private readonly Action<Component> runLateUpdate;
    private readonly bool rethrow;
    /// <summary>
    /// Counts open builds, which may nest; births wait until it is back to 0.
    /// </summary>
    private int buildDepth;
    private Scene? buildTarget;

    public Lifecycle(World world, IReadOnlyList<WorldSystem> systems, bool rethrow)
    {
        this.world = world;
        this.systems = systems;
        this.rethrow = rethrow;
        runUpdate = c => Call(c, static x => x.Update(), "Update");
        runFixedUpdate = c => Call(c, static x => x.FixedUpdate(), "FixedUpdate");
        runLateUpdate = c => Call(c, static x => x.LateUpdate(), "LateUpdate");
    }

    private Log Log => world.Log;
    private GameClock Time => world.Time;
    private SequenceRunner Sequences => world.Sequences;
    private DelayedCalls DelayedCalls => world.DelayedCalls;
    private TagIndex Tags => world.Tags;

    public int UpdateCount => updates.Count;
    public int FixedUpdateCount => fixedUpdates.Count;
    public int LateUpdateCount => lateUpdates.Count;

    // ======================================================================== the step lists

    public void FixedUpdates() => fixedUpdates.Walk(runFixedUpdate);

    public void Updates() => updates.Walk(runUpdate);

    public void LateUpdates() => lateUpdates.Walk(runLateUpdate);

    // ======================================================================== building

    /// <summary>The scene being built, which new roots join; null outside a scene build.</summary>
    public Scene? BuildTarget => buildTarget;

    /// <summary>Inside a build, objects are made unborn and born together when it ends.</summary>
    public bool Building => buildDepth > 0;

    public void Unborn(SceneObject o) => unbornBatch.Add(o);

    public void BeginBuild() => buildDepth++;

    /// <summary>
    /// Only lowers the count. Nothing is born until BearBuilt is called afterwards.
    /// </summary>
    public void EndBuild() => buildDepth--;

    /// <summary>Once no build is open, what was made in them is born.</summary>
    public void BearBuilt()
    {
        if (buildDepth == 0)
        {
            BirthBatch();
        }
    }

    // ======================================================================== destroying

    /// <summary>Destroys the object and its children at the end of this frame, or once <paramref name="delay"/> game seconds have passed.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.Removed)
        {
            return;
        }
        // A repeated delayed call can only bring the end forward. With DestroyAt at 15, a call at
        // 11 with a delay of 2 moves it to 13, while one that works out at 20 changes nothing. A
        // delay of zero or less goes to the end-of-frame queue below.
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
        // The flag keeps an object from being queued twice. One that also has a delayed entry may
        // be queued here; ProcessRemovals drops that entry once the object is removed.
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

    // ======================================================================== creation, enabling and starts

    public void ComponentAdded(Component c)
    {
        var o = c.SceneObject;
        // Nothing is lost by returning: when the object is born or turned on, Activate goes
        // through its components and creates this one.
        if (!o.Born || !o.EffectiveActive)
        {
            return;
        }
        Create(c);
        // Asked only after Create, since OnCreate may have switched off the component or its
        // object.
        if (c.Enabled && c.IsActiveAndEnabled)
        {
            LiveEnable(c);
        }
    }

    public void RefreshEnabled(Component c)
    {
        // A component not yet created is passed over because Activate reads Enabled itself later.
        // From here on, Enabled is what is wanted and LiveEnabled is what has been carried out; a
        // step runs only where they differ.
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

    public void RefreshActive(SceneObject obj)
    {
        if (!obj.Born || obj.Removed)
        {
            return;
        }
        var subtree = new List<SceneObject>();
        obj.CollectSubtree(subtree);
        var turnedOn = new List<SceneObject>();
        // Objects going off are disabled during the walk, but those coming on are gathered first,
        // so that the whole group gets its creation steps before any enable step.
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
        // Expects EffectiveActive to be false already. Sequences stop before the OnDisable steps
        // run. Delayed calls are left pending here; this class drops them only in FinishComponent.
        Sequences.StopAllOf(o);
        // Walks a copy, as OnDisable may add components to the object.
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
        // The list is fixed before any step runs. A component that an OnCreate adds to an active
        // object is not in it and comes through ComponentAdded instead. Both loops check the state
        // again at each component, because an earlier step may have disabled, deactivated or
        // already enabled a later one.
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
        // Set before the call, so a change of Enabled inside OnCreate gets past the check in
        // RefreshEnabled, and OnDestroy still runs later if OnCreate failed.
        c.Created = true;
        Call(c, static x => x.OnCreate(), "OnCreate");
    }

    private void LiveEnable(Component c)
    {
        c.LiveEnabled = true;
        Call(c, static x => x.OnEnable(), "OnEnable");
        // OnEnable may have disabled its own component. LiveDisable has then already run, so the
        // systems are not told and no start is queued.
        if (!c.LiveEnabled)
        {
            return;
        }
        foreach (var s in systems)
        {
            s.ComponentEnabled(c);
        }
        // A component that has started before rejoins the step lists at once; a new one must have
        // its start first.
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
        // StartQueued is left as it is: a component disabled before its start keeps its place in
        // the queue, and enabling it again does not add it twice.
        c.LiveEnabled = false;
        LeaveSteps(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    private void JoinSteps(Component c)
    {
        // Types that do not override a step stay out of its list and cost the walk nothing.
        if ((c.StepKinds & StepMask.Update) != 0) updates.Add(c);
        if ((c.StepKinds & StepMask.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((c.StepKinds & StepMask.LateUpdate) != 0) lateUpdates.Add(c);
    }

    private void LeaveSteps(Component c)
    {
        // Also reached by components that never joined a list, such as one disabled before its
        // start.
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    public void RunPendingStarts()
    {
        // The swap lets a Start enable other components while the batch is being walked: they land
        // in the other list and are started by the next turn of this loop, within the same call.
        while (pendingStarts.Count > 0)
        {
            (pendingStarts, startsBatch) = (startsBatch, pendingStarts);
            foreach (var c in startsBatch)
            {
                c.StartQueued = false;
                // A component skipped because it is disabled is not lost. StartQueued is now false
                // and Started still is, so LiveEnable queues it again.
                if (!c.LiveEnabled || c.Started || c.Removed)
                {
                    continue;
                }
                c.Started = true;
                if ((c.StepKinds & StepMask.Start) != 0)
                {
                    Call(c, static x => x.Start(), "Start");
                }
                // If Start disabled its component, it joins no list now; LiveEnable adds it later,
                // as Started is set.
                if (c.LiveEnabled)
                {
                    JoinSteps(c);
                }
            }
            startsBatch.Clear();
        }
    }

    /// <summary>
    /// Without rethrow a failing step is logged and swallowed, so the other components still get
    /// theirs and the caller carries on as if the step had returned.
    /// </summary>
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

    public void ReportStepFailure(Component c, string what, Exception e)
    {
        Log.Error($"{c}: {what} failed: {e.GetType().Name}: {e.Message}");
        if (rethrow)
        {
            // Throws the same exception with its first stack trace kept, which a plain throw of
            // the variable would overwrite.
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    // ======================================================================== builds and births

    /// <summary>Runs build steps of <paramref name="scene"/> (all of them, or one); true when the build has ended.</summary>
    public bool BuildScene(Scene scene, IEnumerator<float> steps, bool all, Action<float>? progress = null)
    {
        // With all false, one call runs one step. Steps yielding 0.5 and then 1 give false, false
        // and true over three calls, with progress told 0.5 and 1. The former target is put back
        // at the end, so builds can nest.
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
                    // A failed build also counts as ended, and the scene keeps what was made
                    // before the failure.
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
    public void BirthScene(Scene scene)
    {
        // Takes the objects from the scene itself, since BuildScene removed them from the unborn
        // batch.
        var all = scene.AllObjects();
        Birth(all);
    }

    private void BirthBatch()
    {
        if (unbornBatch.Count == 0)
        {
            return;
        }
        // Copied and cleared before any birth, because the steps run by Birth may build objects
        // and fill the batch anew.
        var batch = unbornBatch.ToArray();
        unbornBatch.Clear();
        var ordered = new List<SceneObject>();
        var inBatch = new HashSet<SceneObject>(batch);
        foreach (var o in batch)
        {
            var parent = o.Transform.Parent?.SceneObject;
            // Only the tops of the batch are expanded. For a batch of P, its child C and a
            // separate X, P brings in P and C, C is skipped, and X brings in itself; otherwise C
            // would be listed twice.
            if (parent is null || !inBatch.Contains(parent))
            {
                o.CollectSubtree(ordered);
            }
        }
        // A subtree can hold objects born earlier, and some may have been removed or belong to a
        // scene that is not live; none of these are born here.
        Birth(ordered.Where(o => !o.Born && !o.Removed && o.Scene.IsLive).ToList());
    }

    private void Birth(List<SceneObject> objects)
    {
        // All are marked born, and their active state worked out, before the first step runs, so a
        // step that reaches another object of the group finds it ready for changes.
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

    public void ProcessRemovals()
    {
        if (delayedDestroys.Count > 0)
        {
            // The small margin makes up for DestroyAt being rounded to a float. A delay of 0.1
            // from time 0 is stored as about 0.1000000015, which a clock at exactly 0.1 would
            // otherwise miss until the next frame.
            var now = Time.ElapsedExact + 1e-6;
            // Runs backwards so that RemoveAt does not skip an entry; objects due in the same
            // frame are therefore queued last added first.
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
            // Each round works on copies, so what the steps destroy goes to the next round. After
            // 64 rounds the rest stays queued for the next call. Objects go first, so a queued
            // component that went with its object is found Removed and skipped.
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

    public void RemoveObject(SceneObject obj)
    {
        if (obj.Removed)
        {
            return;
        }
        var subtree = new List<SceneObject>();
        obj.CollectSubtree(subtree);
        // The whole subtree is disabled before any OnDestroy runs. EffectiveActive goes false
        // first, so a component that enables itself again during OnDisable is turned away by
        // RefreshEnabled.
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
        // Only the top object is unhooked; its descendants stay attached to their removed parents.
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
        // A component whose object was never active had no OnCreate, so it gets no OnDestroy
        // either.
        if (c.Created)
        {
            Call(c, static x => x.OnDestroy(), "OnDestroy");
        }
        // Set after OnDestroy, so the component still exists for the code in that step.
        c.Removed = true;
    }

    /// <summary>Ends every object of a scene that is being left.</summary>
    public void UnloadScene(Scene scene)
    {
        // A copy, because RemoveObject takes each root out of the scene.
        foreach (var root in scene.RootObjects.ToArray())
        {
            RemoveObject(root);
        }
        // From now on BirthBatch passes over objects of this scene that are still waiting to be
        // born.
        scene.IsLive = false;
    }

    /// <summary>Drops a scene that was being built and will not be used.</summary>
    public void DiscardScene(Scene scene)
    {
        // Components never created leave without OnDisable or OnDestroy, as the flags checked on
        // the way show neither step is owed.
        foreach (var root in scene.RootObjects.ToArray())
        {
            RemoveObject(root);
        }
    }
}
