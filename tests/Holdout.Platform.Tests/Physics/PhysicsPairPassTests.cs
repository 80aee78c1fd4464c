/*
 * Checks that the pair pass may leave colliders out without changing what is heard or hit. The
 * first test plays a seeded random field twice, with PrunePairPass on and off, and compares every
 * recorded line; the others build small scenes by hand where a shape or pose changes between steps
 * and a known touch must follow. In all of them Log components write what they hear into a journal
 * shared by the scene, each entry led by the step count. The small scenes place their shapes so
 * that the old and the new state give different answers, which a stale shape would get wrong.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Physics;

/// <summary>
/// The pair pass leaves out the colliders that no trigger and no listening solid could pair with (a crowd
/// that ignores itself and the ground), and works their shapes out only when a query asks; a body's own
/// collider is not synced again after the step moved it. None of that may change a step, a contact
/// point or a query's answer.
/// </summary>
public class PhysicsPairPassTests
{
    private const float Step = 0.02f;
    /// <summary>
    /// Play makes this layer ignore itself and the four below it, so a walker's own collider has
    /// nothing in the field to pair with, while its reach sits on the Zone layer and still does.
    /// </summary>
    private const int Walker = 8;
    private const int Ground = 9;
    private const int Zone = 10;
    private const int Post = 11;
    private const int Guard = 12;
    /// <summary>
    /// Ignores all 32 layers, itself included; a walker moved here and back changes its layer in
    /// the middle of the run.
    /// </summary>
    private const int Lonely = 13;

    /// <summary>Writes each step it hears, with the contact's point and normal to the bit.</summary>
    private sealed class Log : Component
    {
        /// <summary>
        /// Objects of a scene share one list, so the order in which different objects hear their
        /// steps is part of what is compared.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        protected internal override void OnContactBegin(Contact contact) => Write("begin", contact);

        protected internal override void OnContactStay(Contact contact) => Write("stay", contact);

        protected internal override void OnContactEnd(Contact contact) => Write("end", contact);

        protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{World.FixedUpdateCount} {Name}.enter:{other.SceneObject.Name}");

        protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{World.FixedUpdateCount} {Name}.exit:{other.SceneObject.Name}");

        private void Write(string what, Contact c) =>
            Journal.Add($"{World.FixedUpdateCount} {Name}.{what}:{c.OtherObject.Name}{Bits(c.Point)}{Bits(c.Normal)}");
    }

    /// <summary>
    /// Eight hex digits for each float keep the text exact and of fixed width; 1 is written as
    /// 3f800000.
    /// </summary>
    private static string Bits(Vector3 v) =>
        $" {BitConverter.SingleToUInt32Bits(v.X):x8},{BitConverter.SingleToUInt32Bits(v.Y):x8},{BitConverter.SingleToUInt32Bits(v.Z):x8}";

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(31)]
    [InlineData(2025)]
    public void Leaving_out_what_nothing_could_pair_with_changes_no_step_no_contact_and_no_query(int seed)
    {
        var (pruned, prunedTaken) = Play(seed, prune: true);
        var (full, fullTaken) = Play(seed, prune: false);
        // Guards against a switch that does nothing: with 9000 colliders taken in the full run,
        // the pruned run must stay below 6000.
        Assert.True(prunedTaken < fullTaken * 2 / 3, $"the pass took {prunedTaken} colliders against {fullTaken} without leaving any out");
        // Two silent runs would match as well, so the field must have produced at least one enter,
        // one begin and one end.
        Assert.Contains(full, l => l.Contains(".enter:", StringComparison.Ordinal));
        Assert.Contains(full, l => l.Contains(".begin:", StringComparison.Ordinal));
        Assert.Contains(full, l => l.Contains(".end:", StringComparison.Ordinal));
        Assert.Equal(full.Count, pruned.Count);
        for (var i = 0; i < full.Count; i++)
        {
            Assert.True(full[i] == pruned[i], $"line {i} differs:\n full:   {full[i]}\n pruned: {pruned[i]}");
        }
    }

    /// <summary>
    /// A field like a level's: a crowd of walkers that ignore everything, some listening and some carrying
    /// a reach that comes and goes; listening guards that the zones and the reaches find; posts and zones
    /// standing still; balls falling among them. Game code meddles at random. Every step writes what was heard,
    /// what rays hit and how many pairs touch.
    /// </summary>
    private static (List<string> Lines, long Taken) Play(int seed, bool prune)
    {
        using var world = TestWorld.Create();
        var physics = world.Physics;
        physics.PrunePairPass = prune;
        // Walker is in its own list, which is what makes the crowd ignore itself.
        foreach (var layer in (int[])[Walker, Ground, Zone, Post, Guard])
        {
            physics.IgnoreLayerCollision(Walker, layer);
        }
        // Zones and reaches share this layer, so with walkers, ground and other zones ignored they
        // are left with guards, posts and balls to find.
        physics.IgnoreLayerCollision(Zone, Ground);
        physics.IgnoreLayerCollision(Zone, Zone);
        physics.IgnoreLayerCollision(Guard, Guard);
        physics.IgnoreLayerCollision(Guard, Ground);
        for (var layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(Lonely, layer);
        }
        // One generator feeds both the setup and the meddling. No draw depends on a physics
        // result, so the same seed gives both runs the same script; a draw made conditional on a
        // hit or a contact would break the comparison.
        var random = new Random(seed);
        // Maps a draw from 0 to 1 onto the range: R(-8, 8) with a draw of 0.25 gives -4.
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var journal = new List<string>();
        var lines = new List<string>();

        var ground = world.CreateObject("ground");
        ground.Layer = Ground;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80) });
        for (var i = 0; i < 6; i++)
        {
            var post = world.CreateObject($"post{i}");
            post.Layer = Post;
            post.Transform.Position = new Vector3(R(-8, 8), 0.5f, R(-8, 8));
            post.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
            // Posts 0, 2 and 4 listen and the others do not, so both kinds of still solid are in
            // the field.
            if (i % 2 == 0)
            {
                post.AddComponent(new Log { Journal = journal });
            }
        }
        for (var i = 0; i < 3; i++)
        {
            var zone = world.CreateObject($"zone{i}");
            zone.Layer = Zone;
            zone.Transform.Position = new Vector3(R(-6, 6), 0.5f, R(-6, 6));
            zone.AddComponent(new SphereCollider { Radius = 1.5f, IsTrigger = true });
            zone.AddComponent(new Log { Journal = journal });
        }
        var walkers = new List<RigidBody>();
        var reaches = new List<BoxCollider>();
        for (var i = 0; i < 30; i++)
        {
            var w = world.CreateObject($"walker{i}");
            w.Layer = Walker;
            w.Transform.Position = new Vector3(R(-9, 9), 0, R(-9, 9));
            w.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            var rb = w.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            rb.Velocity = new Vector3(R(-1.5f, 1.5f), 0, R(-1.5f, 1.5f));
            rb.AngularVelocity = new Vector3(0, R(-1, 1), 0);
            walkers.Add(rb);
            // Walkers 0, 5, 10, 15, 20 and 25 listen although their layer ignores the rest, so a
            // listener with nothing to pair with is covered too.
            if (i % 5 == 0)
            {
                w.AddComponent(new Log { Journal = journal });
            }
            if (i % 3 == 0)
            {
                // A reach in front of the walker, switched on and off like a bite.
                var reach = world.CreateObject($"reach{i}", w.Transform);
                reach.Layer = Zone;
                reach.Transform.LocalPosition = new Vector3(0, 0.9f, 0.6f);
                var box = reach.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f), IsTrigger = true });
                reach.AddComponent(new Log { Journal = journal });
                // Switched off before the first step, so a reach can be heard only after the
                // random meddling turns it on.
                box.Enabled = false;
                reaches.Add(box);
            }
        }
        for (var i = 0; i < 4; i++)
        {
            // Listening guards that the zones and the walkers' reaches find, and that touch the posts.
            var g = world.CreateObject($"guard{i}");
            g.Layer = Guard;
            g.Transform.Position = new Vector3(R(-6, 6), 0, R(-6, 6));
            g.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            g.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false }).Velocity = new Vector3(R(-1, 1), 0, R(-1, 1));
            g.AddComponent(new Log { Journal = journal });
        }
        var balls = new List<SceneObject>();
        long taken = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            var who = walkers[random.Next(walkers.Count)];
            // Draws 8 to 11 match no case, and a case whose condition fails does nothing either,
            // so some frames pass without meddling.
            switch (random.Next(12))
            {
                case 0:
                    var reach = reaches[random.Next(reaches.Count)];
                    reach.Enabled = !reach.Enabled;
                    break;
                case 1:
                    who.Transform.Position = new Vector3(R(-9, 9), 0, R(-9, 9));
                    break;
                case 2:
                    // Swaps the layer between two that both ignore the field, so the walker must
                    // go on unheard while its filter changes.
                    who.SceneObject.Layer = who.SceneObject.Layer == Walker ? Lonely : Walker;
                    break;
                case 3:
                    who.Velocity = new Vector3(R(-1.5f, 1.5f), 0, R(-1.5f, 1.5f));
                    break;
                // The condition holds on frames 4, 44 and so on up to 284, so at most eight balls
                // are thrown, each named after its frame.
                case 4 when frame % 40 == 4:
                    var ball = world.CreateObject($"ball{frame}");
                    ball.Layer = Post;
                    ball.Transform.Position = new Vector3(R(-6, 6), 3, R(-6, 6));
                    ball.AddComponent(new SphereCollider { Radius = 0.3f });
                    ball.AddComponent(new RigidBody { Mass = 1f }).Velocity = new Vector3(R(-2, 2), 0, R(-2, 2));
                    ball.AddComponent(new Log { Journal = journal });
                    balls.Add(ball);
                    break;
                case 5 when balls.Count > 0:
                    world.Destroy(balls[0]);
                    // Taken off the list together with its destruction, so a later draw cannot
                    // pick a ball that is already gone.
                    balls.RemoveAt(0);
                    break;
                // A walker gets at most one Log, as a second would write each of its steps twice.
                // Adding it mid-run turns a silent collider into a listening one.
                case 6 when who.GetComponent<Log>() is null && frame % 3 == 0:
                    who.SceneObject.AddComponent(new Log { Journal = journal });
                    break;
                case 7:
                    // Toggles between scale 1 and 1.6, so the shape changes on a body that is
                    // already walking.
                    who.Transform.LocalScale = who.Transform.LocalScale.X > 1f ? Vector3.One : new Vector3(1.6f);
                    break;
            }
            world.Step(Step);
            // Read after each step and summed over the 300 frames, to be weighed against the other
            // run.
            taken += physics.PairPassColliders;
            var line = new System.Text.StringBuilder();
            line.Append(frame).Append(" pairs ").Append(physics.TouchingPairCount);
            foreach (var rb in walkers)
            {
                line.Append(Bits(rb.Transform.Position));
                // Starts 6 above the walker's feet and slightly off its axis. The pass may have
                // left this walker out, so the query must still find its current shape. A miss
                // adds nothing after the position.
                if (physics.Raycast(rb.Transform.Position + new Vector3(0.1f, 6, 0.05f), -Vector3.UnitY, out var hit, 20f))
                {
                    line.Append(' ').Append(hit.SceneObject.Name).Append('@').Append(BitConverter.SingleToUInt32Bits(hit.Distance));
                }
            }
            lines.Add(line.ToString());
            lines.AddRange(journal);
            // Emptied only after its entries were copied behind the frame's own line, so each
            // entry appears once and next to the frame that caused it.
            journal.Clear();
        }
        return (lines, taken);
    }

    [Theory]
    [InlineData("scaled")]
    [InlineData("widened")]
    [InlineData("centre moved")]
    public void A_walker_whose_own_collider_is_changed_mid_walk_is_met_with_its_new_shape(string how)
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        // A zone beside the walker's path: the walker passes clear of it until its shape changes.
        var zone = world.CreateObject("zone");
        zone.Transform.Position = new Vector3(0, 0, 1.6f);
        // The zone's near face is at z = 1.6 - 0.5 = 1.1, and the walker with radius 0.4 passes
        // 0.7 clear of it. The length of 40 keeps the zone beside the walker for the whole run.
        zone.AddComponent(new BoxCollider { Size = new Vector3(40, 2, 1), IsTrigger = true });
        zone.AddComponent(new Log { Journal = journal });
        var walker = world.CreateObject("walker");
        walker.Transform.Position = new Vector3(-10, 0, 0);
        var capsule = walker.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        walker.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false }).Velocity = new Vector3(2, 0, 0);
        world.RunFor(1f, Step);
        Assert.Empty(journal);
        switch (how)
        {
            case "scaled":
                // Each change reaches past 1.1: the scaled radius is 3 x 0.4 = 1.2, the widened
                // one is 1.3, and the moved centre gives 0.9 + 0.4 = 1.3.
                walker.Transform.LocalScale = new Vector3(3f);
                break;
            case "widened":
                capsule.Radius = 1.3f;
                break;
            default:
                capsule.Center = new Vector3(0, 0.9f, 0.9f);
                break;
        }
        world.RunFor(0.2f, Step);
        // Exactly one entry is allowed: a second enter, or an exit while the walker is still
        // inside, fails here.
        Assert.EndsWith(" zone.enter:walker", Assert.Single(journal), StringComparison.Ordinal);
        // A ray down beside the walker's old shape now meets its new one, where it walks.
        var at = walker.Transform.Position;
        // At z = 1.15 the ray is outside the old radius of 0.4 and inside all three new shapes. It
        // also runs through the zone, which starts at 1.1, so triggers are ignored to leave the
        // walker as the only answer.
        Assert.True(world.Physics.Raycast(new Vector3(at.X, 10f, 1.15f), -Vector3.UnitY, out var hit, 20f, triggers: QueryTriggers.Ignore));
        Assert.Equal("walker", hit.SceneObject.Name);
    }

    [Fact]
    public void A_reach_swung_out_from_a_walking_body_is_met_and_hit_where_it_is_and_leaves_when_swung_back()
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        var target = world.CreateObject("target");
        target.Transform.Position = new Vector3(0, 0, 2.2f);
        // The near face is at z = 2.2 - 0.5 = 1.7. The walker's own radius of 0.3 stays far from
        // it, so only the reach can touch the target.
        target.AddComponent(new BoxCollider { Size = new Vector3(40, 2, 1) });
        target.AddComponent(new Log { Journal = journal });
        var walker = world.CreateObject("walker");
        walker.Transform.Position = new Vector3(-8, 0, 0);
        walker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        walker.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false }).Velocity = new Vector3(2, 0, 0);
        var reach = world.CreateObject("reach", walker.Transform);
        reach.Transform.LocalPosition = new Vector3(0, 1f, 0.3f);
        reach.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f), IsTrigger = true });
        // The ray goes down at z = 1.65, in the gap between the target's face at 1.7 and the near
        // side of the swung-out reach at 1.9 - 0.3 = 1.6. Drawn in, the reach ends at 0.6 and the
        // ray misses it. Triggers must be asked for, since the reach is one.
        bool RayHitsReach() =>
            world.Physics.Raycast(new Vector3(walker.Transform.Position.X, 5f, 1.65f), -Vector3.UnitY, out var hit, 10f, triggers: QueryTriggers.Collide)
            && hit.SceneObject == reach;

        world.RunFor(0.5f, Step);
        Assert.False(RayHitsReach());
        reach.Transform.LocalPosition = new Vector3(0, 1f, 1.9f);
        world.RunFor(0.1f, Step);
        Assert.True(RayHitsReach());
        world.RunFor(0.5f, Step);
        // In half a second the body walks 1 unit, more than the reach's width of 0.6, so a shape
        // left behind would no longer be under the ray.
        Assert.True(RayHitsReach(), "the reach did not walk on with its body");
        reach.Transform.LocalPosition = new Vector3(0, 1f, 0.3f);
        world.RunFor(0.1f, Step);
        Assert.False(RayHitsReach());
        // The step number before the first space is cut off; what counts is one enter followed by
        // one exit.
        Assert.Equal(["target.enter:reach", "target.exit:reach"], journal.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]));
    }

    [Theory]
    [InlineData("plank", true)]
    [InlineData("capsule", true)]
    [InlineData("upright capsule", false)]
    public void A_body_turned_in_place_beside_a_post_touches_it_exactly_when_its_new_turn_reaches(string what, bool turnReaches)
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        // Their boxes overlap before and after the turn; only the exact test tells whether they touch.
        var post = world.CreateObject("post");
        post.Transform.Position = new Vector3(1.2f, 0, 1.2f);
        post.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        var body = world.CreateObject("body");
        Quaternion before, after;
        if (what == "upright capsule")
        {
            // Spun on its own axis, as a fighter takes aim: where it was for every test.
            post.Transform.Position = new Vector3(0.9f, 0, 0.9f);
            // The post now starts at 0.5 on x and z, so its nearest edge is about 0.71 from the
            // capsule's axis. The radius is 0.5, so no spin about that axis can make them touch.
            post.GetComponent<BoxCollider>()!.Size = new Vector3(0.8f, 0.8f, 0.8f);
            body.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
            (before, after) = (Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.1f));
        }
        else
        {
            // Lying along x = -z, clear of the post; turned a quarter about the vertical, its end is in it.
            if (what == "plank")
            {
                body.AddComponent(new BoxCollider { Size = new Vector3(3f, 0.2f, 0.2f) });
            }
            else
            {
                body.AddComponent(new CapsuleCollider { Radius = 0.1f, Height = 3f });
            }
            // The capsule's long axis is y, so it is first laid along x like the plank; in the
            // products below, the right-hand rotation is applied first. After the second turn the
            // end lies near 1.5 x 0.71 = 1.06 on x and z, inside the post's 0.7 to 1.7.
            var lying = what == "plank" ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
            (before, after) = (Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4) * lying, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 3 / 4) * lying);
        }
        // Set before the body is added and before any step, so the first poses tested are already
        // clear of the post.
        body.Transform.Rotation = before;
        body.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        body.AddComponent(new Log { Journal = journal });
        world.RunFor(0.2f, Step);
        Assert.Empty(journal);
        // Only the rotation changes, and the position stays at the origin, so a touch can come
        // from the turn alone.
        body.Transform.Rotation = after;
        world.RunFor(0.2f, Step);
        // Keeps the part between the step number and the colon, so "12 body.begin:post" becomes
        // "body.begin", and Distinct folds the repeated stays into one.
        var heard = journal.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..l.IndexOf(':', StringComparison.Ordinal)]).Distinct();
        // The order matters: begin comes first, then stay, and an end would be a third entry and
        // fail. The upright capsule must hear nothing at all.
        Assert.Equal(turnReaches ? ["body.begin", "body.stay"] : [], heard);
    }
}
