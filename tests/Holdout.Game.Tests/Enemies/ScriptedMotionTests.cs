/*
 * Runs the scripted movers in a fresh world with fixed time steps and compares their positions and
 * rotations with values worked out by hand. Patrols and spins are driven by tweens of the world,
 * which begin with the first step, so several tests take their zero time only after stepping once.
 * The boat follows the player object held by Game_Controller, and the orbiter circles a target set
 * directly on it. Tests on odd or missing settings check that the object stays still, in most
 * cases along with an empty error log.
 */
using System.Numerics;
using Holdout.Game.Enemies;
using Holdout.Game.Scenes.Characters;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Tests.Enemies;

public sealed class ScriptedMotionTests : IDisposable
{
    /// <summary>
    /// Fifty steps make one second of game time, which turns the loop counts below into durations.
    /// </summary>
    private const float Step = 0.02f;
    private readonly TestGame game = new();

    private World world => game.World;

    public void Dispose()
    {
        game.Dispose();
    }

    /// <summary>
    /// Rounds before taking the remainder, so a yaw of 359.9 becomes 360 and then 0 instead of
    /// failing against an expected 0.
    /// </summary>
    private static float Yaw(SceneObject o) => MathF.Round(o.Transform.EulerAngles.Y) % 360f;

    /// <summary>
    /// A leg is 10 units and takes 10 s with the default settings. Starting at z = 5 with
    /// zNegative, the guard is at 0 after 5 s, at -5 after 10 s, back at 5 after 20 s and at -5
    /// again after 30 s.
    /// </summary>
    [Theory]
    // movement, start, first leg's coordinate change, heading out, heading back
    [InlineData(EnemyMovement.MoveType.zNegative, 5f, -10f, 0f, 180f)]
    [InlineData(EnemyMovement.MoveType.zPositive, 5f, 10f, 180f, 0f)]
    [InlineData(EnemyMovement.MoveType.xPositive, -2f, 10f, 270f, 90f)]
    [InlineData(EnemyMovement.MoveType.xNegative, 3f, -10f, 90f, 270f)]
    public void A_patrol_shuttles_between_two_points_turned_to_each_legs_heading(EnemyMovement.MoveType movement, float start, float delta, float outYaw, float backYaw)
    {
        var onX = movement is EnemyMovement.MoveType.xPositive or EnemyMovement.MoveType.xNegative;
        float Coordinate(SceneObject o) => onX ? o.Transform.Position.X : o.Transform.Position.Z;
        var guard = world.CreateObject("guard");
        // The coordinate that should not move is set to 7 rather than 0, so a patrol that resets
        // it is caught at the end.
        guard.Transform.Position = onX ? new Vector3(start, 0, 7) : new Vector3(7, 0, start);
        guard.AddComponent<EnemyMovement>(m => m.movement = movement);

        world.Step(Step);
        var t0 = world.Time.ElapsedExact;
        // Runs to a time counted from the patrol's start, so frame rounding does not add up over
        // the six checks.
        void RunTo(double seconds) => world.RunFor((float)(t0 + seconds - world.Time.ElapsedExact), Step);
        Assert.Equal(outYaw, Yaw(guard));
        RunTo(5);
        Assert.Equal(start + delta / 2f, Coordinate(guard), 2);
        RunTo(10);
        Assert.Equal(start + delta, Coordinate(guard), 2);
        Assert.Equal(backYaw, Yaw(guard));
        RunTo(15);
        Assert.Equal(start + delta / 2f, Coordinate(guard), 2);
        RunTo(20);
        Assert.Equal(start, Coordinate(guard), 2);
        Assert.Equal(outYaw, Yaw(guard));
        RunTo(30);
        Assert.Equal(start + delta, Coordinate(guard), 2);
        // The other coordinate never moves.
        Assert.Equal(7f, onX ? guard.Transform.Position.Z : guard.Transform.Position.X, 4);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_patrol_under_a_moved_parent_shuttles_about_where_it_stands()
    {
        var post = world.CreateObject("post");
        post.Position = new Vector3(40, 0, 0);
        var guard = world.CreateObject("guard", post.Transform);
        guard.Transform.LocalPosition = new Vector3(0, 0, 2);
        // No movement is set, so the default kind is used, which goes towards plus x.
        guard.AddComponent<EnemyMovement>(m => m.speed = 5f);
        var xs = new List<float>();
        // These 6 s are long enough to reach the far end. Mixing up local and world coordinates
        // would send the guard towards 0 or 80 instead of between 40 and 50.
        for (var i = 0; i < 300; i++)
        {
            world.Step(Step);
            xs.Add(guard.Position.X);
        }
        Assert.InRange(xs.Min(), 39.9f, 40.1f);
        Assert.InRange(xs.Max(), 49.9f, 50.1f);
    }

    [Fact]
    public void A_patrol_with_a_movement_outside_its_kinds_starts_nothing_and_a_stopped_one_stays_put()
    {
        var odd = world.CreateObject("odd");
        // The cast gives a value that matches no patrol kind; the component must then start no
        // tween and leave the object where it is.
        odd.AddComponent<EnemyMovement>(m => m.movement = (EnemyMovement.MoveType)7);
        var guard = world.CreateObject("guard");
        var patrol = guard.AddComponent<EnemyMovement>();
        world.RunFor(3f, Step);
        Assert.False(world.Tweens.IsTweening(odd));
        Assert.Equal(Vector3.Zero, odd.Position);

        // What a gunman does when it starts following: patrol off, tweens of the walker stopped.
        patrol.Enabled = false;
        // Disabling the component comes with stopping the tween explicitly, as the tween belongs
        // to the world and is looked up by the object it moves.
        world.Tweens.KillAll(guard);
        var at = guard.Position;
        world.RunFor(20f, Step);
        Assert.Equal(at, guard.Position);
    }

    [Fact]
    public void The_walking_soldier_has_right_move_set_exactly_while_it_goes_towards_plus_x()
    {
        var soldier = world.CreateObject("soldier");
        CharacterBuilder.Build(soldier, CharacterLooks.Gunman, CharacterGraphs.Soldier);
        soldier.AddComponent<AnimationScript>();
        var anim = soldier.GetComponent<AnimationController>()!;
        world.Step(Step);
        var last = soldier.Position.X;
        var rightFrames = 0;
        var leftFrames = 0;
        for (var i = 0; i < 3100; i++)
        {
            // The flag as the frame begins says which way that frame's step goes.
            var right = anim.GetBool("right_move");
            world.Step(Step);
            var dx = soldier.Position.X - last;
            last = soldier.Position.X;
            // A frame with almost no movement, as at a turning point, has no clear direction and
            // is left out of both counts.
            if (MathF.Abs(dx) < 1e-4f)
            {
                continue;
            }
            Assert.Equal(dx > 0, right);
            if (dx > 0)
            {
                rightFrames++;
            }
            else
            {
                leftFrames++;
            }
        }
        Assert.InRange(soldier.Position.X, -0.01f, 15.01f);
        // The run lasts 62 s, and the wide band allows for ending partway through a leg while
        // still demanding about equal time each way.
        Assert.InRange(rightFrames, 1400, 1600);
        Assert.InRange(leftFrames, 1400, 1600);
        Assert.True(anim.IsInState(anim.GetBool("right_move") ? "WalkRight" : "WalkLeft"));
    }

    /// <summary>
    /// The three numbers are the signed axis of the turn: the plain kinds turn the negative way and
    /// the Opposite kinds the positive way.
    /// </summary>
    [Theory]
    [InlineData(LoopRotate.rotateType.xRotate, -1, 0, 0)]
    [InlineData(LoopRotate.rotateType.yRotate, 0, -1, 0)]
    [InlineData(LoopRotate.rotateType.zRotate, 0, 0, -1)]
    [InlineData(LoopRotate.rotateType.xRotateOpposite, 1, 0, 0)]
    [InlineData(LoopRotate.rotateType.yRotateOpposite, 0, 1, 0)]
    [InlineData(LoopRotate.rotateType.zRotateOpposite, 0, 0, 1)]
    public void An_endless_spin_turns_about_its_axis_at_its_speed(LoopRotate.rotateType movement, int x, int y, int z)
    {
        var fan = world.CreateObject("fan");
        fan.AddComponent<LoopRotate>(r =>
        {
            r.movement = movement;
            r.speed = 90f;
        });
        world.Step(Step);
        var t0 = world.Time.ElapsedExact;
        foreach (var seconds in new[] { 0.5f, 100f })
        {
            world.RunFor(seconds, Step);
            // The expected angle comes from the time that really passed. After 0.5 s it is 45
            // degrees, and after 100 s more it is 9045, which is 25 whole turns and 45 again. The
            // long run would reveal drift or a jump where the spin repeats.
            var turned = (float)(90.0 * (world.Time.ElapsedExact - t0));
            var expected = MathUtil.FromEuler(new Vector3(x, y, z) * turned);
            Assert.True(MathUtil.Angle(fan.Transform.LocalRotation, expected) < 0.5f, $"off by {MathUtil.Angle(fan.Transform.LocalRotation, expected)} after {turned} degrees");
        }
        Assert.True(world.Tweens.IsTweening(fan));
    }

    [Fact]
    public void A_spin_left_at_speed_zero_stays_still_without_errors()
    {
        var fan = world.CreateObject("fan");
        // The speed is deliberately not set. The spin must then leave the rotation exactly at
        // identity and log nothing.
        fan.AddComponent<LoopRotate>(r => r.movement = LoopRotate.rotateType.yRotate);
        world.RunFor(2f, Step);
        Assert.Equal(Quaternion.Identity, fan.Transform.LocalRotation);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_tilted_spinner_keeps_its_5_degree_tilt_while_spinning_about_the_vertical()
    {
        var top = world.CreateObject("top");
        top.AddComponent<Rotation>();
        world.Step(Step);
        var yaws = new List<float>();
        // Forty steps cover 0.8 s, the length of the whole three-turn cycle, so the tilt is
        // checked all the way through it.
        for (var i = 0; i < 40; i++)
        {
            world.Step(Step);
            Assert.Equal(5f, MathUtil.Angle(top.Transform.Up, Vector3.UnitY), 2);
            yaws.Add(top.Transform.EulerAngles.Y);
        }
        // Three turns in 0.8 s: 27 degrees per 0.02 s frame, turning the negative way.
        var d = (yaws[1] - yaws[0] + 540f) % 360f - 180f;
        Assert.Equal(-27f, d, 1);
    }

    [Fact]
    public void The_follower_moves_at_most_16_units_a_second_then_holds_its_offset_facing_the_player()
    {
        var controller = world.CreateObject("controller").AddComponent<Game_Controller>();
        var player = world.CreateObject("fighter");
        player.Position = new Vector3(20, 0, 0);
        controller.player = player;
        var boat = world.CreateObject("boat");
        boat.AddComponent<AIBoat>(b => b.offset = new Vector3(0, 0, -3));

        // At 16 units a second a 0.1 s step covers 1.6 units, far less than the roughly 20.2 to
        // the goal, so the limit alone decides the distance.
        world.Step(0.1f);
        Assert.Equal(1.6f, boat.Position.Length(), 3);
        world.Step(0.1f);
        Assert.Equal(3.2f, boat.Position.Length(), 3);
        world.RunFor(3f, 0.1f);
        // The trip takes about 1.3 s, so the boat has long arrived. The exact comparison also
        // demands that it stops on the spot instead of swinging about it.
        Assert.Equal(new Vector3(20, 0, -3), boat.Position);
        Assert.True(MathUtil.Angle(boat.Transform.Forward, player.Position - boat.Position) < 0.1f);
    }

    [Fact]
    public void The_follower_waits_quietly_while_there_is_no_player_object()
    {
        // The controller exists but its player is left unset, so the boat has to cope with the
        // missing player and not with a missing controller.
        world.CreateObject("controller").AddComponent<Game_Controller>();
        var boat = world.CreateObject("boat");
        boat.AddComponent<AIBoat>();
        world.Run(10);
        Assert.Equal(Vector3.Zero, boat.Position);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_orbiter_goes_round_its_target_always_facing_it()
    {
        var target = world.CreateObject("target");
        var orbiter = world.CreateObject("orbiter");
        orbiter.Position = new Vector3(0, 0, -10);
        orbiter.AddComponent<Look_At>(l =>
        {
            l.target = target.Transform;
            l.speed = 10f;
        });
        var swept = 0f;
        var lastAngle = MathF.Atan2(orbiter.Position.X, orbiter.Position.Z);
        for (var i = 0; i < 400; i++)
        {
            world.Step(Step);
            var angle = MathF.Atan2(orbiter.Position.X, orbiter.Position.Z);
            // Wraps each change of angle into half a turn either way. Passing from 3.1 to -3.1
            // radians counts as about 0.08, not -6.2, so the sum keeps growing beyond one turn.
            swept += MathF.IEEERemainder(angle - lastAngle, MathF.Tau);
            lastAngle = angle;
            Assert.True(MathUtil.Angle(orbiter.Transform.Forward, target.Position - orbiter.Position) < 0.5f);
        }
        // 80 units of sideways travel at radius 10 is more than a whole turn.
        Assert.True(MathF.Abs(swept) > MathF.Tau, $"swept {swept} radians");
        // Each straight sideways step of 0.2 units ends slightly farther out. Over 400 steps the
        // squared radius grows from 100 by 400 times 0.04 to 116, a radius of about 10.8, so the
        // upper limit leaves room for that.
        Assert.InRange((orbiter.Position - target.Position).Length(), 10f, 12f);
    }
}
