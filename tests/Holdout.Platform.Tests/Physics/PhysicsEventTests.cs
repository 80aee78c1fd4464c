/*
 * Checks which begin, stay, end, enter and exit events the physics sends, how often and in which
 * order. Helpers build kinematic spheres and static boxes whose recorders share one journal of
 * lines such as "zone.enter:mover", the hearer first and the other object last. The tests run a
 * fixed number of steps, change something and compare the journal, some clearing it in between to
 * look at one phase alone. The later class does the same for colliders under a parent's body and
 * for listeners that change the world from inside an event.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Physics;

public class PhysicsEventTests
{
    /// <summary>
    /// Fifty steps make a second, so distances and event counts can be worked out by hand.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Makes a sphere that gravity leaves alone and that moves only by its velocity or by game
    /// code, so a test knows where it is at each step.
    /// </summary>
    private static SceneObject Kinematic(World w, string name, Vector3 at, List<string> journal, float radius = 0.5f)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent(new SphereCollider { Radius = radius });
        o.AddComponent(new RigidBody { IsKinematic = true });
        o.AddComponent(new ContactRecorder { Journal = journal });
        return o;
    }

    /// <summary>
    /// Without a body the box counts as static. It sends events with moving colliders but, as a
    /// later test shows, none with other static ones.
    /// </summary>
    private static SceneObject StaticBox(World w, string name, Vector3 at, Vector3 size, List<string> journal, bool trigger = false)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        o.AddComponent(new ContactRecorder { Journal = journal });
        return o;
    }

    [Fact]
    public void A_kinematic_body_passing_through_a_static_trigger_twice_enters_and_exits_exactly_twice()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        StaticBox(world, "zone", Vector3.Zero, new Vector3(2, 2, 2), journal, trigger: true);
        var mover = Kinematic(world, "mover", new Vector3(-4, 0, 0), journal);
        var rb = mover.GetComponent<RigidBody>()!;
        // Crosses from -4 to 4 in two seconds. The zone reaches to 1 and the mover's radius is
        // 0.5, so they overlap between -1.5 and 1.5 and are well apart at both ends.
        rb.Velocity = new Vector3(4, 0, 0);
        world.RunFor(2f, Step);
        rb.Velocity = new Vector3(-4, 0, 0);
        world.RunFor(2f, Step);

        Assert.Equal(2, journal.Count(s => s == "zone.enter:mover"));
        Assert.Equal(2, journal.Count(s => s == "mover.enter:zone"));
        Assert.Equal(2, journal.Count(s => s == "zone.exit:mover"));
        // A trigger reports enter and exit only; a begin here would mean the pair was also handled
        // as a solid contact.
        Assert.DoesNotContain(journal, s => s.Contains(".begin", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("grown")]
    [InlineData("huge")]
    public void A_static_trigger_changed_by_game_code_is_entered_and_left_by_a_body_standing_still(string how)
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        // A kinematic body at rest, and a static zone off to the side that then comes over it and goes again.
        Kinematic(world, "mover", Vector3.Zero, journal);
        var zone = StaticBox(world, "zone", new Vector3(6, 0, 0), new Vector3(2, 2, 2), journal, trigger: true);
        var box = zone.GetComponent<BoxCollider>()!;
        world.RunFor(0.2f, Step);
        // The zone starts at x = 5 to 7, clear of the mover, so what follows comes from the change
        // alone.
        Assert.Empty(journal);
        void Change(bool over)
        {
            switch (how)
            {
                case "moved":
                    zone.Transform.Position = over ? Vector3.Zero : new Vector3(6, 0, 0);
                    break;
                case "grown":
                    box.Size = over ? new Vector3(14, 2, 2) : new Vector3(2, 2, 2);
                    // The centre stays at 6, so a width of 14 reaches from -1 to 13 and covers the
                    // mover at the origin.
                    break;
                default:
                    // So wide it is no longer bucketed but tested against every moving collider.
                    box.Size = over ? new Vector3(2000, 2, 2000) : new Vector3(2, 2, 2);
                    break;
            }
        }
        Change(over: true);
        world.RunFor(0.2f, Step);
        // Nothing but the static side changed, yet both sides must hear it. The mover was created
        // first and is expected first.
        Assert.Equal(["mover.enter:zone", "zone.enter:mover"], journal);
        Change(over: false);
        world.RunFor(0.2f, Step);
        // The journal was not cleared, so this holds the whole story and would show any repeated
        // entry.
        Assert.Equal(["mover.enter:zone", "zone.enter:mover", "mover.exit:zone", "zone.exit:mover"], journal);
    }

    [Theory]
    [InlineData("mover steps")]
    [InlineData("zone grows")]
    public void A_change_inside_the_boxes_of_a_still_pair_is_seen(string how)
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        // A round static zone and a body in the corner of its box but clear of the zone itself:
        // their boxes overlap all along, so only the exact test tells them apart.
        var zone = world.CreateObject("zone");
        var sphere = zone.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        zone.AddComponent(new ContactRecorder { Journal = journal });
        // The corner lies about 1.2 from the middle, more than the two radii of 1 and 0.1
        // together, while the mover's box ends at 0.95, inside the zone's box that ends at 1.
        var corner = new Vector3(0.85f, 0f, 0.85f);
        var mover = Kinematic(world, "mover", corner, journal, radius: 0.1f);
        world.RunFor(0.2f, Step);
        Assert.Empty(journal);
        void Change(bool inside)
        {
            if (how == "mover steps")
            {
                // Halfway in, the distance is about 0.6, well inside the radius of 1.
                mover.Transform.Position = inside ? corner * 0.5f : corner;
            }
            else
            {
                // With a radius of 1.5 the pair touches at any distance below 1.6, so the still
                // mover at 1.2 is now inside.
                sphere.Radius = inside ? 1.5f : 1f;
            }
        }
        Change(inside: true);
        world.RunFor(0.2f, Step);
        // Sorted before comparing, so this test fixes which events come but not which side hears
        // first.
        Assert.Equal(["mover.enter:zone", "zone.enter:mover"], journal.Order());
        Change(inside: false);
        world.RunFor(0.2f, Step);
        Assert.Equal(["mover.enter:zone", "mover.exit:zone", "zone.enter:mover", "zone.exit:mover"], journal.Order());
    }

    [Fact]
    public void A_kinematic_body_entering_a_kinematic_trigger_enters_once_and_exits_once()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var zone = Kinematic(world, "zone", Vector3.Zero, journal, radius: 1f);
        // Set before the first step, so the pair never counts as a solid contact.
        zone.GetComponent<SphereCollider>()!.IsTrigger = true;
        var mover = Kinematic(world, "mover", new Vector3(-4, 0, 0), journal);
        // Three seconds at 3 units a second lead from -4 to 5, through the zone and out on the far
        // side.
        mover.GetComponent<RigidBody>()!.Velocity = new Vector3(3, 0, 0);
        world.RunFor(3f, Step);

        Assert.Equal(["zone.enter:mover", "mover.enter:zone", "zone.exit:mover", "mover.exit:zone"], journal);
    }

    [Fact]
    public void Triggers_on_a_huge_ground_and_next_to_objects_parked_far_away_still_enter_once()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        // A single object this far off stretches the span of the scene enormously; the pair near
        // the origin must still be found.
        StaticBox(world, "parked", new Vector3(100_000, 0, -100_000), Vector3.One, journal);
        var huge = StaticBox(world, "huge", new Vector3(0, -0.5f, 0), new Vector3(2000, 1, 2000), journal, trigger: true);
        var mover = Kinematic(world, "mover", new Vector3(0, 2, 0), journal);
        // Sinks from 2 to 0 in the second and reaches the ground's top at 0 with its lower edge
        // when the centre is at 0.5. It never leaves, so one enter is expected.
        mover.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -2, 0);
        world.RunFor(1f, Step);
        Assert.Equal(1, journal.Count(s => s == "huge.enter:mover"));
        Assert.Equal(1, journal.Count(s => s == "mover.enter:huge"));
        Assert.True(huge.Exists);
    }

    [Fact]
    public void A_contact_lasts_every_step_while_touching_and_ends_when_the_bodies_part()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        StaticBox(world, "wall", Vector3.Zero, new Vector3(1, 1, 1), journal);
        // The half widths add up to 1, so at 0.9 the shapes overlap by 0.1 from the first step on.
        var mover = Kinematic(world, "mover", new Vector3(0.9f, 0, 0), journal);
        world.Run(1, Step);
        // The step that finds the pair sends only the begin; the first stay comes with the step
        // after it.
        Assert.Equal(["wall.begin:mover", "mover.begin:wall"], journal);

        journal.Clear();
        world.Run(10, Step);
        Assert.Equal(10, journal.Count(s => s == "wall.stay:mover"));
        Assert.Equal(10, journal.Count(s => s == "mover.stay:wall"));

        journal.Clear();
        // Ten steps at 5 units a second add one unit, from 0.9 to 1.9, well past the distance of 1
        // at which they part.
        mover.GetComponent<RigidBody>()!.Velocity = new Vector3(5, 0, 0);
        world.Run(10, Step);
        Assert.Equal(1, journal.Count(s => s == "wall.end:mover"));
        Assert.Equal(1, journal.Count(s => s == "mover.end:wall"));
    }

    [Fact]
    public void A_contact_point_lies_between_the_shapes_and_its_normal_points_towards_the_receiver()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var wall = StaticBox(world, "wall", Vector3.Zero, new Vector3(1, 1, 1), journal);
        Kinematic(world, "mover", new Vector3(0.99f, 0, 0), journal);
        world.Run(1, Step);
        var c = wall.GetComponent<ContactRecorder>()!.Contacts.Single();
        Assert.Equal("mover", c.OtherObject.Name);
        // The wall ends at 0.5 and the mover begins at 0.49, so the point must lie close to 0.5.
        Assert.InRange(c.Point.X, 0.45f, 0.55f);
        // The wall hears this contact and lies on the mover's negative x side, so its normal
        // points that way.
        Assert.True(c.Normal.X < -0.9f, $"normal {c.Normal}");
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_contact_ends_when_one_side_is_switched_off_or_destroyed(string how)
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        StaticBox(world, "wall", Vector3.Zero, new Vector3(1, 1, 1), journal);
        var mover = Kinematic(world, "mover", new Vector3(0.9f, 0, 0), journal);
        // Establishes the contact first; clearing the journal then leaves only what the switch-off
        // causes.
        world.Run(3, Step);
        journal.Clear();
        switch (how)
        {
            case "disable":
                // Only the collider goes off. The object and its recorder stay on, unlike in the
                // other two cases.
                mover.GetComponent<SphereCollider>()!.Enabled = false;
                break;
            case "deactivate":
                mover.SetActive(false);
                break;
            default:
                world.Destroy(mover);
                break;
        }
        world.Run(3, Step);
        Assert.Equal(1, journal.Count(s => s == "wall.end:mover"));
        // A destroyed object lasts to the end of its frame; nothing touches it after the end.
        var end = journal.IndexOf("wall.end:mover");
        Assert.DoesNotContain(journal.Skip(end), s => s.Contains("stay", StringComparison.Ordinal));
        if (how == "disable")
        {
            // Its scripts are still on: they hear the end too.
            Assert.Equal(1, journal.Count(s => s == "mover.end:wall"));
        }
    }

    [Fact]
    public void A_trigger_exit_is_delivered_when_the_trigger_is_switched_off_while_occupied()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var zone = StaticBox(world, "zone", Vector3.Zero, new Vector3(2, 2, 2), journal, trigger: true);
        Kinematic(world, "mover", Vector3.Zero, journal);
        world.Run(2, Step);
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        // The mover has not moved, so the exit can only come from the zone going off.
        world.Run(2, Step);
        zone.GetComponent<BoxCollider>()!.Enabled = true;
        // Switched on around a mover already inside, the zone counts as entered anew.
        world.Run(2, Step);
        Assert.Equal(["zone.enter:mover", "mover.enter:zone", "zone.exit:mover", "mover.exit:zone", "zone.enter:mover", "mover.enter:zone"], journal);
    }

    [Fact]
    public void Static_colliders_make_no_events_with_each_other_and_ignored_layers_make_none_at_all()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        StaticBox(world, "a", Vector3.Zero, Vector3.One, journal);
        // Overlaps the first box by half its width, so only their both being static explains the
        // silence.
        StaticBox(world, "b", new Vector3(0.5f, 0, 0), Vector3.One, journal);
        world.Physics.IgnoreLayerCollision(3, 4);
        var k = Kinematic(world, "k", new Vector3(0, 3, 0), journal);
        // The layers are given before the first step, so the pair is never tested on its default
        // layers.
        k.Layer = 3;
        var t = StaticBox(world, "t", new Vector3(0, 3, 0), Vector3.One, journal, trigger: true);
        t.Layer = 4;
        world.Run(5, Step);
        Assert.Empty(journal);
        // Asked with the layers the other way round: the setting holds for the pair, not for one
        // direction.
        Assert.True(world.Physics.GetIgnoreLayerCollision(4, 3));
    }

    [Fact]
    public void Destroying_the_object_at_its_first_contact_removes_it_and_gives_one_begin_only()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        StaticBox(world, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), journal);
        var ball = world.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent(new SphereCollider { Radius = 0.2f });
        ball.AddComponent(new RigidBody { Mass = 0.5f });
        var d = ball.AddComponent(new DestroyOnFirstContact());
        world.RunFor(2f);
        Assert.False(ball.Exists);
        // The component can still be read after its object is gone, so its own count can be
        // checked.
        Assert.Equal(1, d.Begins);
        Assert.Equal(1, journal.Count(s => s == "ground.begin:ball"));
        // The ground outlives the ball and must still hear the end, or its count of touching
        // objects would never come back down.
        Assert.Equal(1, journal.Count(s => s == "ground.end:ball"));
    }

    [Fact]
    public void The_same_inputs_give_the_same_events_and_positions_in_every_run()
    {
        // Returns plain lists of names and positions, so they can be compared after the world has
        // been disposed.
        static (List<string>, List<Vector3>) Run()
        {
            using var world = TestWorld.Create();
            var journal = new List<string>();
            StaticBox(world, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), journal);
            var balls = new List<SceneObject>();
            for (var i = 0; i < 12; i++)
            {
                var b = world.CreateObject($"b{i}");
                // Four to a row and ever higher: ball 5 starts at (0.7, 4, 0.7). The spacing of
                // 0.7 is less than the diameter of 0.8, so balls settling side by side push one
                // another.
                b.Transform.Position = new Vector3(i % 4 * 0.7f, 1 + i * 0.6f, i / 4 * 0.7f);
                b.AddComponent(new SphereCollider { Radius = 0.4f, Bounciness = 0.3f });
                b.AddComponent(new RigidBody { Mass = 1f });
                b.AddComponent(new ContactRecorder { Journal = journal });
                balls.Add(b);
            }
            world.RunFor(3f);
            return (journal, balls.Select(b => b.Transform.Position).ToList());
        }
        var (j1, p1) = Run();
        var (j2, p2) = Run();
        // Both the order of the events and the exact positions must match, with no tolerance.
        Assert.Equal(j1, j2);
        Assert.Equal(p1, p2);
    }
}

/// <summary>
/// Checks how colliders belong to the body above them, and what happens when an event handler
/// switches off, moves or destroys things while events are still being handed out.
/// </summary>
public class PhysicsHierarchyTests
{
    private const float Step = 0.02f;

    [Fact]
    public void A_trigger_on_a_child_of_a_kinematic_body_is_entered_once_each_time_it_is_switched_on()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var zombie = world.CreateObject("zombie");
        zombie.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        zombie.AddComponent(new RigidBody { IsKinematic = true });
        var hitbox = world.CreateObject("hitbox", zombie.Transform);
        hitbox.Transform.LocalPosition = new Vector3(0, 1, 0.8f);
        // Starts switched off. Its far side reaches z = 1.1 and the fighter's capsule begins at
        // 0.9, so they overlap as soon as it is on.
        var box = hitbox.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f), IsTrigger = true, Enabled = false });
        hitbox.AddComponent(new ContactRecorder { Journal = journal });
        var fighter = world.CreateObject("fighter");
        fighter.Transform.Position = new Vector3(0, 0, 1.3f);
        fighter.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        fighter.AddComponent(new RigidBody { IsKinematic = true });

        world.Run(3, Step);
        Assert.Empty(journal);
        for (var round = 0; round < 3; round++)
        {
            box.Enabled = true;
            // Ten steps inside must still give a single enter for the round.
            world.Run(10, Step);
            Assert.Same(zombie.GetComponent<RigidBody>(), box.AttachedRigidBody);
            box.Enabled = false;
            // The steps with the trigger off let its exit arrive before the next round switches it
            // on again.
            world.Run(3, Step);
        }
        Assert.Equal(3, journal.Count(s => s == "hitbox.enter:fighter"));
        Assert.Equal(3, journal.Count(s => s == "hitbox.exit:fighter"));
        // The body and its own trigger never meet.
        Assert.DoesNotContain(journal, s => s.Contains("zombie", StringComparison.Ordinal));
    }

    [Fact]
    public void A_collider_moved_under_another_body_moves_with_that_body()
    {
        using var world = TestWorld.Create();
        var a = world.CreateObject("a");
        var ra = a.AddComponent(new RigidBody { IsKinematic = true });
        var b = world.CreateObject("b");
        b.Transform.Position = new Vector3(10, 0, 0);
        var rbB = b.AddComponent(new RigidBody { IsKinematic = true });
        var part = world.CreateObject("part", a.Transform);
        var col = part.AddComponent(new SphereCollider());
        world.Run(2, Step);
        Assert.Same(ra, col.AttachedRigidBody);
        // With keepWorld false the part keeps its local place of zero and so jumps to the new
        // parent at x = 10.
        part.Transform.SetParent(b.Transform, keepWorld: false);
        rbB.Velocity = new Vector3(0, 0, 1);
        // One second at one unit a second brings the new parent, and the part with it, to z = 1,
        // where the ray looks for it.
        world.RunFor(1f, Step);
        Assert.Same(rbB, col.AttachedRigidBody);
        Assert.True(world.Physics.Raycast(new Vector3(10, 5, 1), -Vector3.UnitY, out var hit));
        Assert.Same(col, hit.Collider);
        // The first body has no collider of its own, so a hit here could only be the part found at
        // its old place.
        Assert.False(world.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_both_hear_the_contact()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var pusher = world.CreateObject("pusher");
        pusher.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        var rb = pusher.AddComponent(new RigidBody { IsKinematic = true });
        pusher.AddComponent(new ContactRecorder { Journal = journal });
        var crate = world.CreateObject("crate");
        crate.Transform.Position = new Vector3(2, 0, 0);
        crate.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        crate.AddComponent(new RigidBody { Mass = 1f, UseGravity = false });
        crate.AddComponent(new ContactRecorder { Journal = journal });
        // The faces are one unit apart, so they meet after half a second. The pusher ends at 4,
        // and the crate, starting at 2, must have been driven past 3.
        rb.Velocity = new Vector3(2, 0, 0);
        world.RunFor(2f, Step);
        Assert.True(crate.Transform.Position.X > 3f, $"crate at {crate.Transform.Position}");
        Assert.Contains("pusher.begin:crate", journal);
        Assert.Contains("crate.begin:pusher", journal);
    }

    [Fact]
    public void Switching_a_trigger_off_inside_its_own_enter_step_drops_the_other_entries_of_that_step()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var zone = world.CreateObject("zone");
        zone.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
        zone.AddComponent(new OffOnEnter { Journal = journal });
        for (var i = 0; i < 2; i++)
        {
            var m = world.CreateObject($"m{i}");
            // Both lie inside the four-unit zone and 0.5 apart, so they enter it in the same step
            // without touching each other.
            m.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            m.AddComponent(new SphereCollider { Radius = 0.2f });
            m.AddComponent(new RigidBody { IsKinematic = true });
        }
        world.Run(3, Step);
        // The entry of m1 is dropped, and having never entered it gets no exit either; m0 was told
        // of its entry and so still hears the exit.
        Assert.Equal(["zone.enter:m0", "zone.exit:m0"], journal);
    }

    [Fact]
    public void Moving_and_destroying_objects_inside_contact_steps_is_safe_and_takes_effect_at_the_next_step()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var pad = world.CreateObject("pad");
        pad.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true });
        pad.AddComponent(new TeleportOnEnter { Journal = journal });
        var movers = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var m = world.CreateObject($"m{i}");
            // Places them at -1, 0 and 1, all within the pad, which reaches from -2 to 2, so the
            // three arrive in one step.
            m.Transform.Position = new Vector3(i - 1, 0, 0);
            m.AddComponent(new SphereCollider { Radius = 0.3f });
            m.AddComponent(new RigidBody { IsKinematic = true });
            movers.Add(m);
        }
        world.Run(5, Step);
        // The destroyed one leaves at the end of the frame; its exit comes first in the next step.
        Assert.Equal(["enter:m0", "enter:m1", "enter:m2", "exit:m1", "exit:m0", "exit:m2"], journal);
        // The places 50 and 52 show which arrival each was: the second took a number too, but was
        // destroyed instead of moved.
        Assert.Equal(new Vector3(50, 0, 0), movers[0].Transform.Position);
        Assert.False(movers[1].Exists);
        Assert.Equal(new Vector3(52, 0, 0), movers[2].Transform.Position);
    }

    /// <summary>Sends the first and third arrivals far away and destroys the second.</summary>
    private sealed class TeleportOnEnter : Component
    {
        public List<string> Journal { get; set; } = [];
        /// <summary>
        /// Arrivals so far, kept across events, as what is done depends on the order in which they
        /// come.
        /// </summary>
        private int count;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Journal.Add($"enter:{other.SceneObject.Name}");
            // Tests the value before the increase: the first arrival sees 0, the second 1, the
            // third 2. Below, count is already one higher, so the first goes to 50 + 1 - 1 = 50
            // and the third to 52.
            if (count++ == 1)
            {
                Destroy(other.SceneObject);
            }
            else
            {
                other.Transform.Position = new Vector3(50 + count - 1, 0, 0);
            }
        }

        protected internal override void OnTriggerExit(Collider other) => Journal.Add($"exit:{other.SceneObject.Name}");
    }

    /// <summary>
    /// Switches its own trigger off from inside the enter event and stays on itself, so it can
    /// still hear the exit that follows.
    /// </summary>
    private sealed class OffOnEnter : Component
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void OnTriggerEnter(Collider other)
        {
            Journal.Add($"{Name}.enter:{other.SceneObject.Name}");
            GetComponent<BoxCollider>()!.Enabled = false;
        }

        protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Name}.exit:{other.SceneObject.Name}");
    }
}
