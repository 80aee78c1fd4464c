/*
 * Covers the edges of a component's first frame and of event delivery. One test lets a component
 * make and remove another in the middle of an update, then checks through a journal that the
 * removed one starts only when it is back in play. The other sends contact, trigger and pointer
 * events straight to an object and compares what an enabled and a disabled listener heard.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Core;

public class FirstFrameTests
{
    /// <summary>Runs its action in its first update only, as game code makes and unmakes things mid-frame.</summary>
    private sealed class Once : Component
    {
        public Action? Act { get; set; }

        protected internal override void Update()
        {
            // The action is cleared after it has run, so later frames do nothing.
            Act?.Invoke();
            Act = null;
        }
    }

    /// <summary>
    /// The two names ending in "destroyed" have no way back, and the test uses that ending to stop
    /// early. A new name needs a case in the switch, or it falls to the default and destroys the
    /// component.
    /// </summary>
    public static TheoryData<string> WaysOut => new() { "component disabled", "object deactivated", "object destroyed", "component destroyed" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_component_made_and_taken_out_in_the_same_frame_does_not_start_until_it_is_back(string how)
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        SceneObject? o = null;
        Recorder? r = null;
        world.CreateObject("maker").AddComponent(new Once
        {
            Act = () =>
            {
                // Object and component are made and taken out within one update, so the component
                // is already gone from play before a later pass could start it.
                o = world.CreateObject("o");
                r = o.AddComponent(new Recorder { Journal = journal });
                switch (how)
                {
                    case "component disabled": r.Enabled = false; break;
                    case "object deactivated": o.SetActive(false); break;
                    case "object destroyed": world.Destroy(o); break;
                    default: world.Destroy(r); break;
                }
            },
        });
        for (var i = 0; i < 3; i++)
        {
            world.Step(TestWorld.Frame);
        }
        // Proves that the action ran. Without it, the two checks on the journal would pass just as
        // well if nothing had been made.
        Assert.NotNull(r);
        Assert.DoesNotContain("r.start", journal);
        Assert.DoesNotContain("r.update", journal);

        if (how.EndsWith("destroyed", StringComparison.Ordinal))
        {
            return;
        }
        // Back in play: its start comes first, then its frames.
        journal.Clear();
        if (how == "component disabled")
        {
            r.Enabled = true;
        }
        else
        {
            o!.SetActive(true);
        }
        world.Step(TestWorld.Frame);
        // Other entries, such as enable or fixed steps, are filtered out, so only the order of
        // start before update within this one frame is tested.
        Assert.Equal(["r.start", "r.update"], journal.Where(s => s is "r.start" or "r.update"));
    }

    /// <summary>
    /// Keeps the events in the order they arrive, one text for each callback, so a missing, doubled
    /// or misplaced event changes the list.
    /// </summary>
    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = [];

        protected internal override void OnContactBegin(Contact contact) => Heard.Add("contact begin");
        protected internal override void OnContactStay(Contact contact) => Heard.Add("contact stay");
        protected internal override void OnContactEnd(Contact contact) => Heard.Add("contact end");
        protected internal override void OnTriggerEnter(Collider other) => Heard.Add("trigger enter");
        protected internal override void OnTriggerExit(Collider other) => Heard.Add("trigger exit");
        protected internal override void OnPointerPress() => Heard.Add("pointer press");
        protected internal override void OnPointerDrag() => Heard.Add("pointer drag");
        protected internal override void OnPointerRelease() => Heard.Add("pointer release");
    }

    [Fact]
    public void Contact_trigger_and_pointer_events_reach_only_the_enabled_components_of_an_active_object()
    {
        using var world = TestWorld.Create();
        var o = world.CreateObject("o");
        var collider = o.AddComponent<SphereCollider>();
        var other = world.CreateObject("other").AddComponent<SphereCollider>();
        // Both listeners sit on the same object and differ only in Enabled, so a difference in
        // what they heard comes from that switch.
        var awake = o.AddComponent<Listener>();
        var asleep = o.AddComponent<Listener>();
        asleep.Enabled = false;
        world.Step(TestWorld.Frame);

        // Calls the world's dispatch methods directly, so neither a real collision nor pointer
        // input is needed. The order of the calls here must match the list of expected texts
        // below.
        void SendAll()
        {
            var contact = new Contact(collider, other, Vector3.Zero, Vector3.UnitY);
            foreach (var phase in new[] { ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End })
            {
                world.DispatchContact(o, phase, contact);
            }
            world.DispatchTrigger(o, enter: true, other);
            world.DispatchTrigger(o, enter: false, other);
            foreach (var phase in new[] { PointerPhase.Press, PointerPhase.Drag, PointerPhase.Release })
            {
                world.DispatchPointer(o, phase);
            }
        }

        string[] all = ["contact begin", "contact stay", "contact end", "trigger enter", "trigger exit", "pointer press", "pointer drag", "pointer release"];
        SendAll();
        Assert.Equal(all, awake.Heard);
        Assert.Empty(asleep.Heard);

        // An inactive object hears nothing at all.
        awake.Heard.Clear();
        o.SetActive(false);
        SendAll();
        Assert.Empty(awake.Heard);
        Assert.Empty(asleep.Heard);
    }
}
