/*
 * Runs tweens in a fresh world and compares positions, angles and callback counts with values
 * worked out by hand. Setup hands out the world and one object, and the calling test disposes the
 * world. Time moves only through Step, Run and RunFor, at 0.02 s a step, so a second is 50 steps.
 * Shuttle is a component whose callbacks start the next tween, and Vector3Comparer allows for
 * rounding. The easing curves are checked directly, without a world.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Tweens;

public class TweenTests
{
    private const float Step = 0.02f;

    private static (World World, SceneObject Obj) Setup()
    {
        var world = TestWorld.Create();
        var obj = world.CreateObject("mover");
        return (world, obj);
    }

    [Fact]
    public void A_move_by_duration_is_halfway_at_half_time_and_exactly_on_target_at_the_end()
    {
        var (world, obj) = Setup();
        using var _ = world;
        var tween = world.Tweens.Move(obj, new Vector3(10, 4, -2), 2f);
        // Made between frames: it runs from the next frame on, in step with the clock.
        world.RunFor(1f, Step);
        Assert.Equal(5f, obj.Position.X, 3);
        Assert.Equal(2f, obj.Position.Y, 3);
        world.RunFor(1f, Step);
        // Compared without tolerance: the last step has to set the target itself, not add up to
        // something near it.
        Assert.Equal(new Vector3(10, 4, -2), obj.Position);
        Assert.False(tween.IsAlive);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_speed_based_move_takes_distance_over_speed_and_drives_only_its_axis()
    {
        var (world, obj) = Setup();
        using var _ = world;
        obj.Position = new Vector3(0, 3, 7);
        // Speed-based, the 2 means units per second: 10 units take 5 s, and after 2.5 s X is 5. Y
        // and Z keep the values set above.
        var tween = world.Tweens.MoveX(obj, 10f, 2f).SetSpeedBased();
        world.RunFor(2.5f, Step);
        Assert.Equal(5f, tween.Duration, 4);
        Assert.Equal(new Vector3(5, 3, 7), obj.Position, new Vector3Comparer(1e-3f));
        world.RunFor(2.5f, Step);
        Assert.Equal(10f, obj.Position.X);
        Assert.False(tween.IsAlive);
    }

    [Fact]
    public void A_rotation_to_720_degrees_turns_two_whole_turns_in_the_positive_sense()
    {
        var (world, obj) = Setup();
        using var _ = world;
        world.Tweens.RotateLocal(obj, new Vector3(0, 720, 0), 2f);
        var last = obj.Transform.LocalEulerAngles.Y;
        var turned = 0f;
        // 110 steps are 2.2 s, a little more than the tween's 2 s. Each step turns 7.2 degrees,
        // far below the half turn at which the direction would become ambiguous.
        for (var i = 0; i < 110; i++)
        {
            world.Step(Step);
            var y = obj.Transform.LocalEulerAngles.Y;
            // The signed shortest way from the last angle, across the wrap at 360. From 350 to 10
            // it is (10 - 350 + 540) % 360 - 180 = 20; from 10 to 8 it is -2.
            var d = (y - last + 540f) % 360f - 180f;
            Assert.True(d >= 0f, $"turned backwards by {d} at frame {i}");
            turned += d;
            last = y;
        }
        Assert.Equal(720f, turned, 1);
    }

    [Fact]
    public void A_far_spin_about_the_world_vertical_keeps_the_tilt_about_z()
    {
        var (world, obj) = Setup();
        using var _ = world;
        obj.Transform.Rotate(new Vector3(0, 0, 5));
        // 1080 degrees in 0.8 s are 27 degrees a step, and -1 repeats the spin without end.
        world.Tweens.RotateAxis(obj, TweenAxes.Y, -1080f, 0.8f).SetLoops(-1);
        world.Step(Step);
        var yaws = new HashSet<int>();
        for (var i = 0; i < 37; i++)
        {
            world.Step(Step);
            Assert.Equal(5f, MathUtil.Angle(obj.Transform.Up, Vector3.UnitY), 2);
            // Sorts the yaw into sectors of 30 degrees, twelve to a full turn. Rocking to and fro
            // instead of spinning would reach only a few of them.
            yaws.Add((int)obj.Transform.EulerAngles.Y / 30);
        }
        Assert.True(yaws.Count >= 10, "the spin should sweep all the way round");
    }

    [Theory]
    // kind, passes, sampled at (s), x there, still running
    [InlineData(LoopKind.Restart, 3, 1.5f, 5f, true)]
    [InlineData(LoopKind.Restart, 3, 3.2f, 10f, false)]
    [InlineData(LoopKind.PingPong, 2, 1.5f, 5f, true)]
    [InlineData(LoopKind.PingPong, 2, 1.8f, 2f, true)]
    [InlineData(LoopKind.PingPong, 2, 2.2f, 0f, false)]
    [InlineData(LoopKind.PingPong, 3, 3.2f, 10f, false)]
    [InlineData(LoopKind.PingPong, -1, 10.5f, 5f, true)]
    [InlineData(LoopKind.PingPong, -1, 11.3f, 7f, true)]
    [InlineData(LoopKind.Restart, -1, 20.3f, 3f, true)]
    public void Loops_end_where_their_kind_and_count_say(LoopKind kind, int passes, float at, float expectedX, bool running)
    {
        var (world, obj) = Setup();
        using var _ = world;
        // Odd ping-pong passes run out and even ones back, so two passes end at 0 and three at 10.
        // At 1.8 s the second pass is 0.8 done: 10 - 8 = 2. At 11.3 s the twelfth pass is on its
        // way back: 10 - 3 = 7. A count of -1 never ends.
        var tween = world.Tweens.MoveX(obj, 10f, 1f).SetLoops(passes, kind);
        world.RunFor(at, Step);
        Assert.Equal(expectedX, obj.Position.X, 2);
        Assert.Equal(running, tween.IsAlive);
    }

    [Fact]
    public void Completion_calls_the_named_method_once_and_a_callback_can_chain_the_next_leg()
    {
        var (world, obj) = Setup();
        using var _ = world;
        var shuttle = obj.AddComponent<Shuttle>();
        shuttle.Out();
        world.RunFor(1f, Step);
        Assert.Equal(1, shuttle.Arrivals);
        Assert.Equal(10f, obj.Position.X, 3);
        world.RunFor(1f, Step);
        Assert.Equal(1, shuttle.Returns);
        // Back has already started the next leg out, so only one decimal is compared.
        Assert.Equal(0f, obj.Position.X, 1);
        world.RunFor(2f, Step);
        Assert.Equal(2, shuttle.Arrivals);
        Assert.Equal(2, shuttle.Returns);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_bad_callback_name_is_one_logged_error_and_the_tween_still_runs()
    {
        var (world, obj) = Setup();
        using var _ = world;
        var shuttle = obj.AddComponent<Shuttle>();
        var tween = world.Tweens.MoveX(obj, 1f, 0.5f).OnComplete(shuttle, "NoSuchMethod").OnComplete(obj, "NoSuchMethodEither");
        world.RunFor(1f, Step);
        // One error for each bad name: the first was looked up on a component, the second on an
        // object.
        Assert.Equal(2, world.Log.Errors.Count());
        Assert.Contains("NoSuchMethod", world.Log.Errors.First(), StringComparison.Ordinal);
        Assert.False(tween.IsAlive);
        Assert.Equal(1f, obj.Position.X);
    }

    [Fact]
    public void Kill_all_stops_an_objects_tweens_without_callbacks_unless_asked_to_complete()
    {
        var (world, obj) = Setup();
        using var _ = world;
        var other = world.CreateObject("other");
        var calls = 0;
        world.Tweens.MoveX(obj, 10f, 2f).OnComplete(() => calls++);
        world.Tweens.ScaleY(obj, 3f, 2f).OnComplete(() => calls++);
        var untouched = world.Tweens.MoveX(other, 10f, 2f);
        world.RunFor(1f, Step);
        var x = obj.Position.X;

        // The result is the number of tweens stopped, here the move and the scale.
        Assert.Equal(2, world.Tweens.KillAll(obj));
        world.RunFor(1.5f, Step);
        Assert.Equal(x, obj.Position.X);
        Assert.Equal(0, calls);
        Assert.False(world.Tweens.IsTweening(obj));
        // The other object's tween had 2.5 s for its 2 s, so it ended by itself on its target.
        Assert.False(untouched.IsAlive);
        Assert.Equal(10f, other.Position.X);

        world.Tweens.MoveX(obj, -4f, 2f).OnComplete(() => calls++);
        world.Step(Step);
        // Asked to complete, the tween jumps to its end value after a single step and its callback
        // runs.
        world.Tweens.KillAll(obj, complete: true);
        Assert.Equal(-4f, obj.Position.X);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_silently()
    {
        var (world, obj) = Setup();
        using var _ = world;
        var shuttle = obj.AddComponent<Shuttle>();
        var tween = world.Tweens.MoveX(obj, 10f, 1f).OnComplete(shuttle, nameof(Shuttle.Arrived));
        world.RunFor(0.5f, Step);
        // Halfway through the move, the tween loses both the object it drives and the component it
        // would call.
        world.Destroy(obj);
        world.RunFor(1f, Step);
        Assert.False(tween.IsAlive);
        Assert.Equal(0, shuttle.Arrivals);
        Assert.Empty(world.Log.Errors);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Game_time_tweens_freeze_at_time_scale_zero_while_real_time_ones_run_on()
    {
        var (world, obj) = Setup();
        using var _ = world;
        var real = world.CreateObject("real");
        world.Tweens.MoveX(obj, 10f, 1f);
        world.Tweens.MoveX(real, 10f, 1f).SetRealTime();
        world.Time.Scale = 0f;
        // 25 steps are half a second of real time, which takes the real-time tween to 5, while
        // game time stands still.
        world.Run(25, Step);
        Assert.Equal(0f, obj.Position.X);
        Assert.Equal(5f, real.Position.X, 2);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_is_over()
    {
        var (world, obj) = Setup();
        using var _ = world;
        world.Tweens.MoveX(obj, 10f, 1f).SetDelay(1f);
        world.RunFor(0.5f, Step);
        Assert.Equal(0f, obj.Position.X);
        // Moved during the delay. At 1.5 s the tween is half done from 6 to 10, which gives 8; a
        // start value taken at creation would give 5.
        obj.Position = new Vector3(6, 0, 0);
        world.RunFor(1f, Step);
        Assert.Equal(8f, obj.Position.X, 2);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_only_elastic_and_back_overshoot()
    {
        // Goes through the whole enum, so a newly added ease is tested too.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
            var max = Enumerable.Range(0, 101).Max(i => Easing.Evaluate(ease, i / 100f));
            // Works both ways: these two must rise above 1 and the others must not. The margin of
            // 0.001 absorbs rounding.
            Assert.Equal(ease is Ease.OutElastic or Ease.OutBack, max > 1.001f);
        }
        Assert.Equal(MathF.Sin(MathF.PI / 4f), Easing.Evaluate(Ease.OutSine, 0.5f), 5);
    }

    private sealed class Shuttle : Component
    {
        public int Arrivals;
        public int Returns;

        /// <summary>
        /// The target is relative to the present position, so an inexact end carries over into the
        /// next leg. Arrived is looked up through the object, Back through this component, which
        /// covers both kinds of callback target.
        /// </summary>
        public void Out() => World.Tweens.MoveX(SceneObject, Transform.Position.X + 10f, 1f).OnComplete(SceneObject, nameof(Arrived));

        public void Arrived()
        {
            Arrivals++;
            World.Tweens.MoveX(SceneObject, Transform.Position.X - 10f, 1f).OnComplete(this, nameof(Back));
        }

        public void Back()
        {
            Returns++;
            Out();
        }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance must have the same hash, and only a constant ensures
        /// that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
