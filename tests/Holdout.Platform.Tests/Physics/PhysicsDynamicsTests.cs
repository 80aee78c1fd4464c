/*
 * Steps small physics scenes and checks where bodies end up and what rays and listeners then
 * report. The tests cover falling, bouncing and pushing, kinematic motion and its write-back to
 * transforms, colliders placed by game code, triggers and contact normals. Each builds its own
 * world, sets velocities or positions, runs a number of steps and only then asserts, because
 * bodies move during a step. The write-back tests run two worlds side by side and demand equal
 * results. Expected numbers follow from the shapes: a box one unit high centred at -0.5 has its
 * top at 0.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Physics;

public class PhysicsDynamicsTests
{
    [Fact]
    public void A_sphere_thrown_at_the_ground_falls_bounces_and_comes_to_rest()
    {
        using var world = TestWorld.Create();
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40), Bounciness = 0.5f });
        var ball = world.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent(new SphereCollider { Radius = 0.25f, Bounciness = 0.5f });
        var rb = ball.AddComponent(new RigidBody { Mass = 0.4f, Drag = 0.5f, AngularDrag = 5f });
        rb.Velocity = new Vector3(2, -3, 0);

        var lowest = float.MaxValue;
        var roseAfterLow = false;
        var previousY = ball.Transform.Position.Y;
        var falling = true;
        for (var i = 0; i < 60 * 10; i++)
        {
            world.Step(1f / 60f);
            var y = ball.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            // A bounce counts only near the ground: the centre was below 0.5 and rose by more than
            // a thousandth in one frame. Clearing falling keeps later, smaller bounces from being
            // looked at.
            if (falling && y > previousY + 1e-3f && previousY < 0.5f)
            {
                roseAfterLow = true;
                falling = false;
            }
            previousY = y;
        }
        Assert.True(roseAfterLow, "the ball never bounced");
        // A ball of radius 0.25 touches with its centre at 0.25. The lower bound lets it sink up
        // to 0.15 in at impact, but not fall through.
        Assert.InRange(lowest, 0.1f, 0.3f);
        // At rest the centre lies one radius above the ground's top at 0, give or take 0.05.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void A_small_body_at_sixty_units_a_second_does_not_pass_through_a_thin_wall()
    {
        using var world = TestWorld.Create();
        var wall = world.CreateObject("wall");
        wall.Transform.Position = new Vector3(5, 0, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 4, 4) });
        var journal = new List<string>();
        wall.AddComponent(new ContactRecorder { Journal = journal });
        var bolt = world.CreateObject("bolt");
        bolt.AddComponent(new SphereCollider { Radius = 0.05f });
        // In a sixtieth of a second this body covers a whole unit, ten times the wall's thickness,
        // so testing only the positions at the ends of steps could miss the wall.
        var rb = bolt.AddComponent(new RigidBody { Mass = 0.05f, UseGravity = false, ContinuousCollision = true });
        rb.Velocity = new Vector3(60, 0, 0);
        world.RunFor(1f);
        // The wall's middle is at x = 5, so a bolt stopped on the near side stays below that.
        Assert.True(bolt.Transform.Position.X < 5f, $"passed through to {bolt.Transform.Position}");
        // Stopping is not enough: the wall must also hear the contact that stopped the bolt.
        Assert.Contains("wall.begin:bolt", journal);
    }

    [Fact]
    public void A_force_pushes_a_body_by_its_mass_and_a_velocity_change_ignores_it()
    {
        using var world = TestWorld.Create();
        var a = world.CreateObject("a");
        a.AddComponent(new SphereCollider());
        var ra = a.AddComponent(new RigidBody { Mass = 2f, UseGravity = false, AngularDrag = 0f });
        ra.AddForce(new Vector3(100, 0, 0));
        // A plain force acts over the step: 100 / 2 * 0.02 gives a speed of 1.
        world.Step(0.02f);
        Assert.Equal(1f, ra.Velocity.X, 2);
        // Adds its 3 straight to the speed whatever the mass, and at once: the new value is read
        // without another step.
        ra.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(4f, ra.Velocity.X, 2);
        // An impulse is divided by the mass but not spread over time: 2 / 2 adds 1.
        ra.AddForce(new Vector3(2, 0, 0), ForceMode.Impulse);
        Assert.Equal(5f, ra.Velocity.X, 2);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_a_collider_on_a_child_moves_with_it()
    {
        using var world = TestWorld.Create();
        var o = world.CreateObject("o");
        var rb = o.AddComponent(new RigidBody { IsKinematic = true });
        var child = world.CreateObject("child", o.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The collider sits on the child, which has no body of its own, so it attaches to the
        // parent's.
        var col = child.AddComponent(new SphereCollider { Radius = 0.5f });
        rb.Velocity = new Vector3(1, 0, 0);
        // Fifty steps of 0.02 at one unit a second carry the parent from 0 to 1.
        world.RunFor(1f, 0.02f);
        Assert.Equal(1f, o.Transform.Position.X, 2);
        Assert.Same(rb, col.AttachedRigidBody);
        Assert.True(world.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(col, hit.Collider);
        // The sphere's centre is at height 1 and its radius 0.5, so a ray from height 5 meets its
        // top at 1.5 after 3.5 units.
        Assert.Equal(3.5f, hit.Distance, 2);
    }

    [Fact]
    public void A_crowd_of_kinematic_walkers_written_back_on_worker_threads_ends_where_one_thread_puts_it()
    {
        // 80 turning walkers, each with a body part under it; later one riding on another's back (written in turn).
        static (World World, List<Transform> Parts) Crowd(int parallelFrom)
        {
            var world = TestWorld.Create();
            // The threshold decides the path taken: int.MaxValue is never reached by 80 bodies and
            // keeps the work on one thread, while 1 spreads it over workers from the first body
            // on.
            world.Physics.ParallelWriteBackFrom = parallelFrom;
            var parts = new List<Transform>();
            for (var i = 0; i < 80; i++)
            {
                var o = world.CreateObject($"walker{i}");
                // Ten to a row, three units apart; the integer division picks the row, so walker
                // 23 stands at x = 9, z = 6.
                o.Transform.Position = new Vector3(i % 10 * 3f, 0, i / 10 * 3f);
                var rb = o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
                o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
                rb.Velocity = new Vector3(MathF.Sin(i), 0, MathF.Cos(i)) * 1.5f;
                // Gives -1, 0 or 1 in turn, so some walkers turn left, some right and some not at
                // all.
                rb.AngularVelocity = new Vector3(0, i % 3 - 1, 0);
                var arm = world.CreateObject("arm", o.Transform);
                arm.Transform.LocalPosition = new Vector3(0.4f, 1.2f, 0.1f * i);
                parts.Add(o.Transform);
                parts.Add(arm.Transform);
            }
            return (world, parts);
        }
        static void Ride(World world, List<Transform> parts)
        {
            // The first entry is walker 0, so the rider is a body under another body and its world
            // place depends on where that walker is put.
            var rider = world.CreateObject("rider", parts[0]);
            rider.Transform.LocalPosition = new Vector3(0, 2, 0);
            rider.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false }).Velocity = new Vector3(0, 0.5f, 0);
            rider.AddComponent(new SphereCollider { Radius = 0.2f });
            parts.Add(rider.Transform);
        }
        var (one, oneParts) = Crowd(int.MaxValue);
        var (many, manyParts) = Crowd(1);
        // A deconstructed pair cannot be declared with using, so these second names see to it that
        // both worlds are disposed.
        using var a = one;
        using var b = many;
        one.RunFor(0.5f, 0.02f);
        many.RunFor(0.5f, 0.02f);
        // Compared without tolerance: spreading the work over threads must not change a single
        // matrix element.
        Assert.Equal(oneParts.Select(t => t.WorldMatrix), manyParts.Select(t => t.WorldMatrix));
        Ride(one, oneParts);
        Ride(many, manyParts);
        one.RunFor(0.5f, 0.02f);
        many.RunFor(0.5f, 0.02f);

        Assert.Equal(oneParts.Select(t => t.WorldMatrix), manyParts.Select(t => t.WorldMatrix));
        // The versions must agree too, so that whoever watches them sees the same changes
        // whichever way the bodies were written back.
        Assert.Equal(oneParts.Select(t => t.Version), manyParts.Select(t => t.Version));
        // Guards against two equal worlds in which nothing moved. Each walker adds two parts, so
        // index 2 is walker 1, which starts at (3, 0, 0) and covers 1.5 units in the second.
        Assert.True(Vector3.Distance(manyParts[2].Position, new Vector3(3, 0, 0)) > 1f, "the walkers walked");
    }
}

/// <summary>
/// Compares how a moved body marks the transforms below it with what placing the same object by
/// hand does. Two worlds hold the same limb tree and get the same reads, as a read may settle a
/// part that was only marked as moved.
/// </summary>
public class WriteBackMarkingTests
{
    /// <summary>A walker with limbs three deep, two to a level, one holding a part of its own.</summary>
    private static (SceneObject Walker, List<Transform> Parts) Walker(World world, bool body)
    {
        var walker = world.CreateObject("walker");
        walker.Transform.Position = new Vector3(1, 0, 2);
        if (body)
        {
            var rb = walker.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            walker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
            rb.Velocity = new Vector3(1.5f, 0, 0.5f);
            rb.AngularVelocity = new Vector3(0, 0.8f, 0);
        }
        var parts = new List<Transform> { walker.Transform };
        // Adds a limb and then its whole subtree before the next one. The list thus holds 15 parts
        // in depth-first order, and a limb's own parts follow directly after it; the index
        // arithmetic in the test relies on this.
        void Limbs(Transform parent, int depth)
        {
            for (var i = 0; i < 2 && depth < 3; i++)
            {
                var limb = world.CreateObject($"limb{depth}{i}", parent).Transform;
                limb.LocalPosition = new Vector3(i - 0.5f, 0.4f, 0.1f * depth);
                limb.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f * depth, 0f);
                parts.Add(limb);
                Limbs(limb, depth + 1);
            }
        }
        Limbs(walker.Transform, 0);
        return (walker, parts);
    }

    [Fact]
    public void A_walker_placed_by_its_body_tells_every_part_it_moved_as_placing_it_by_hand_does_as_parts_come_and_go()
    {
        // One walker written back by its body's step, its twin placed by hand where the first now is;
        // between steps some parts are read (worked out) and some left as they were marked.
        using var stepped = TestWorld.Create();
        using var byHand = TestWorld.Create();
        var (walker, parts) = Walker(stepped, body: true);
        var (twin, twinParts) = Walker(byHand, body: false);
        void Compare(string when)
        {
            Assert.True(parts.Count == twinParts.Count, when);
            for (var i = 0; i < parts.Count; i++)
            {
                // Versions are held against each other part by part, so one mark too many or too
                // few shows even where the places agree.
                Assert.True(twinParts[i].Version == parts[i].Version, $"{when}: part {i}'s version");
                Assert.True(twinParts[i].WorldMatrix == parts[i].WorldMatrix, $"{when}: part {i} at {parts[i].Position}, by hand {twinParts[i].Position}");
            }
        }
        void Step(int step)
        {
            // The step reads the body's own object before and after writing it back: so is the twin's.
            var seen = walker.Transform.Version;
            _ = twin.Transform.Version;
            stepped.Step(0.02f);
            // The twin is placed only when the walker really moved, so both sides get the same
            // number of placements.
            if (walker.Transform.Version != seen)
            {
                twin.Transform.SetPositionAndRotation(walker.Transform.Position, walker.Transform.Rotation);
                _ = twin.Transform.Version;
            }
            // The twin's world is stepped as well, so that both go through the same number of
            // frames.
            byHand.Step(0.02f);
            // Some parts are worked out, the others left as they were told they moved.
            for (var i = step % 3; i < parts.Count; i += 3)
            {
                // The value is thrown away; the read itself is what counts. Each step starts at
                // another offset, so over three steps each part is read once.
                _ = parts[i].WorldMatrix;
                _ = twinParts[i].WorldMatrix;
            }
        }
        for (var step = 0; step < 6; step++)
        {
            Step(step);
        }
        Compare("walking");

        // A part put under the deepest limb, a limb with its own moved under another, a limb with its own taken away.
        foreach (var (world, list) in new[] { (stepped, parts), (byHand, twinParts) })
        {
            // In depth-first order index 3 is the first limb of the deepest level.
            var held = world.CreateObject("held", list[3]).Transform;
            held.LocalPosition = new Vector3(0, -0.3f, 0.2f);
            // Index 5 carries parts 6 and 7 along to its new parent at 12. With keepWorld false
            // its local placement stays, so it jumps in the world.
            list[5].SetParent(list[12], keepWorld: false);
            world.Destroy(list[9].SceneObject);
            // Limb 9 takes its children 10 and 11 with it, so three entries go. This has to come
            // after the uses of 5 and 12, because later indices shift down.
            list.RemoveRange(9, 3);
            list.Add(held);
        }
        // Reading a position may settle a marked part, so the twin's is read as well to keep the
        // two alike.
        var heldAt = parts[^1].Position;
        _ = twinParts[^1].Position;
        for (var step = 0; step < 6; step++)
        {
            Step(step);
        }
        Compare("after parts came and went");
        Assert.True(Vector3.Distance(heldAt, parts[^1].Position) > 0.05f, "the held part went along");
        // Twelve steps of 0.02 at 1.5 units a second move it about 0.36 from its start at x = 1.
        Assert.True(walker.Transform.Position.X > 1.1f, "the walker walked");
    }
}

/// <summary>
/// Checks that queries and collisions follow a collider whose transform was written directly,
/// without a velocity.
/// </summary>
public class PhysicsPlacementTests
{
    [Fact]
    public void A_kinematic_plank_placed_and_turned_by_game_code_is_found_where_it_now_lies_and_the_way_it_now_points()
    {
        using var world = TestWorld.Create();
        // Some neighbours, so that the tree has branches to pass over.
        for (var i = 0; i < 6; i++)
        {
            var post = world.CreateObject($"post{i}");
            post.Transform.Position = new Vector3(-12 + 4 * i, 0, -8);
            post.AddComponent(new BoxCollider());
            if (i % 2 == 0)
            {
                // Every other post gets a body, so the neighbours are a mix of kinematic and
                // static colliders.
                post.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            }
        }
        var plank = world.CreateObject("plank");
        plank.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 0.2f) });
        plank.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        // Lets the plank be taken in at its first place, so that the later move has an old entry
        // to replace.
        world.RunFor(0.2f);
        plank.Transform.Position = new Vector3(5, 0, 0);
        // A quarter turn about the upright axis lays the four-unit length along z: the plank now
        // reaches from z = -2 to 2 but only 0.1 to either side of x = 5.
        plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        world.Step(0.02f);

        Assert.True(world.Physics.Raycast(new Vector3(5, 5, 1.5f), -Vector3.UnitY, out var hit, 10f), "not found along its new length");
        Assert.Equal(4.5f, hit.Distance, 3);
        // Unturned, the plank would reach to x = 7 and this ray would hit it.
        Assert.False(world.Physics.Raycast(new Vector3(6.5f, 5, 0), -Vector3.UnitY, out _, 10f), "still found along its old length");
        Assert.False(world.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f), "still found where it was");
    }

    [Fact]
    public void A_static_slab_moved_by_game_code_stops_rays_and_a_falling_ball_where_it_now_lies()
    {
        using var world = TestWorld.Create();
        var slab = world.CreateObject("slab");
        slab.AddComponent(new BoxCollider { Size = new Vector3(2, 0.5f, 2) });
        world.RunFor(0.2f);
        // The slab has no body, so nothing but this write tells the physics that it moved.
        slab.Transform.Position = new Vector3(10, 0, 0);
        var ball = world.CreateObject("ball");
        ball.Transform.Position = new Vector3(10, 3, 0);
        ball.AddComponent(new SphereCollider { Radius = 0.25f });
        ball.AddComponent(new RigidBody { Mass = 1f });
        world.RunFor(2f);

        Assert.False(world.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f), "the slab is still found where it was");
        // Aimed 0.6 off the middle on both axes, which clears the ball of radius 0.25 but stays
        // within the slab's half width of 1.
        Assert.True(world.Physics.Raycast(new Vector3(10.6f, 5, 0.6f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("slab", hit.SceneObject.Name);
        Assert.Equal(4.75f, hit.Distance, 3);
        // The slab's top at 0.25 plus the ball's radius of 0.25 puts the resting centre at 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }
}

public class PhysicsTriggerDynamicsTests
{
    [Fact]
    public void A_falling_body_passes_through_a_trigger_entering_and_leaving_it_once()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var zone = world.CreateObject("zone");
        zone.Transform.Position = new Vector3(0, 2, 0);
        zone.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2), IsTrigger = true });
        zone.AddComponent(new ContactRecorder { Journal = journal });
        var ball = world.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent(new SphereCollider { Radius = 0.2f });
        ball.AddComponent(new RigidBody { Mass = 1f });
        world.RunFor(1.5f);
        Assert.True(ball.Transform.Position.Y < 0f);
        // Only the zone records, so a full match of two lines also rules out a second entry and
        // any solid contact.
        Assert.Equal(["zone.enter:ball", "zone.exit:ball"], journal);
    }

    [Fact]
    public void A_body_switched_from_kinematic_to_dynamic_falls_onto_the_ground_and_touches_it()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(10, 1, 10) });
        ground.AddComponent(new ContactRecorder { Journal = journal });
        var box = world.CreateObject("box");
        box.Transform.Position = new Vector3(0, 2, 0);
        box.AddComponent(new BoxCollider());
        var rb = box.AddComponent(new RigidBody { IsKinematic = true });
        world.RunFor(0.5f);
        // Half a second without falling shows that gravity leaves a kinematic body alone.
        Assert.Equal(2f, box.Transform.Position.Y, 3);
        // Flipped on a living body between steps, with no new component added: the next steps must
        // treat it as dynamic.
        rb.IsKinematic = false;
        world.RunFor(2f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Contains("ground.begin:box", journal);
    }
}

/// <summary>
/// Checks that the two sides of one contact get opposite normals, each pointing towards the one
/// that hears it.
/// </summary>
public class PhysicsContactNormalTests
{
    [Fact]
    public void A_ball_landing_on_the_ground_hears_an_upward_normal_and_the_ground_a_downward_one()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(10, 1, 10) });
        var g = ground.AddComponent(new ContactRecorder { Journal = journal });
        var ball = world.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent(new SphereCollider { Radius = 0.3f });
        ball.AddComponent(new RigidBody { Mass = 1f });
        var b = ball.AddComponent(new ContactRecorder { Journal = journal });
        world.RunFor(1.5f);
        // Takes the earliest recorded contact, the landing itself, when the ball's lowest point
        // meets the ground's top near height 0.
        var onBall = b.Contacts.First();
        var onGround = g.Contacts.First();
        Assert.True(onBall.Normal.Y > 0.9f, $"ball normal {onBall.Normal}");
        Assert.True(onGround.Normal.Y < -0.9f, $"ground normal {onGround.Normal}");
        Assert.InRange(onBall.Point.Y, -0.05f, 0.05f);
        Assert.Same(ground, onBall.OtherObject);
        Assert.Contains(journal, s => s == "ball.stay:ground");
    }
}
