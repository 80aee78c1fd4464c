/*
 * Routes a contact, trigger or pointer event to the matching step methods of one object's own
 * components. The three dispatch methods share one shape: walk the target's component list in
 * order, filter by step mask and enabled state, then call the method the phase or flag selects. An
 * exception goes to ReportStepFailure, which passes it to Lifecycle. Nothing is stored between
 * calls, so the caller decides the order of phases.
 */
namespace Holdout.Platform;

public enum ContactPhase
{
    Begin,
    Stay,
    End,
}

public enum PointerPhase
{
    Press,
    Drag,
    Release,
}

/// <summary>
/// Hands the facilities' events to the components of one object: only enabled components that take
/// that kind of step, those present when the dispatch began, each fault logged and the rest served.
/// </summary>
public sealed partial class World
{
    public void DispatchContact(SceneObject target, ContactPhase phase, in Contact contact)
    {
        var comps = target.Components;
        // Caps the walk at the starting count, while the loop also rechecks the live count because
        // a handler may change the list. With three components, one added at index 3 waits for the
        // next dispatch; if the list shrinks to two, the loop ends before reading index 2.
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            // Tested at each component's turn, so one that an earlier handler has just disabled is
            // skipped.
            if ((c.StepKinds & StepMask.Contacts) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }
            // The try sits inside the loop so that, once ReportStepFailure returns, the next
            // component still gets its call; if it throws, the walk ends there.
            try
            {
                switch (phase)
                {
                    case ContactPhase.Begin:
                        c.OnContactBegin(contact);
                        break;
                    case ContactPhase.Stay:
                        c.OnContactStay(contact);
                        break;
                    default:
                        c.OnContactEnd(contact);
                        break;
                }
            }
            catch (Exception e)
            {
                // Repeats the mapping of the switch above, default included; change both together
                // or the report names the wrong step.
                ReportStepFailure(c, phase switch { ContactPhase.Begin => "OnContactBegin", ContactPhase.Stay => "OnContactStay", _ => "OnContactEnd" }, e);
            }
        }
    }

    public void DispatchTrigger(SceneObject target, bool enter, Collider other)
    {
        var comps = target.Components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.StepKinds & StepMask.Triggers) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    c.OnTriggerEnter(other);
                }
                else
                {
                    c.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                ReportStepFailure(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
        }
    }

    public void DispatchPointer(SceneObject target, PointerPhase phase)
    {
        var comps = target.Components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.StepKinds & StepMask.Pointer) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (phase)
                {
                    case PointerPhase.Press:
                        c.OnPointerPress();
                        break;
                    case PointerPhase.Drag:
                        c.OnPointerDrag();
                        break;
                    // Takes Release and any value outside the enum.
                    default:
                        c.OnPointerRelease();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportStepFailure(c, phase switch { PointerPhase.Press => "OnPointerPress", PointerPhase.Drag => "OnPointerDrag", _ => "OnPointerRelease" }, e);
            }
        }
    }
}
