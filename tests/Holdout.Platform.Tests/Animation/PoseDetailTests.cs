using System.Numerics;

namespace Holdout.Platform.Tests.Animation;

/// <summary>Thinning the posing of crowds and of headless play: bodies pose less, states keep time.</summary>
public class PoseDetailTests
{
    private static readonly AnimationGraph Walker = new(
        "Walk",
        [new AnimationStateDef("Walk", HumanoidPoses.ZombieWalk), new AnimationStateDef("Attack", HumanoidPoses.ZombieAttack)],
        [new AnimationTransition("Walk", "Attack", [AnimationCondition.Trigger("Bite")])]);

    /// <summary>A camera at the origin looking along +Z, and walkers at the given distances in front of it.</summary>
    private static (World World, List<AnimationController> Walkers) Field(int count, Func<int, float> distance, Func<int, bool>? alwaysPose = null)
    {
        var world = TestWorld.Create();
        var cam = world.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var walkers = new List<AnimationController>();
        for (var i = 0; i < count; i++)
        {
            var o = world.CreateObject($"w{i}");
            o.Transform.Position = new Vector3(0, 0, distance(i));
            walkers.Add(o.AddComponent(new AnimationController
            {
                Graph = Walker,
                Rig = HumanoidRig.Build(o, new HumanoidBody()),
                AlwaysPose = alwaysPose?.Invoke(i) ?? false,
            }));
        }
        return (world, walkers);
    }

    [Fact]
    public void In_a_crowd_far_characters_pose_less_often_and_near_or_marked_ones_every_frame()
    {
        // 40 walkers: the first near the camera, the second far but marked, the rest far.
        var (world, walkers) = Field(40, i => i == 0 ? 4f : 80f, i => i == 1);
        using var _ = world;
        world.Run(1);
        var before = walkers.Select(w => w.IkPasses).ToList();
        world.Run(6);
        var poses = walkers.Select((w, i) => w.IkPasses - before[i]).ToList();

        Assert.Equal(6, poses[0]);
        Assert.Equal(6, poses[1]);
        Assert.All(poses.Skip(2), p => Assert.Equal(2, p));
        // Staggered: the far ones do not all pose in the same frame.
        Assert.InRange(world.Animation.PosesLastFrame, 3, 38);
    }

    [Fact]
    public void Thinned_posing_keeps_every_state_clock_and_transition_as_full_posing_does()
    {
        var (thin, thinWalkers) = Field(40, _ => 80f);
        var (full, fullWalkers) = Field(40, _ => 80f);
        using var a = thin;
        using var b = full;
        full.Animation.CrowdSize = int.MaxValue;
        thin.Animation.Posing = false;
        for (var frame = 0; frame < 30; frame++)
        {
            if (frame == 10)
            {
                thinWalkers[7].SetTrigger("Bite");
                fullWalkers[7].SetTrigger("Bite");
            }
            thin.Step(TestWorld.Frame);
            full.Step(TestWorld.Frame);
        }
        Assert.Equal(fullWalkers.Select(w => (w.CurrentStateName, w.StateTime)), thinWalkers.Select(w => (w.CurrentStateName, w.StateTime)));
        Assert.Equal("Attack", thinWalkers[7].CurrentStateName);
        Assert.All(thinWalkers, w => Assert.Equal(0, w.IkPasses));
        Assert.All(fullWalkers, w => Assert.Equal(30, w.IkPasses));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_marked_body_poses_what_it_carries_either_way_and_the_rest_and_its_limb_goals_only_while_posing(bool posing)
    {
        var (world, walkers) = Field(1, _ => 4f, _ => true);
        using var _ = world;
        var (reference, refWalkers) = Field(1, _ => 4f, _ => true);
        using var __ = reference;
        world.Animation.Posing = posing;
        var walker = walkers[0];
        var rig = walker.Rig!;
        // Something carried on the spine, as a gun is.
        var gun = world.CreateObject("gun", rig[HumanBone.Spine]);
        gun.Transform.LocalPosition = new Vector3(0.1f, 0.3f, 0.3f);
        var refGun = reference.CreateObject("gun", refWalkers[0].Rig![HumanBone.Spine]);
        refGun.Transform.LocalPosition = new Vector3(0.1f, 0.3f, 0.3f);
        var unposedArm = rig[HumanBone.UpperArmL].LocalRotation;
        var target = rig[HumanBone.UpperArmR].Position + new Vector3(0.3f, 0.2f, 0.4f);
        var reach = walker.SceneObject.AddComponent(new Reach { Target = target });
        for (var i = 0; i < 20; i++)
        {
            world.Step(TestWorld.Frame);
            reference.Step(TestWorld.Frame);
        }

        // What rides on the spine is placed as by the whole pose, with or without posing.
        Assert.Equal(refGun.Transform.Position, gun.Transform.Position);
        Assert.Equal(refGun.Transform.Rotation, gun.Transform.Rotation);
        Assert.True(MathUtil.Angle(rig[HumanBone.Spine].Rotation, Quaternion.Identity) > 0.5f, "the clip turns the spine");
        // An arm carries nothing: unseen, it is left as it was.
        var arm = rig[HumanBone.UpperArmL].LocalRotation;
        var clipArm = refWalkers[0].Rig![HumanBone.UpperArmL].LocalRotation;
        Assert.Equal(posing ? clipArm : unposedArm, arm);
        Assert.NotEqual(unposedArm, clipArm);

        var hand = rig[HumanBone.HandR].Position;
        Assert.Equal(posing ? 20 : 0, reach.Passes);
        Assert.Equal(posing, Vector3.Distance(hand, target) < 0.01f);

        // Carried by another bone from now on: that bone is posed from then.
        gun.Transform.SetParent(rig[HumanBone.HandL], keepWorld: false);
        refGun.Transform.SetParent(refWalkers[0].Rig![HumanBone.HandL], keepWorld: false);
        for (var i = 0; i < 5; i++)
        {
            world.Step(TestWorld.Frame);
            reference.Step(TestWorld.Frame);
        }
        if (!posing)
        {
            // The whole arm down to the hand now follows the clip, as the reference's does.
            Assert.Equal(refGun.Transform.Position, gun.Transform.Position);
        }
    }

    private sealed class Reach : Component
    {
        public Vector3 Target;
        public int Passes;

        protected internal override void OnIkPass(int layer)
        {
            Passes++;
            var anim = GetComponent<AnimationController>()!;
            anim.SetIKPositionWeight(IkGoal.RightHand, 1f);
            anim.SetIKPosition(IkGoal.RightHand, Target);
        }
    }

    [Theory]
    [InlineData(3f, 1)]
    [InlineData(20f, 2)]
    [InlineData(60f, 3)]
    [InlineData(-5f, 3)]
    public void How_often_a_character_poses_follows_the_share_of_the_view_it_takes(float distance, int every)
    {
        var (world, walkers) = Field(1, _ => distance);
        using var _ = world;
        var cam = Camera.MainOf(world)!;
        Assert.Equal(every, world.Animation.PoseInterval(cam, walkers[0].Transform.Position));
    }
}
