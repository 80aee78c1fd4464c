/*
 * Drives an AnimationController through a world that is stepped by hand, and checks state changes,
 * triggers, bools and limb goals. A test takes a new world from Character, or makes a bare one,
 * then plays states or sets parameters, steps, and reads state names, weights or bone positions.
 * Play and CrossFade show at once, whereas triggers and bools are acted on only in a step, so the
 * order of setting, stepping and asserting matters. Limb goals are handed over by IkSetter from
 * inside the controller's IK pass.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// No transition leads to "Attack" or "Idle", so tests reach them by Play or CrossFade. "Hit"
    /// is on layer 1 and so runs as an overlay beside the body state, while "Die" replaces the body
    /// state and has no way out except by another call.
    /// </summary>
    private static readonly AnimationGraph Zombie = new(
        "Walk",
        [
            new AnimationStateDef("Walk", HumanoidPoses.ZombieWalk),
            new AnimationStateDef("Attack", HumanoidPoses.ZombieAttack),
            new AnimationStateDef("Idle", HumanoidPoses.Idle),
            new AnimationStateDef("Die", HumanoidPoses.Die, Length: 1f, Loop: false),
            new AnimationStateDef("Hit", HumanoidPoses.Hit, Length: 0.4f, Loop: false, Layer: 1),
        ],
        [
            new AnimationTransition(AnimationTransition.Any, "Hit", [AnimationCondition.Trigger("Hit")]),
            new AnimationTransition(AnimationTransition.Any, "Die", [AnimationCondition.Trigger("Die")]),
        ]);

    /// <summary>
    /// "Sit" to "Stand" is the one transition that waits for its state to end, here 0.5 s. The way
    /// back to "Idle" needs both Sit and Shoot false, so ending a shot while Sit is still true
    /// leads to "Sit" and not to "Idle".
    /// </summary>
    private static readonly AnimationGraph Cover = new(
        "Idle",
        [
            new AnimationStateDef("Idle", HumanoidPoses.Idle),
            new AnimationStateDef("Sit", HumanoidPoses.Crouch, Length: 0.5f),
            new AnimationStateDef("Stand", HumanoidPoses.Aim),
            new AnimationStateDef("Shoot", HumanoidPoses.Fire),
        ],
        [
            new AnimationTransition("Idle", "Sit", [AnimationCondition.True("Sit")]),
            new AnimationTransition("Sit", "Stand", [AnimationCondition.True("Stand")], AtEnd: true),
            new AnimationTransition("Stand", "Shoot", [AnimationCondition.True("Shoot")]),
            new AnimationTransition("Shoot", "Sit", [AnimationCondition.False("Shoot")]),
            new AnimationTransition(AnimationTransition.Any, "Idle", [AnimationCondition.False("Sit"), AnimationCondition.False("Shoot")]),
        ]);

    /// <summary>
    /// The caller owns the returned world and must dispose it. Pass rig: false where only states or
    /// the bookkeeping of the IK pass are checked, since no bones are then needed.
    /// </summary>
    private static (World, AnimationController) Character(AnimationGraph graph, bool rig = true)
    {
        var world = TestWorld.Create();
        var o = world.CreateObject("character");
        var controller = new AnimationController { Graph = graph };
        if (rig)
        {
            controller.Rig = HumanoidRig.Build(o, new HumanoidBody());
        }
        // Graph and Rig are set before the component joins the object, so it never runs without
        // them.
        o.AddComponent(controller);
        return (world, controller);
    }

    [Fact]
    public void A_controller_starts_in_its_entry_state_and_plays_states_by_name_at_once()
    {
        var (world, anim) = Character(Zombie);
        // A deconstruction can't carry a using, so the world gets a second variable that disposes
        // it when the test ends, even on a failed assertion.
        using var _ = world;
        Assert.True(anim.IsInState("Walk"));
        world.Run(3);
        anim.Play("Attack");
        Assert.True(anim.IsInState("Attack"));
        Assert.False(anim.IsInState("Walk"));
        anim.CrossFade("Idle", 0.2f);
        // The target of the fade counts as the current state from the call on: no step has run in
        // between.
        Assert.Equal("Idle", anim.CurrentStateName);
        world.Run(30);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void Playing_an_unknown_state_is_one_logged_error_and_keeps_the_current_state()
    {
        var (world, anim) = Character(Zombie);
        using var _ = world;
        anim.Play("Dance");
        anim.Play("Dance");
        Assert.True(anim.IsInState("Walk"));
        // Two calls with the same unknown name must leave one error, so a repeat in every frame
        // would not flood the log.
        Assert.Single(world.Log.Errors);
        Assert.Contains("'Dance'", world.Log.Errors.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_hit_trigger_plays_a_flinch_overlay_that_leaves_the_body_state_alone_and_is_used_up()
    {
        var (world, anim) = Character(Zombie);
        using var _ = world;
        anim.Play("Attack");
        anim.SetTrigger("Hit");
        world.Step(TestWorld.Frame);
        Assert.Equal("Hit", anim.OverlayStateName);
        Assert.True(anim.IsInState("Attack"));
        Assert.False(anim.IsTriggerSet("Hit"));
        // The overlay lasts 0.4 s and does not loop, so 0.5 s more takes it past its end and the
        // overlay name goes back to null.
        world.RunFor(0.5f);
        Assert.Null(anim.OverlayStateName);
        Assert.True(anim.IsInState("Attack"));
    }

    [Fact]
    public void A_body_trigger_switches_the_current_state_in_the_next_animation_step()
    {
        var (world, anim) = Character(Zombie);
        using var _ = world;
        anim.SetTrigger("Die");
        // Setting the trigger only stores it; the switch is made in the step that follows.
        Assert.True(anim.IsInState("Walk"));
        world.Step(TestWorld.Frame);
        Assert.True(anim.IsInState("Die"));
        // One frame plus 1 s is past the 1 s length of "Die". As it does not loop and no other
        // trigger is set, the state must hold.
        world.RunFor(1f);
        Assert.True(anim.IsInState("Die"));
    }

    [Fact]
    public void Bool_parameters_drive_the_cover_cycle_through_its_transitions()
    {
        var (world, anim) = Character(Cover, rig: false);
        using var _ = world;
        world.Step(TestWorld.Frame);
        Assert.True(anim.IsInState("Idle"));

        anim.SetBool("Sit", true);
        world.Step(TestWorld.Frame);
        Assert.True(anim.IsInState("Sit"));
        anim.SetBool("Stand", true);
        world.Step(TestWorld.Frame);
        Assert.True(anim.IsInState("Sit"), "standing up waits for the crouch to play through");
        // With the frames already spent in "Sit", another 0.5 s passes the end of its 0.5 s
        // length, which releases the waiting transition.
        world.RunFor(0.5f);
        Assert.True(anim.IsInState("Stand"));
        anim.SetBool("Shoot", true);
        world.Step(TestWorld.Frame);
        Assert.True(anim.IsInState("Shoot"));
        anim.SetBool("Shoot", false);
        world.Step(TestWorld.Frame);
        Assert.True(anim.IsInState("Sit"));

        // Sit and Shoot are now both false, so the transition from any state applies. It is not
        // marked AtEnd and therefore cuts the crouch short.
        anim.SetBool("Sit", false);
        anim.SetBool("Stand", false);
        world.Step(TestWorld.Frame);
        Assert.True(anim.IsInState("Idle"));
        Assert.True(anim.GetBool("Shoot") is false);
    }

    [Fact]
    public void A_controller_without_a_graph_takes_any_state_name()
    {
        var world = TestWorld.Create();
        using var _ = world;
        var anim = world.CreateObject("bare").AddComponent<AnimationController>();
        // Without a graph there is no list of states to check the name against, so it is accepted
        // and nothing is logged.
        anim.Play("Run");
        Assert.True(anim.IsInState("Run"));
        world.Run(2);
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [InlineData(IkGoal.RightHand, 0.25f, 1.35f, 0.35f)]
    [InlineData(IkGoal.LeftHand, -0.3f, 1.1f, 0.3f)]
    [InlineData(IkGoal.RightFoot, 0.15f, 0.3f, 0.3f)]
    [InlineData(IkGoal.LeftFoot, -0.1f, 0.15f, -0.2f)]
    public void Full_weight_ik_puts_the_limb_end_on_a_reachable_goal(IkGoal goal, float x, float y, float z)
    {
        var (world, anim) = Character(Zombie);
        using var _ = world;
        var target = new Vector3(x, y, z);
        anim.SceneObject.AddComponent(new IkSetter { Goal = goal, Target = target, Weight = 1f });
        world.Run(2);
        var end = End(anim.Rig!, goal);
        // The goals are chosen within reach of the limb. At weight 1 the end bone must then meet
        // the goal to within 0.01.
        Assert.True(Vector3.Distance(end.Position, target) < 0.01f, $"the limb ended {Vector3.Distance(end.Position, target):F3} from its goal");
    }

    [Fact]
    public void Zero_weight_leaves_the_pose_and_half_weight_lands_between_pose_and_goal()
    {
        var (world, anim) = Character(Zombie);
        using var _ = world;
        var setter = anim.SceneObject.AddComponent(new IkSetter { Goal = IkGoal.RightHand, Target = new Vector3(0.3f, 1.3f, 0.4f), Weight = 0f });
        world.Run(2);
        var hand = anim.Rig![HumanBone.HandR];
        // Kept for the last distance check: the posed hand must be more than 0.2 from the goal, or
        // landing halfway would prove little.
        var posed = hand.Position;

        // Same frame of the same state each run, so the pose is comparable.
        anim.Play("Walk");
        // A step of zero length poses the body without moving the state's clock on.
        world.Step(0f);
        var poseOnly = hand.Position;
        anim.Play("Walk");
        setter.Weight = 0.5f;
        world.Step(0f);
        var half = hand.Position;
        var expected = Vector3.Lerp(poseOnly, setter.Target, 0.5f);
        Assert.True(Vector3.Distance(half, expected) < 0.01f);
        Assert.True(Vector3.Distance(posed, setter.Target) > 0.2f);
        anim.Play("Walk");
        setter.Weight = 0f;
        world.Step(0f);
        // Exact equality: once the weight is 0 again, nothing of the half-weight solve may remain
        // in the arm.
        Assert.Equal(poseOnly, hand.Position);
    }

    [Fact]
    public void An_unreachable_goal_stretches_the_arm_straight_towards_it()
    {
        var (world, anim) = Character(Zombie);
        using var _ = world;
        var target = new Vector3(3f, 1.4f, 3f);
        anim.SceneObject.AddComponent(new IkSetter { Goal = IkGoal.RightHand, Target = target, Weight = 1f });
        world.Run(2);
        var rig = anim.Rig!;
        var shoulder = rig[HumanBone.UpperArmR].Position;
        var hand = rig[HumanBone.HandR].Position;
        // The longest shoulder-to-hand distance is the sum of the two arm bones. The goal lies
        // about 4.5 from the origin, so the arm has to be fully straight and point at it.
        var reach = rig.Body.UpperArm + rig.Body.LowerArm;
        Assert.Equal(reach, Vector3.Distance(shoulder, hand), 2);
        Assert.True(MathUtil.Angle(hand - shoulder, target - shoulder) < 1f);
    }

    [Fact]
    public void The_ik_pass_reaches_only_enabled_components_that_take_it_and_not_while_the_controller_is_off()
    {
        var (world, anim) = Character(Zombie, rig: false);
        using var _ = world;
        var on = anim.SceneObject.AddComponent(new IkSetter());
        var off = anim.SceneObject.AddComponent(new IkSetter { Enabled = false });
        world.Run(3);
        // One pass for each of the three steps, even though the character has no rig.
        Assert.Equal(3, on.Passes);
        Assert.Equal(0, off.Passes);
        anim.Enabled = false;
        world.Run(3);
        Assert.Equal(3, on.Passes);
        Assert.Equal(3, anim.IkPasses);
    }

    [Fact]
    public void Goals_and_weights_last_one_pass()
    {
        var (world, anim) = Character(Zombie, rig: false);
        using var _ = world;
        var setter = anim.SceneObject.AddComponent(new IkSetter { Goal = IkGoal.LeftHand, Weight = 1f });
        world.Step(TestWorld.Frame);
        Assert.Equal(1f, anim.GetIKPositionWeight(IkGoal.LeftHand));
        Assert.True(anim.HasIKPosition(IkGoal.LeftHand));
        // With the setter off nothing supplies the goal again, so the next pass must start from
        // weight 0 and no position.
        setter.Enabled = false;
        world.Step(TestWorld.Frame);
        Assert.Equal(0f, anim.GetIKPositionWeight(IkGoal.LeftHand));
        Assert.False(anim.HasIKPosition(IkGoal.LeftHand));
    }

    [Fact]
    public void A_component_added_to_the_body_during_the_ik_pass_leaves_the_pass_whole_and_takes_part_from_the_next()
    {
        var (world, anim) = Character(Zombie, rig: false);
        using var _ = world;
        var adder = anim.SceneObject.AddComponent(new IkAdder());
        // Added behind the adder, so that a pass upset by the new component would show as a
        // missing or doubled call here.
        var after = anim.SceneObject.AddComponent(new IkSetter());
        world.Run(3);

        Assert.Equal(0, world.Log.ErrorCount);
        Assert.Equal(3, after.Passes);
        // Created during the first of three steps, the new component is called in the second and
        // third only.
        Assert.Equal(2, adder.Added!.Passes);
    }

    /// <summary>
    /// Adds one IkSetter to its own object from inside the pass; the null check keeps later passes
    /// from adding more.
    /// </summary>
    private sealed class IkAdder : Component
    {
        public IkSetter? Added;

        protected internal override void OnIkPass(int layer) => Added ??= SceneObject.AddComponent(new IkSetter());
    }

    /// <summary>
    /// Gives the bone that a goal moves. Values other than the three named ones fall through to the
    /// right foot.
    /// </summary>
    private static Transform End(HumanoidRig rig, IkGoal goal) => goal switch
    {
        IkGoal.LeftHand => rig[HumanBone.HandL],
        IkGoal.RightHand => rig[HumanBone.HandR],
        IkGoal.LeftFoot => rig[HumanBone.FootL],
        _ => rig[HumanBone.FootR],
    };

    /// <summary>
    /// Counts its calls and hands over its goal again in each one, because goals last a single
    /// pass. It must sit on the same object as the controller, which it looks up there.
    /// </summary>
    private sealed class IkSetter : Component
    {
        public IkGoal Goal;
        public Vector3 Target;
        public float Weight;
        public int Passes;

        protected internal override void OnIkPass(int layer)
        {
            Passes++;
            var anim = GetComponent<AnimationController>()!;
            anim.SetIKPositionWeight(Goal, Weight);
            anim.SetIKPosition(Goal, Target);
        }
    }
}
