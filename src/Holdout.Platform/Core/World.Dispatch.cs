namespace Holdout.Platform;

public enum ContactPhase
{
    Begin,
    Stay,
    End,
}

public sealed partial class World
{
    /// <summary>Hands a contact step to every enabled component of <paramref name="target"/> that takes contacts.</summary>
    public void DispatchContact(SceneObject target, ContactPhase phase, in Contact contact)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.StepKinds & StepMask.Contacts) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }
            var copy = contact;
            switch (phase)
            {
                case ContactPhase.Begin:
                    Call(c, x => x.OnContactBegin(copy), "OnContactBegin");
                    break;
                case ContactPhase.Stay:
                    Call(c, x => x.OnContactStay(copy), "OnContactStay");
                    break;
                default:
                    Call(c, x => x.OnContactEnd(copy), "OnContactEnd");
                    break;
            }
        }
    }

    /// <summary>Hands a trigger entry or exit to every enabled component of <paramref name="target"/> that takes them.</summary>
    public void DispatchTrigger(SceneObject target, bool enter, Collider other)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.StepKinds & StepMask.Triggers) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }
            if (enter)
            {
                Call(c, x => x.OnTriggerEnter(other), "OnTriggerEnter");
            }
            else
            {
                Call(c, x => x.OnTriggerExit(other), "OnTriggerExit");
            }
        }
    }
}
