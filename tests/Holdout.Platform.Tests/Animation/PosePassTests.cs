/*
 * Checks HumanoidRig.ApplyPose against placements worked out independently from local values. Body
 * builds a rig, Pose gives it angles, and AssertPlaced compares a transform's position, axis and
 * rotation with what Expected finds by climbing its parents. The tests also compare versions taken
 * before and after a pose, to see that parts which moved say so and that parts held still do not.
 * World values are read before those versions are taken, so that only the next pose or change can
 * alter them.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Animation;

/// <summary>A pose works the whole body out in one pass: it must leave every part where its parents put it.</summary>
public class PosePassTests
{
    /// <summary>
    /// Gives each bone its own angles, so that mixed-up bones show. For t = 0.7, bone 1 gets (-13,
    /// 17.5, 2.1). Another t gives another pose.
    /// </summary>
    private static HumanoidPose Pose(float t)
    {
        var pose = new HumanoidPose { HipsOffset = new Vector3(0.05f * t, -0.1f * t, 0.02f) };
        for (var i = 0; i < HumanoidPose.BoneCount; i++)
        {
            pose.Angles[i] = new Vector3(10f * i * t - 20f, 7f * i + 15f * t, 3f * i * t);
        }
        return pose;
    }

    /// <summary>The world matrix and rotation from the local values up the chain, worked out afresh.</summary>
    private static (Matrix4x4 World, Quaternion Rotation) Expected(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        // Set after scale and rotation are multiplied, so the offset itself is neither scaled nor
        // turned by them.
        local.Translation = t.LocalPosition;
        if (t.Parent is null)
        {
            return (local, t.LocalRotation);
        }
        var (parent, turn) = Expected(t.Parent);
        // The two products run in opposite orders: with System.Numerics the left matrix applies
        // first, but in a quaternion product the right one does.
        return (local * parent, Quaternion.Normalize(turn * t.LocalRotation));
    }

    /// <summary>
    /// Lists all descendants, each parent ahead of its children, without the transform itself.
    /// </summary>
    private static IEnumerable<Transform> Below(Transform t) => t.Children.SelectMany(c => Below(c).Prepend(c));

    private static void AssertPlaced(Transform t)
    {
        var (m, q) = Expected(t);
        var name = t.SceneObject.Name;
        Assert.True(Vector3.Distance(m.Translation, t.Position) < 1e-5f, $"{name}: at {t.Position}, expected {m.Translation}");
        // Compares the X axis with its length, so a wrong scale along it fails too. A twist about
        // that axis is left to the rotation check below.
        Assert.True(Vector3.Distance(Vector3.TransformNormal(Vector3.UnitX, m), Vector3.TransformNormal(Vector3.UnitX, t.WorldMatrix)) < 1e-5f, $"{name}: turned wrong");
        // A quaternion and its negative are the same turn, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, t.Rotation)) > 0.99999f, $"{name}: world rotation {t.Rotation}, expected {q}");
    }

    private static (World World, HumanoidRig Rig) Body()
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("body");
        // The root is moved and turned and the body scaled, so a pose that ignored its root would
        // fail. The gun adds a part that is not a bone.
        root.Transform.Position = new Vector3(3, 0, -2);
        root.Transform.EulerAngles = new Vector3(0, 120, 0);
        var rig = HumanoidRig.Build(root, new HumanoidBody { Scale = 1.2f });
        rig.AddPart(HumanBone.HandR, "Gun", PrimitiveMesh.Box, new Vector3(0, -0.1f, 0.2f), new Vector3(0.05f, 0.1f, 0.4f), Color.Black, new Vector3(5, 10, 0));
        return (world, rig);
    }

    [Fact]
    public void Every_part_of_a_posed_body_sits_where_its_parents_put_it_and_reports_that_it_moved()
    {
        var (world, rig) = Body();
        using var _ = world;
        var all = Below(rig.Root.Transform).ToList();
        foreach (var t in all)
        {
            AssertPlaced(t);
        }
        var before = all.ToDictionary(t => t, t => t.Version);

        rig.ApplyPose(Pose(0.7f));

        var hips = rig[HumanBone.Hips];
        foreach (var t in all)
        {
            AssertPlaced(t);
            // A pose reaches the hips and what hangs below them; anything else must keep its
            // version.
            var moved = t == hips || t.IsChildOf(hips);
            Assert.True(moved == (before[t] != t.Version), $"{t.SceneObject.Name}: version {(moved ? "kept although it moved" : "changed although it did not move")}");
        }

        // The body walked on and turned: the next pose starts from the new place.
        rig.Root.Transform.Position = new Vector3(-1, 0, 4);
        rig.ApplyPose(Pose(0.2f));
        foreach (var t in all)
        {
            AssertPlaced(t);
        }
    }

    /// <summary>
    /// Each name must match a case in the switch below; one without a case would run as the same
    /// pose again.
    /// </summary>
    public static TheoryData<string> Holds => ["the same pose again", "only the left arm swings", "the body walked on", "a shoe set by hand"];

    /// <summary>
    /// A pose that moves only some bones leaves the rest where they were, versions and all; whatever
    /// moved (by the pose, by hand, or with the body) still lands where its parents put it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void What_a_pose_holds_still_keeps_its_placement_and_what_moved_follows(string change)
    {
        var (world, rig) = Body();
        using var _ = world;
        var pose = Pose(0.4f);
        rig.ApplyPose(pose);
        var all = Below(rig.Root.Transform).ToList();
        foreach (var t in all)
        {
            AssertPlaced(t);
        }
        // Taken once all parts are placed, so later differences come from the change or from the
        // second pose.
        var before = all.ToDictionary(t => t, t => (t.Version, t.WorldMatrix));
        var hips = rig[HumanBone.Hips];
        var arm = rig[HumanBone.UpperArmL];
        var shoe = rig[HumanBone.FootL].GetChild(0);
        Func<Transform, bool> moves = _ => false;
        switch (change)
        {
            case "the same pose again":
                break;
            case "only the left arm swings":
                pose.Angles[(int)HumanBone.UpperArmL] += new Vector3(-30f, 0f, 5f);
                moves = t => t.IsChildOf(arm);
                break;
            case "the body walked on":
                // The pose stays the same, yet all parts below must move because their root did.
                rig.Root.Transform.Position += new Vector3(0.5f, 0f, 0.25f);
                moves = t => t.IsChildOf(hips);
                break;
            case "a shoe set by hand":
                shoe.LocalPosition += new Vector3(0f, 0.02f, 0f);
                // Moving the shoe must not disturb the foot that carries it.
                moves = t => t == shoe;
                break;
        }

        rig.ApplyPose(pose);

        foreach (var t in all.Where(t => t.IsChildOf(hips)))
        {
            AssertPlaced(t);
            var name = t.SceneObject.Name;
            if (moves(t))
            {
                Assert.True(before[t].Version != t.Version, $"{name}: moved but kept its version");
            }
            else
            {
                Assert.True(before[t].Version == t.Version, $"{name}: held still but its version changed");
                // Exact, not within a tolerance: a part held still may not even be worked out
                // again to a slightly different value.
                Assert.Equal(before[t].WorldMatrix, t.WorldMatrix);
            }
        }
    }

    public static TheoryData<string> Changes => ["added", "moved to another bone", "taken off", "brought from elsewhere"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_part_added_moved_or_taken_off_between_poses_follows_the_next_pose(string change)
    {
        var (world, rig) = Body();
        using var _ = world;
        rig.ApplyPose(Pose(0.1f));
        // The hat is added in all four cases, after the first pose, so that pose can't have known
        // of it. The "added" case tests nothing beyond this.
        var hat = world.CreateObject("Hat", rig[HumanBone.Head]);
        hat.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var gun = rig[HumanBone.HandR].Find("Gun")!;
        switch (change)
        {
            case "added":
                break;
            case "moved to another bone":
                gun.SetParent(rig[HumanBone.HandL], keepWorld: false);
                break;
            case "taken off":
                gun.SetParent(null);
                break;
            case "brought from elsewhere":
                gun = world.CreateObject("Badge").Transform;
                gun.LocalPosition = new Vector3(0, 5, 0);
                // Places the badge while it still stands alone, so that its world values belong to
                // the old spot when it joins the spine.
                AssertPlaced(gun);
                gun.SetParent(rig[HumanBone.Spine], keepWorld: false);
                break;
        }
        // Read now, so that only the next pose can tell these parts they moved.
        AssertPlaced(hat.Transform);
        AssertPlaced(gun);
        var gunWas = gun.Position;

        rig.ApplyPose(Pose(0.9f));

        AssertPlaced(hat.Transform);
        AssertPlaced(gun);
        // Only a gun taken off the body may stay where it was; in the other cases the new pose has
        // to carry it along.
        Assert.Equal(change == "taken off", gun.Position == gunWas);
    }
}
