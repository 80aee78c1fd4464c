/*
 * Plays one scripted scene twice, once with SkipIdleSolver on and once with it off, and compares
 * the two recordings line by line. Play builds a fresh world, moves six kinematic walkers for 400
 * steps, stages the chosen event on fixed steps and writes one text line per step. Bits and Hit
 * put positions and ray distances into that line as raw float bits, so a difference in the last
 * bit fails the test. The step counters that Play returns show that the quick run did skip the
 * solver and the full run did not.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Physics;

/// <summary>
/// A step with no dynamic body skips Jitter2's solver and does its integration and tree update itself;
/// the field must come out the same, bit for bit, as when every step goes through the solver.
/// </summary>
public class PhysicsIdleStepTests
{
    public enum Event { None, BallThrownAndGone, WalkerTeleported, WalkerMadeDynamic }

    [Theory]
    [InlineData(0.01f, Event.None)]             // turning slowly: the small-angle rotation
    [InlineData(9f, Event.None)]                // spinning: the full rotation
    [InlineData(0.5f, Event.BallThrownAndGone)] // a falling ball lands among them, then goes
    [InlineData(0.5f, Event.WalkerTeleported)]  // game code sets a walker's place
    [InlineData(0.5f, Event.WalkerMadeDynamic)] // a walker turns into a falling body for good
    public void Walkers_end_where_the_full_solver_puts_them_and_the_rays_hit_them_there(float turn, Event what)
    {
        // Both runs get the same turn and event, so the switch is the only difference between
        // them.
        var (quick, skipped, steps) = Play(turn, what, skipIdle: true);
        var (full, fullSkipped, _) = Play(turn, what, skipIdle: false);
        Assert.Equal(0, fullSkipped);
        Assert.True(skipped > 0, "no step went without the solver");
        if (what is Event.BallThrownAndGone or Event.WalkerMadeDynamic)
        {
            // The ball lives from step 60 to step 220 and the walker is dynamic from step 250 to
            // 400, so about 160 or 150 steps need the solver; 100 leaves room below that.
            Assert.True(steps - skipped >= 100, $"only {steps - skipped} full steps while a body was dynamic");
        }
        // Equal counts come first, so the loop can index both lists by the same i.
        Assert.Equal(full.Count, quick.Count);
        for (var i = 0; i < full.Count; i++)
        {
            Assert.True(full[i] == quick[i], $"line {i} differs:\n full:  {full[i]}\n quick: {quick[i]}");
        }
    }

    private static (List<string> Lines, long Skipped, long Steps) Play(float turn, Event what, bool skipIdle)
    {
        using var world = TestWorld.Create();
        // Set before anything is created or stepped, so the whole run goes one way.
        world.Physics.SkipIdleSolver = skipIdle;
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
        var wall = world.CreateObject("wall");
        wall.Transform.Position = new Vector3(0, 1, 12);
        wall.AddComponent(new BoxCollider { Size = new Vector3(20, 2, 0.5f) });
        var walkers = new List<RigidBody>();
        for (var i = 0; i < 6; i++)
        {
            var w = world.CreateObject($"walker{i}");
            w.Transform.Position = new Vector3(-5 + 2 * i, 1, 0);
            w.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
            var rb = w.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            rb.Velocity = new Vector3(0.3f * (i - 2), 0, 1.1f + 0.1f * i);
            // Even walkers turn one way and odd ones the other, so both signs of the rotation are
            // compared.
            rb.AngularVelocity = new Vector3(0, turn * (i % 2 == 0 ? 1 : -1), 0);
            walkers.Add(rb);
        }
        SceneObject? ball = null;
        var lines = new List<string>();
        for (var step = 0; step < 400; step++)
        {
            switch (what)
            {
                case Event.BallThrownAndGone when step == 60:
                    ball = world.CreateObject("ball");
                    ball.Transform.Position = new Vector3(0, 4, 2);
                    ball.AddComponent(new SphereCollider { Radius = 0.3f });
                    ball.AddComponent(new RigidBody { Mass = 1f }).Velocity = new Vector3(0.5f, 0, 1.5f);
                    break;
                case Event.BallThrownAndGone when step == 220:
                    // Destroyed before step 220 runs, so that step and the later ones have no
                    // dynamic body again.
                    world.Destroy(ball);
                    break;
                case Event.WalkerTeleported when step == 150:
                    walkers[2].Transform.Position = new Vector3(3, 1, -4);
                    break;
                case Event.WalkerMadeDynamic when step == 250:
                    walkers[3].IsKinematic = false;
                    walkers[3].UseGravity = true;
                    break;
            }
            world.Step(0.02f);
            var line = new System.Text.StringBuilder();
            foreach (var rb in walkers)
            {
                Bits(line, rb.Transform.Position);
                var r = rb.Transform.Rotation;
                // Bits are compared instead of printed numbers because they also tell 0 from -0
                // and cannot be hidden by rounding.
                line.Append(' ').Append(BitConverter.SingleToUInt32Bits(r.X)).Append(',').Append(BitConverter.SingleToUInt32Bits(r.Y))
                    .Append(',').Append(BitConverter.SingleToUInt32Bits(r.Z)).Append(',').Append(BitConverter.SingleToUInt32Bits(r.W));
                // Down onto the walker's head and across its path: the tree must know where it went.
                Hit(line, world, rb.Transform.Position + new Vector3(0.1f, 5, 0.05f), -Vector3.UnitY);
                // Neighbours start 2 apart and this ray starts 3 to the side, so it may meet
                // another walker; the name written with the distance tells which.
                Hit(line, world, rb.Transform.Position + new Vector3(-3, 0.2f, 0), Vector3.UnitX);
            }
            // The ball is null before step 60 and no longer exists after it is destroyed, so it
            // adds to the line only while it is in the world.
            if (ball is { Exists: true })
            {
                Bits(line, ball.Transform.Position);
            }
            lines.Add(line.ToString());
        }
        return (lines, world.Physics.StepsWithoutSolver, world.Physics.Steps);
    }

    private static void Bits(System.Text.StringBuilder line, Vector3 v) =>
        line.Append(' ').Append(BitConverter.SingleToUInt32Bits(v.X)).Append(',').Append(BitConverter.SingleToUInt32Bits(v.Y))
            .Append(',').Append(BitConverter.SingleToUInt32Bits(v.Z));

    private static void Hit(System.Text.StringBuilder line, World world, Vector3 from, Vector3 direction)
    {
        if (world.Physics.Raycast(from, direction, out var hit, 50f))
        {
            line.Append(' ').Append(hit.SceneObject.Name).Append('@').Append(BitConverter.SingleToUInt32Bits(hit.Distance));
        }
        else
        {
            // A miss is written too, so a ray that hits in one run only makes the lines differ.
            line.Append(" miss");
        }
    }
}
