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
