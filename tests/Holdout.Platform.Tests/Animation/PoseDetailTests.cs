/*
 * Checks what may be saved on posing and what must stay exact when bodies are posed less often,
 * not at all, or on several threads. Field builds a line of walkers before a camera, and Gunman a
 * single armed body. Many tests step two such worlds side by side that differ in one setting, and
 * compare states, bones or counts afterwards. IkPasses serves as the count of poses a body has
 * had. Both worlds must get the same changes in the same frame, or the comparison means nothing.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Animation;

/// <summary>Thinning the posing of crowds and of headless play: bodies pose less, states keep time.</summary>
public class PoseDetailTests
{
    /// <summary>
    /// "Attack" has no transition out, so a walker that was triggered once can still be told by its
    /// state name at the end of a run.
    /// </summary>
    private static readonly AnimationGraph Walker = new(
        "Walk",
        [new AnimationStateDef("Walk", HumanoidPoses.ZombieWalk), new AnimationStateDef("Attack", HumanoidPoses.ZombieAttack)],
        [new AnimationTransition("Walk", "Attack", [AnimationCondition.Trigger("Bite")])]);

    /// <summary>A camera at the origin looking along +Z, and walkers at the given distances in front of it.</summary>
    private static (World World, List<AnimationController> Walkers) Field(int count, Func<int, float> distance, Func<int, bool>? alwaysPose = null)
    {
        var world = TestWorld.Create();
        var cam = world.CreateObject("cam");
        // The tag makes this the main camera, from which the share of the view is judged.
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var walkers = new List<AnimationController>();
        for (var i = 0; i < count; i++)
        {
            var o = world.CreateObject($"w{i}");
            // A negative distance puts the walker behind the camera, which the interval test uses.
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
        // Counted after a first step, so that the differences below cover exactly six frames.
        var before = walkers.Select(w => w.IkPasses).ToList();
        world.Run(6);
        var poses = walkers.Select((w, i) => w.IkPasses - before[i]).ToList();

        Assert.Equal(6, poses[0]);
        Assert.Equal(6, poses[1]);
        // Far walkers pose in one frame of three, which makes 2 poses in 6 frames. The near one
        // and the marked one pose in all 6.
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
        // No number of walkers counts as a crowd now, so this world poses all 40 in each frame and
        // serves as the measure.
        full.Animation.CrowdSize = int.MaxValue;
        // The other extreme: no body here is posed at all, yet its states must run on.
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
        // Names and clocks are compared exactly, walker by walker, so a clock that drifts by a
        // rounding step fails too.
        Assert.Equal(fullWalkers.Select(w => (w.CurrentStateName, w.StateTime)), thinWalkers.Select(w => (w.CurrentStateName, w.StateTime)));
        Assert.Equal("Attack", thinWalkers[7].CurrentStateName);
        // Guards the comparison: one world really posed nothing, while the other posed in all 30
        // frames.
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
        // A twin world that keeps its default posing and shows where the clip alone puts things.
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
        // Read before the first step, to tell later whether the arm was ever touched.
        var unposedArm = rig[HumanBone.UpperArmL].LocalRotation;
        // Measured from the shoulder, about 0.54 away, so the right arm can reach it.
        var target = rig[HumanBone.UpperArmR].Position + new Vector3(0.3f, 0.2f, 0.4f);
        // Only the tested world gets the limb goal. It bends the right arm, which leaves the spine
        // and the left arm comparable with the twin.
        var reach = walker.SceneObject.AddComponent(new Reach { Target = target });
        for (var i = 0; i < 20; i++)
        {
            world.Step(TestWorld.Frame);
            reference.Step(TestWorld.Frame);
        }

        // What rides on the spine is placed as by the whole pose, with or without posing.
        Assert.Equal(refGun.Transform.Position, gun.Transform.Position);
        Assert.Equal(refGun.Transform.Rotation, gun.Transform.Rotation);
        // Without a turning spine, the equal gun placements above would prove nothing.
        Assert.True(MathUtil.Angle(rig[HumanBone.Spine].Rotation, Quaternion.Identity) > 0.5f, "the clip turns the spine");
        // An arm carries nothing: unseen, it is left as it was.
        var arm = rig[HumanBone.UpperArmL].LocalRotation;
        var clipArm = refWalkers[0].Rig![HumanBone.UpperArmL].LocalRotation;
        Assert.Equal(posing ? clipArm : unposedArm, arm);
        // The clip has to move this arm, or a posed and an unposed arm could not be told apart.
        Assert.NotEqual(unposedArm, clipArm);

        var hand = rig[HumanBone.HandR].Position;
        Assert.Equal(posing ? 20 : 0, reach.Passes);
        // Compares two truths: while posing the hand must be on the goal, and without posing it
        // must not be there by chance.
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

    /// <summary>
    /// Apart from "Hit" and "Die", which have triggers, states are entered by Play or CrossFade.
    /// "Hit" is an overlay on layer 1, and "Die" stops at 1.2 s without looping.
    /// </summary>
    private static readonly AnimationGraph Gunner = new(
        "Idle",
        [
            new AnimationStateDef("Idle", HumanoidPoses.Idle),
            new AnimationStateDef("Fire", HumanoidPoses.Fire),
            new AnimationStateDef("Reload", HumanoidPoses.Reload),
            new AnimationStateDef("Run", HumanoidPoses.Run),
            new AnimationStateDef("WalkRight", HumanoidPoses.WalkRight),
            new AnimationStateDef("Hit", HumanoidPoses.Hit, Length: 0.4f, Loop: false, Layer: 1),
            new AnimationStateDef("Die", HumanoidPoses.Die, Length: 1.2f, Loop: false),
        ],
        [
            new AnimationTransition(AnimationTransition.Any, "Hit", [AnimationCondition.Trigger("Hit")]),
            new AnimationTransition(AnimationTransition.Any, "Die", [AnimationCondition.Trigger("Die")]),
        ]);

    /// <summary>A body with a gun on its spine and a muzzle at the gun's end, turning on the spot as a fighter does.</summary>
    private static (World World, AnimationController Body, Transform Muzzle) Gunman(bool posing)
    {
        var world = TestWorld.Create();
        world.Animation.Posing = posing;
        var o = world.CreateObject("gunner");
        // A body off the origin, with a scale other than 1, brings the root's place and size into
        // the muzzle's placement.
        o.Transform.Position = new Vector3(2, 0, 5);
        var rig = HumanoidRig.Build(o, new HumanoidBody { Scale = 1.1f });
        var gun = world.CreateObject("Gun", rig[HumanBone.Spine]);
        gun.Transform.LocalPosition = new Vector3(0.06f, 0.42f, 0.2f);
        // The muzzle hangs from the gun and the gun from the spine, so an error in any bone above
        // them shows at the muzzle.
        var muzzle = world.CreateObject("Muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.05f, 0.6f);
        var body = o.AddComponent(new AnimationController { Graph = Gunner, Rig = rig, AlwaysPose = true });
        return (world, body, muzzle.Transform);
    }

    /// <summary>
    /// Writes the raw bits of each number as eight hex digits, so 1 becomes 3f800000. Values that
    /// differ in the last bit, or only in the sign of zero, give different text.
    /// </summary>
    private static string Bits(Vector3 v) => $"{BitConverter.SingleToUInt32Bits(v.X):x8} {BitConverter.SingleToUInt32Bits(v.Y):x8} {BitConverter.SingleToUInt32Bits(v.Z):x8}";

    /// <summary>
    /// X, Y and Z go through the vector form, and W is added at the end.
    /// </summary>
    private static string Bits(Quaternion q) => $"{Bits(new Vector3(q.X, q.Y, q.Z))} {BitConverter.SingleToUInt32Bits(q.W):x8}";

    [Fact]
    public void Unseen_a_gun_carrying_body_puts_its_muzzle_to_the_bit_where_the_whole_pose_does_through_every_kind_of_change()
    {
        var (unseen, unseenBody, unseenMuzzle) = Gunman(posing: false);
        var (seen, seenBody, seenMuzzle) = Gunman(posing: true);
        using var a = unseen;
        using var b = seen;
        // States played, faded and overlaid; a spell of frozen time (the shop open) in which nothing moves;
        // a walk that turns the hips; and a fall that ends held still.
        var script = new Dictionary<int, Action<World, AnimationController>>
        {
            [5] = (_, c) => c.Play("Fire"),
            [20] = (_, c) => c.SetTrigger("Hit"),
            [24] = (_, c) => c.CrossFade("Reload", 0.3f),
            [40] = (w, _) => w.Time.Scale = 0f,
            [50] = (w, c) => { w.Time.Scale = 1f; c.Play("Run"); },
            [70] = (_, c) => c.Play("WalkRight"),
            [90] = (_, c) => c.Play("Fire"),
            [95] = (_, c) => c.Play("Fire"),
            [110] = (_, c) => c.SetTrigger("Die"),
        };
        var seenRead = new List<string>();
        var unseenRead = new List<string>();
        for (var frame = 0; frame < 200; frame++)
        {
            // Both worlds pass through the same frame before the next begins, each with its own
            // list of readings.
            foreach (var (world, body, muzzle, read) in new[] { (unseen, unseenBody, unseenMuzzle, unseenRead), (seen, seenBody, seenMuzzle, seenRead) })
            {
                if (script.TryGetValue(frame, out var change))
                {
                    // A scripted change comes before the turn and before the first reading, so
                    // that reading still shows the pose of the last frame.
                    change(world, body);
                }
                // Turns 0.05 radians per frame, also in frames 40 to 49 when time is frozen, so
                // the muzzle moves with the body even while the clip stands still.
                body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.05f);
                // Read before the step too, as a shot fired in an update reads the last frame's pose.
                read.Add($"{frame} before: {Bits(muzzle.Position)} {Bits(muzzle.Rotation)}");
                world.Step(TestWorld.Frame);
                read.Add($"{frame} after: {Bits(muzzle.Position)} {Bits(muzzle.Rotation)}");
            }
        }

        Assert.Equal("Die", unseenBody.CurrentStateName);
        // Each entry names its frame and whether it came before or after the step, so the first
        // difference tells where the two worlds part.
        Assert.Equal(seenRead, unseenRead);
        // It did move: the clips turn the spine and the hips.
        Assert.True(seenRead.Distinct().Count() > 150);
    }

    /// <summary>
    /// Pulls the right hand to Target at full weight and counts the passes. It needs the controller
    /// on its own object.
    /// </summary>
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

    [Fact]
    public void A_crowd_posed_on_worker_threads_ends_bone_for_bone_where_posing_one_by_one_puts_it()
    {
        // Near, middle and far walkers (every interval), walking sideways so that bodies move between poses too.
        // With an IK step of its own a body is posed in turn on the main thread, as every body once was.
        static (World, List<AnimationController>) Walking(bool inTurn)
        {
            // Distances run from 3 to 75.5 in steps of 2.5, with three walkers at each.
            var (world, walkers) = Field(90, i => 3f + i % 30 * 2.5f);
            // The lowest threshold, so that a crowd of this size is well above what it takes to
            // use worker threads.
            world.Animation.ParallelFrom = 1;
            for (var i = 0; i < walkers.Count; i++)
            {
                // Spreads the walkers sideways from -4 to 4.
                walkers[i].Transform.Position += new Vector3(i % 9 - 4, 0, 0);
                if (inTurn)
                {
                    walkers[i].SceneObject.AddComponent<IdleIk>();
                }
            }
            return (world, walkers);
        }
        var (one, oneWalkers) = Walking(inTurn: true);
        var (many, manyWalkers) = Walking(inTurn: false);
        using var a = one;
        using var b = many;
        for (var frame = 0; frame < 25; frame++)
        {
            if (frame == 8)
            {
                oneWalkers[40].SetTrigger("Bite");
                manyWalkers[40].SetTrigger("Bite");
            }
            foreach (var walkers in new[] { oneWalkers, manyWalkers })
            {
                foreach (var w in walkers)
                {
                    // Moved before the step, also in frames where a far body is not posed, so its
                    // bones have to follow the root without a new pose.
                    w.Transform.Position += new Vector3(0.05f, 0, 0);
                }
            }
            one.Step(TestWorld.Frame);
            many.Step(TestWorld.Frame);
            // Checked in each frame, because totals could agree at the end even if the two worlds
            // had posed at different times.
            Assert.Equal(one.Animation.PosesLastFrame, many.Animation.PosesLastFrame);
        }

        static List<Matrix4x4> Bones(List<AnimationController> walkers) =>
            [.. walkers.SelectMany(w => Enumerable.Range(0, HumanoidPose.BoneCount).Select(b => w.Rig![(HumanBone)b].WorldMatrix))];
        // Exact matrices for all bones of all walkers: the order in which threads finish must not
        // change a single value.
        Assert.Equal(Bones(oneWalkers), Bones(manyWalkers));
        Assert.Equal("Attack", manyWalkers[40].CurrentStateName);
        Assert.Equal(oneWalkers.Select(w => w.IkPasses), manyWalkers.Select(w => w.IkPasses));
    }

    /// <summary>
    /// Does nothing in its pass; being on the body is enough to have that body posed in turn.
    /// </summary>
    private sealed class IdleIk : Component
    {
        protected internal override void OnIkPass(int layer)
        {
        }
    }

    [Fact]
    public void A_pose_that_fails_on_a_worker_thread_fails_the_frame_as_on_one_thread()
    {
        // The pose function throws when it is called, which stands for a fault in the middle of a
        // parallel run.
        var broken = new AnimationGraph("Walk", [new AnimationStateDef("Walk", (_, t) => throw new InvalidOperationException("bad pose"))], []);
        var (world, walkers) = Field(60, _ => 4f);
        using var _ = world;
        world.Animation.ParallelFrom = 1;
        walkers[33].Graph = broken;
        // Throws accepts only this exact type, so an exception that arrives wrapped in an
        // AggregateException would fail the test.
        var e = Assert.Throws<InvalidOperationException>(() => world.Step(TestWorld.Frame));
        Assert.Equal("bad pose", e.Message);
    }

    [Fact]
    public void When_the_processor_draws_the_picture_a_crowd_is_posed_on_the_main_thread()
    {
        // A concurrent bag, because the pose function would be called from several threads at once
        // if the rule were broken.
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        var graph = new AnimationGraph("Walk", [new AnimationStateDef("Walk", (p, t) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            HumanoidPoses.ZombieWalk(p, t);
        })], []);
        var (world, walkers) = Field(200, _ => 4f);
        using var _ = world;
        // Even with the parallel threshold at 1, this setting must keep posing off the worker
        // threads.
        world.Quality.SoftwareRenderer = true;
        world.Animation.ParallelFrom = 1;
        walkers.ForEach(w => w.Graph = graph);
        world.Run(3);

        // 200 walkers over 3 frames make 600 calls, as all of them are near enough to pose in each
        // frame.
        Assert.Equal(600, threads.Count);
        // The test itself steps the world, so its own thread is the main one.
        Assert.All(threads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Fact]
    public void Clip_animations_in_a_crowd_are_thinned_like_posed_bodies()
    {
        // These 40 far walkers only make up the crowd; the two clip objects below are what is
        // measured.
        var (world, _) = Field(40, _ => 80f);
        using var __ = world;
        var samples = new Dictionary<string, int>();
        foreach (var (name, z) in new[] { ("near", 4f), ("far", 80f) })
        {
            var o = world.CreateObject(name);
            o.Transform.Position = new Vector3(0, 0, z);
            var clips = o.AddComponent(new ClipAnimation { PlayOnCreate = "wag" });
            // The count must exist before the clip can play, since increasing a missing key
            // throws.
            samples[name] = 0;
            clips.AddClip("wag", 1f, loop: true, _ => samples[name]++);
        }
        world.Run(1);
        var (near, far) = (samples["near"], samples["far"]);
        world.Run(6);

        Assert.Equal(6, samples["near"] - near);
        // The same one in three as for a far posed body.
        Assert.Equal(2, samples["far"] - far);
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
        // The interval is asked for directly and no step runs, so the size of the crowd plays no
        // part. Behind the camera, at -5, the answer is 3, as for the farthest walker.
        Assert.Equal(every, world.Animation.PoseInterval(cam, walkers[0].Transform.Position));
    }
}
