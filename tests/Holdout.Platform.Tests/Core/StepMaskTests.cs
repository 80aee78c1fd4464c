namespace Holdout.Platform.Tests.Core;

/// <summary>The frame calls a step only on component types that override it: which ones do is read once per type.</summary>
public class StepMaskTests
{
    private sealed class Plain : Component;

    private class Walker : Component
    {
        protected internal override void Update() { }
        protected internal override void OnTriggerExit(Collider other) { }
    }

    // Inherits its steps, declares none of its own.
    private sealed class Runner : Walker;

    // A step of the same name that hides the platform's instead of overriding it is never called by the frame.
    private sealed class Hider : Component
    {
        public new void Update() { }
        public new void FixedUpdate() { }
    }

    // An override beside a method of the same name with other parameters.
    private sealed class Overloaded : Component
    {
        protected internal override void FixedUpdate() { }
        public void FixedUpdate(int times) => _ = times;
        protected internal override void OnContactStay(Contact contact) { }
        protected internal override void OnIkPass(int layer) { }
    }

    private sealed class Pointed : Component
    {
        protected internal override void Start() { }
        protected internal override void LateUpdate() { }
        protected internal override void OnPointerRelease() { }
    }

    public static TheoryData<Func<Component>, int> Types => new()
    {
        { () => new Plain(), (int)StepMask.None },
        { () => new Walker(), (int)(StepMask.Update | StepMask.Triggers) },
        { () => new Runner(), (int)(StepMask.Update | StepMask.Triggers) },
        { () => new Hider(), (int)StepMask.None },
        { () => new Overloaded(), (int)(StepMask.FixedUpdate | StepMask.Contacts | StepMask.IkPass) },
        { () => new Pointed(), (int)(StepMask.Start | StepMask.LateUpdate | StepMask.Pointer) },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void A_type_counts_the_steps_it_or_a_base_overrides_and_no_others(Func<Component> make, int steps)
    {
        Assert.Equal((StepMask)steps, StepMasks.Of(make()));
        // Read again from the type's cache: the same.
        Assert.Equal((StepMask)steps, StepMasks.Of(make()));
    }
}
