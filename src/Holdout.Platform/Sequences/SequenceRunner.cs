/*
 * Steps iterator routines through the frame loop, each step running until the routine yields its
 * next wait. Start runs the first step before it returns; later steps come from RunFramePhase, or
 * from RunEndOfFramePhase after an end-of-frame wait. Both go through Advance, which runs one step
 * and records on the sequence when it is next due. Stopping clears IsRunning but leaves the entry
 * in the running list, so loops over that list can stop sequences; Compact drops it later.
 */
namespace Holdout.Platform;

/// <summary>Runs the world's timed sequences: started at once, resumed in the frame loop's sequence phase.</summary>
public sealed class SequenceRunner
{
    private readonly World world;
    private List<Sequence> running = [];
    private List<Sequence> spare = [];
    private readonly List<Sequence> endOfFrame = [];

    internal SequenceRunner(World world) => this.world = world;

    /// <summary>
    /// Includes sequences already stopped but not yet dropped by Compact.
    /// </summary>
    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait?> routine)
    {
        var s = new Sequence(owner, routine);
        if (!owner.SceneObject.ActiveInHierarchy || !owner.Exists)
        {
            // A sequence cannot start on an inactive object.
            world.Log.Error($"{owner}: a timed sequence cannot start while its object is inactive.");
            s.IsRunning = false;
            return s;
        }
        running.Add(s);
        Advance(s);
        return s;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running)
        {
            if (s.Owner == owner)
            {
                s.Stop();
            }
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var s in running)
        {
            if (s.Owner.SceneObject == obj)
            {
                s.Stop();
            }
        }
    }

    /// <summary>The frame loop's sequence phase: resumes every sequence whose wait is over.</summary>
    internal void RunFramePhase()
    {
        var clock = world.Time;
        var list = running;
        // Fixed before the loop: a sequence started by a step is appended past n, and since Start
        // has already run its first step, it waits for the next phase.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var s = list[i];
            if (!s.IsRunning)
            {
                continue;
            }
            // An inactive owner ends the sequence rather than pausing it; reactivating the object
            // does not resume it.
            if (!s.Owner.Exists || !s.Owner.SceneObject.ActiveInHierarchy)
            {
                s.Stop();
                continue;
            }
            // The 1e-7 absorbs rounding: a 0.1f wait begun at 0 widens to about 0.1000000015, yet
            // is due at 0.1. End-of-frame waits fall to the false arm, as only the other phase
            // resumes them.
            var due = s.WaitKind switch
            {
                Wait.Kind.Frame => clock.FrameCount >= s.ResumeFrame,
                Wait.Kind.GameSeconds => clock.ElapsedExact >= s.ResumeAt - 1e-7,
                Wait.Kind.RealSeconds => clock.RealElapsedExact >= s.ResumeAt - 1e-7,
                Wait.Kind.Until => Check(s),
                _ => false,
            };
            if (due)
            {
                Advance(s);
            }
        }
        Compact();
    }

    /// <summary>Resumes the sequences that wait for the end of this frame.</summary>
    internal void RunEndOfFramePhase()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }
        // Copied and cleared first, so a step that yields another end-of-frame wait joins the next
        // batch instead of changing the one being looped over.
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var s in batch)
        {
            if (!s.IsRunning)
            {
                continue;
            }
            if (!s.Owner.Exists || !s.Owner.SceneObject.ActiveInHierarchy)
            {
                s.Stop();
                continue;
            }
            Advance(s);
        }
        Compact();
    }

    private bool Check(Sequence s)
    {
        try
        {
            return s.Condition!();
        }
        catch (Exception e)
        {
            world.ReportStepFailure(s.Owner, "a timed sequence's wait condition", e);
            s.Stop();
            return false;
        }
    }

    private void Advance(Sequence s)
    {
        bool more;
        // While this is set, Stop leaves the routine undisposed, because it is still executing.
        s.InStep = true;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            // Cleared before Stop, which would otherwise skip disposing the routine.
            s.InStep = false;
            world.ReportStepFailure(s.Owner, "a timed sequence", e);
            s.Stop();
            return;
        }
        s.InStep = false;
        if (!more || !s.IsRunning)
        {
            // Still marked running means the routine ended by itself; otherwise it was stopped
            // during its step, and the disposal Stop put off happens here.
            if (s.IsRunning)
            {
                s.IsRunning = false;
            }
            else
            {
                s.Routine.Dispose();
            }
            return;
        }
        var w = s.Routine.Current;
        var clock = world.Time;
        if (w is null)
        {
            s.WaitKind = Wait.Kind.Frame;
            // A step in frame 10 resumes in frame 11, even if frame 10's phase is still to come.
            s.ResumeFrame = clock.FrameCount + 1;
            return;
        }
        s.WaitKind = w.What;
        switch (w.What)
        {
            case Wait.Kind.Frame:
                s.ResumeFrame = clock.FrameCount + 1;
                break;
            case Wait.Kind.GameSeconds:
                s.ResumeAt = clock.ElapsedExact + w.Duration;
                break;
            case Wait.Kind.RealSeconds:
                s.ResumeAt = clock.RealElapsedExact + w.Duration;
                break;
            case Wait.Kind.EndOfFrame:
                endOfFrame.Add(s);
                break;
            case Wait.Kind.Until:
                s.Condition = w.Condition;
                break;
        }
    }

    private void Compact()
    {
        var anyStopped = false;
        foreach (var s in running)
        {
            if (!s.IsRunning)
            {
                anyStopped = true;
                break;
            }
        }
        if (!anyStopped)
        {
            return;
        }
        // Survivors keep their start order, and swapping the two lists reuses their storage.
        spare.Clear();
        foreach (var s in running)
        {
            if (s.IsRunning)
            {
                spare.Add(s);
            }
        }
        (running, spare) = (spare, running);
    }
}
