/*
 * Pins down the order in which components are created, enabled, started, updated and destroyed.
 * Most tests attach recorders that write "label.step" into a shared journal, step the world, and
 * compare the journal with the expected order. Journals are cleared between phases, so each check
 * sees only what the last action caused. Small private components cause the awkward cases from
 * inside an update: spawning, switching themselves off and on, and destroying another object.
 */
namespace Holdout.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_loaded_scene_runs_every_creation_step_then_every_enable_step_before_any_first_frame_step()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        world.AddScene("s", w =>
        {
            var a = w.CreateObject("a");
            a.AddComponent(new Recorder { Journal = journal, Label = "a" });
            // A child made before c, so the expected a, b, c shows that parents and children share
            // one sequence. Creation finishes for the whole scene before anything is enabled.
            var b = w.CreateObject("b", a.Transform);
            b.AddComponent(new Recorder { Journal = journal, Label = "b" });
            var c = w.CreateObject("c");
            c.AddComponent(new Recorder { Journal = journal, Label = "c" });
        });
        world.Scenes.Load("s");
        // The load is carried out at the end of this frame, after its updates. That is why the
        // journal holds creations and enables but no start until the next step.
        world.Step(TestWorld.Frame);
        Assert.Equal(["a.create", "b.create", "c.create", "a.enable", "b.enable", "c.enable"], journal);

        journal.Clear();
        world.Step(TestWorld.Frame);
        Assert.Equal(["a.start", "b.start", "c.start"], journal.Take(3));
        // Together with the line above, this shows that a starts once and that no update slips in
        // before the three starts.
        Assert.DoesNotContain("a.start", journal.Skip(3));
    }

    [Fact]
    public void Activating_an_inactive_object_for_the_first_time_runs_its_creation_and_enable_steps_at_once()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var o = world.CreateObject("o");
        o.SetActive(false);
        var child = world.CreateObject("child", o.Transform);
        // The child's recorder is attached before the parent's, yet the parent comes first on
        // activation: the order follows the hierarchy and not the order of adding.
        child.AddComponent(new Recorder { Journal = journal, Label = "child" });
        o.AddComponent(new Recorder { Journal = journal, Label = "o" });
        world.Run(3);
        Assert.Empty(journal);

        o.SetActive(true);
        Assert.Equal(["o.create", "child.create", "o.enable", "child.enable"], journal);

        // A second round trip enables again but does not create again, so o.enable stands at 2 and
        // o.create at 1.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(2, journal.Count(s => s == "o.enable"));
        Assert.Single(journal, s => s == "o.create");
    }

    [Fact]
    public void Disposing_the_world_ends_the_running_scene_then_the_kept_objects_and_never_destroys_what_was_never_created()
    {
        var journal = new List<string>();
        var world = TestWorld.Create();
        world.AddScene("s", w =>
        {
            w.CreateObject("scene").AddComponent(new Recorder { Journal = journal, Label = "scene" });
            var asleep = w.CreateObject("asleep");
            // Deactivated before its component is added, so that component is never created and
            // must leave no disable or destroy behind.
            asleep.SetActive(false);
            asleep.AddComponent(new Recorder { Journal = journal, Label = "asleep" });
        });
        var kept = world.CreateObject("kept");
        kept.AddComponent(new Recorder { Journal = journal, Label = "kept" });
        world.Scenes.KeepAcrossLoads(kept);
        world.Scenes.Load("s");
        world.Run(2);
        journal.Clear();
        // Made after the first world, so it becomes the current one. Disposing the older world
        // must not take that place away.
        using var other = TestWorld.Create();

        world.Dispose();
        Assert.Equal(["scene.disable", "scene.destroy", "kept.disable", "kept.destroy"], journal);
        Assert.Same(other, World.Current);
        // A second Dispose does nothing, so the journal stays at 4 entries.
        world.Dispose();
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_or_fixed_step_even_for_objects_made_mid_frame()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        world.CreateObject("spawner").AddComponent(new SpawnOnUpdate(journal));
        world.Step(0.02f);
        world.Step(0.02f);
        // The spawner and its child share the frames, so only the child's entries are taken. The
        // first three must be create, enable and start, whatever update or fixed step follows.
        var firstOfChild = journal.Where(s => s.StartsWith("child.", StringComparison.Ordinal)).ToList();
        Assert.Equal("child.create", firstOfChild[0]);
        Assert.Equal("child.enable", firstOfChild[1]);
        Assert.Equal("child.start", firstOfChild[2]);
        Assert.Single(firstOfChild, s => s == "child.start");
    }

    [Fact]
    public void A_component_switched_off_and_on_during_its_update_is_stepped_once_that_frame_and_once_each_frame_after()
    {
        using var world = TestWorld.Create();
        var blinker = world.CreateObject("blinker").AddComponent<BlinksInUpdate>();
        world.Step(TestWorld.Frame);
        // Switching on again during the running pass must not put the component back into that
        // pass, or this would be 2. Three more frames then give 1 + 3 = 4.
        Assert.Equal(1, blinker.Updates);
        world.Run(3);
        Assert.Equal(4, blinker.Updates);
    }

    private sealed class BlinksInUpdate : Component
    {
        public int Updates { get; private set; }

        protected internal override void Update()
        {
            // Toggles only in the first update; later ones just count.
            if (++Updates == 1)
            {
                Enabled = false;
                Enabled = true;
            }
        }
    }

    private sealed class SpawnOnUpdate(List<string> journal) : Component
    {
        /// <summary>
        /// Set before the child is made, so exactly one child is spawned however many frames run.
        /// </summary>
        private bool done;

        protected internal override void Update()
        {
            if (done)
            {
                return;
            }
            done = true;
            World.CreateObject("child").AddComponent(new Recorder { Journal = journal, Label = "child" });
        }
    }

    [Fact]
    public void A_destroyed_object_still_exists_until_the_end_of_its_frame()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var o = world.CreateObject("o");
        o.Tag = "Enemy";
        o.AddComponent(new Recorder { Journal = journal, Label = "o" });
        var probe = world.CreateObject("probe").AddComponent(new DestroyAndLook(o));
        world.Step(TestWorld.Frame);
        // In this second frame the probe finds its target gone and returns early, which leaves the
        // flag from the first frame untouched.
        world.Step(TestWorld.Frame);
        Assert.True(probe.SawItAfterDestroy);
        Assert.False(o.Exists);
        Assert.Null(world.FindWithTag("Enemy"));
        Assert.Equal(["o.disable", "o.destroy"], journal.TakeLast(2));
    }

    private sealed class DestroyAndLook(SceneObject target) : Component
    {
        public bool SawItAfterDestroy;

        protected internal override void Update()
        {
            if (!target.Exists)
            {
                return;
            }
            Destroy(target);
            // True only if the target, already marked for destruction, both exists and can still
            // be found by its tag within the same update.
            SawItAfterDestroy = target.Exists && World.FindWithTag("Enemy") == target;
        }
    }

    [Fact]
    public void A_delayed_destroy_waits_for_game_time()
    {
        using var world = TestWorld.Create();
        var o = world.CreateObject("o");
        world.Destroy(o, 1f);
        // 0.9 s of the 1 s delay. The frames at scale 0 add nothing, and the last 0.2 s brings
        // game time to 1.1 s, past the delay.
        world.RunFor(0.9f);
        Assert.True(o.Exists);
        world.Time.Scale = 0f;
        world.Run(200);
        Assert.True(o.Exists);
        world.Time.Scale = 1f;
        world.RunFor(0.2f);
        Assert.False(o.Exists);
    }

    [Fact]
    public void Disabling_a_component_stops_its_steps_and_enabling_it_does_not_start_it_again()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var r = world.CreateObject("o").AddComponent(new Recorder { Journal = journal });
        world.Run(2);
        r.Enabled = false;
        journal.Clear();
        world.Run(3);
        Assert.Empty(journal);
        r.Enabled = true;
        world.Run(1);
        // Fixed steps follow the clock and may or may not fall into one frame, so they are left
        // out. The missing r.start shows that enabling does not start the component twice.
        Assert.Equal(["r.enable", "r.update"], journal.Where(s => s != "r.fixed"));
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        using var world = TestWorld.Create();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        var atRoot = root.AddComponent<Marker>();
        var atLeaf = leaf.AddComponent<Marker>();
        // The search upwards begins at the object itself, so the leaf finds its own marker and not
        // the root's. From mid, which has none, it climbs to the root.
        Assert.Same(atLeaf, leaf.GetComponentInParent<Marker>());
        Assert.Same(atRoot, mid.GetComponentInParent<Marker>());
        Assert.Same(atLeaf, mid.GetComponentInChildren<Marker>());
        leaf.SetActive(false);
        // An inactive leaf is skipped unless the caller asks for inactive objects too.
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Same(atLeaf, mid.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);
    }

    /// <summary>
    /// Defines no steps at all, so it serves both as something to search for and as a component
    /// with nothing to run.
    /// </summary>
    private sealed class Marker : Component;

    [Fact]
    public void Components_that_define_no_frame_step_are_not_walked()
    {
        using var world = TestWorld.Create();
        for (var i = 0; i < 10; i++)
        {
            world.CreateObject("idle").AddComponent<Marker>();
        }
        world.CreateObject("busy").AddComponent(new Recorder());
        world.Run(2);
        // Ten markers and one recorder exist, but only the recorder defines an update and a fixed
        // step, so each count is 1.
        Assert.Equal(1, world.UpdateCount);
        Assert.Equal(1, world.FixedUpdateCount);
    }
}
