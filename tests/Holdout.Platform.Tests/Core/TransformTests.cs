/*
 * Checks how local values and parents combine into a world placement, and how the family tree
 * changes when a transform gets another parent. The tests on objects build a small hierarchy in a
 * fresh world, change local or world values, and compare what is read back with figures worked out
 * by hand or with a matrix composed in the test. Some read a placement or a version before the
 * change, because a result kept from that read must not survive it. The family tests leave the
 * numbers aside and look only at who is below whom.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotations and matrix products leave small rounding errors that
    /// an exact comparison would trip over.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_one_as_asked()
    {
        using var world = TestWorld.Create();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child");
        child.Transform.Position = new Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        // The parent's scale is 2, so keeping a world scale of 1 means that the child's local
        // scale has become one half.
        Near(Vector3.One, child.Transform.LossyScale);

        // Detaching with the world placement kept brings the local scale back to 1, so the next
        // attachment, which keeps local values, starts from plain ones.
        child.Transform.SetParent(null, keepWorld: true);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
        // +90 degrees about Y maps +X to -Z; the parent's scale of 2 doubles the offset.
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(10, 0, -2), child.Transform.Position);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var world = TestWorld.Create();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        // The new parent b already sits below a, so accepting it would close a loop in which a
        // walk up the parents never reaches a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Children_are_ordered_and_moving_a_parent_moves_them()
    {
        using var world = TestWorld.Create();
        var p = world.CreateObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => world.CreateObject($"k{i}", p.Transform)).ToArray();
        Assert.Equal(["k0", "k1", "k2"], Enumerable.Range(0, p.Transform.ChildCount).Select(i => p.Transform.GetChild(i).SceneObject.Name));
        kids[1].Transform.LocalPosition = new Vector3(0, 1, 0);
        p.Transform.Position = new Vector3(5, 5, 5);
        // The parent is neither turned nor scaled, so its position (5, 5, 5) and the child's
        // offset (0, 1, 0) simply add up.
        Near(new Vector3(5, 6, 5), kids[1].Transform.Position);
    }

    [Fact]
    public void A_change_high_up_after_a_read_reaches_every_level_and_bumps_its_version()
    {
        // A chain posed top-down twice between reads: the second pass finds the chain already
        // marked and must still leave every level's placement and version right.
        using var world = TestWorld.Create();
        var chain = new Transform[4];
        for (var i = 0; i < chain.Length; i++)
        {
            // Each link hangs below the one before it, with index 0 as the root. With no rotation
            // or scale anywhere, a placement is the sum of the local positions down to that link.
            chain[i] = world.CreateObject($"b{i}", i == 0 ? null : chain[i - 1]).Transform;
            chain[i].LocalPosition = new Vector3(0, 1, 0);
        }
        var leaf = chain[^1];
        Near(new Vector3(0, 4, 0), leaf.Position);
        // Read together with the position above, so the changes that follow meet a chain that is
        // fully up to date.
        var seen = leaf.Version;

        chain[2].LocalPosition = new Vector3(1, 1, 0);
        chain[0].LocalPosition = new Vector3(0, 2, 0);
        chain[1].LocalPosition = new Vector3(0, 3, 0);
        Assert.NotEqual(seen, leaf.Version);
        // The sum of (0, 2, 0), (0, 3, 0), (1, 1, 0) and the leaf's own (0, 1, 0).
        Near(new Vector3(1, 7, 0), leaf.Position);

        // A version read while a change is pending still notices the next change above.
        chain[3].LocalPosition = new Vector3(0, 2, 0);
        seen = leaf.Version;
        // Only the version was read since the leaf's own change, not its position. The root's
        // change must still give a new version, or a holder of the last one would miss it.
        chain[0].LocalPosition = Vector3.Zero;
        Assert.NotEqual(seen, leaf.Version);
        // The root now adds nothing: (0, 3, 0), (1, 1, 0) and (0, 2, 0) remain.
        Near(new Vector3(1, 6, 0), leaf.Position);
    }

    /// <summary>
    /// Each name must match a case of the switch in the test below. A name without one changes
    /// nothing, and the test then fails where it expects a different matrix.
    /// </summary>
    public static TheoryData<string> LocalChanges => ["position", "rotation", "euler angles", "scale", "world position", "world rotation", "rotate", "translate", "look at", "reparented keeping the world", "reparented keeping the local"];

    [Theory]
    [MemberData(nameof(LocalChanges))]
    public void After_any_change_of_its_own_values_a_transform_read_before_is_placed_from_them_afresh(string change)
    {
        using var world = TestWorld.Create();
        var holder = world.CreateObject("holder");
        // The holder is moved, turned and scaled, so a placement that left out any part of the
        // parent would show. Its scale is the same on all axes.
        holder.Transform.Position = new Vector3(4, 1, -2);
        holder.Transform.EulerAngles = new Vector3(0, 30, 0);
        holder.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var other = world.CreateObject("other");
        other.Transform.LocalScale = new Vector3(2, 2, 2);
        var part = world.CreateObject("part", holder.Transform);
        part.Transform.LocalPosition = new Vector3(0.5f, 0.2f, 0.1f);
        var t = part.Transform;
        // This read comes before the change on purpose: it gives the transform a world matrix that
        // the change then has to replace.
        var was = t.WorldMatrix;
        switch (change)
        {
            case "position": t.LocalPosition = new Vector3(1, 2, 3); break;
            case "rotation": t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f); break;
            case "euler angles": t.LocalEulerAngles = new Vector3(10, 20, 30); break;
            case "scale": t.LocalScale = new Vector3(1, 3, 1); break;
            case "world position": t.Position = new Vector3(-3, 0, 7); break;
            case "world rotation": t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f); break;
            case "rotate": t.Rotate(new Vector3(0, 45, 0)); break;
            case "translate": t.Translate(new Vector3(0, 0, 2)); break;
            case "look at": t.LookAt(new Vector3(20, 5, 20)); break;
            case "reparented keeping the world": t.SetParent(other.Transform, keepWorld: true); break;
            case "reparented keeping the local": t.SetParent(other.Transform, keepWorld: false); break;
        }
        // Rebuilds the placement from the local values as they stand after the change: scale
        // first, then rotation, then translation, then the parent. System.Numerics multiplies row
        // vectors, so the step applied first stands on the left.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        local.Translation = t.LocalPosition;
        var expected = local * t.Parent!.WorldMatrix;

        // Keeping the world placement is the one change that should leave the matrix as it was,
        // apart from rounding, so a difference cannot be demanded there.
        if (change != "reparented keeping the world")
        {
            Assert.NotEqual(was, t.WorldMatrix);
        }
        Near(expected.Translation, t.Position);
        // TransformNormal ignores translation, so these two lines compare rotation and scale,
        // while the line above covers the position.
        Near(Vector3.TransformNormal(Vector3.UnitX, expected), Vector3.TransformNormal(Vector3.UnitX, t.WorldMatrix));
        Near(Vector3.TransformNormal(Vector3.UnitY, expected), Vector3.TransformNormal(Vector3.UnitY, t.WorldMatrix));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 270f, 350f)]
    [InlineData(80f, 120f, 5f)]
    public void Euler_angles_read_back_what_was_set(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.ToEuler(q);
        var q2 = MathUtil.FromEuler(back);
        Assert.True(MathUtil.Angle(q, q2) < 0.01f, $"{back}");
        // Stricter than the check on the rotation, since different angles can describe the same
        // one: 270 and 350 must come back as such, not as -90 and -10.
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void Look_at_points_the_forward_axis_at_the_target()
    {
        using var world = TestWorld.Create();
        var o = world.CreateObject("o");
        o.Transform.LookAt(new Vector3(-5, 0, 0));
        // Forward is a direction of length 1, so a target 5 units away still gives (-1, 0, 0).
        Near(-Vector3.UnitX, o.Transform.Forward);
    }
}

public class TransformFamilyTests
{
    [Fact]
    public void A_reparented_child_leaves_its_old_parents_children_and_is_no_longer_below_it()
    {
        using var world = TestWorld.Create();
        var oldParent = world.CreateObject("old");
        var newParent = world.CreateObject("new");
        var kids = Enumerable.Range(0, 3).Select(i => world.CreateObject($"k{i}", oldParent.Transform)).ToArray();

        // The middle child is the one moved, so the list that stays behind must close the gap and
        // keep its order.
        kids[1].Transform.SetParent(newParent.Transform);

        Assert.Equal(["k0", "k2"], Enumerable.Range(0, oldParent.Transform.ChildCount).Select(i => oldParent.Transform.GetChild(i).SceneObject.Name));
        Assert.Same(kids[1].Transform, Assert.Single(Enumerable.Range(0, newParent.Transform.ChildCount).Select(i => newParent.Transform.GetChild(i))));
        Assert.False(kids[1].Transform.IsChildOf(oldParent.Transform));
        Assert.True(kids[1].Transform.IsChildOf(newParent.Transform));
        // The lookup by name has to forget the child too, not only the indexed list.
        Assert.Null(oldParent.Transform.Find("k1"));
    }

    [Theory]
    [InlineData("grandchild", "grandchild", true)]
    [InlineData("grandchild", "child", true)]
    [InlineData("grandchild", "root", true)]
    [InlineData("child", "grandchild", false)]
    [InlineData("root", "child", false)]
    [InlineData("child", "sibling", false)]
    [InlineData("grandchild", "stranger", false)]
    [InlineData("stranger", "root", false)]
    public void Is_child_of_holds_for_the_object_itself_and_its_ancestors_only(string who, string of, bool expected)
    {
        // Builds root with child and sibling below it, grandchild below child, and stranger on its
        // own. The rows cover the object itself, one and two levels up, the downward direction, a
        // sibling and an unrelated object.
        using var world = TestWorld.Create();
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        var objects = new Dictionary<string, SceneObject>
        {
            ["root"] = root,
            ["child"] = child,
            ["grandchild"] = world.CreateObject("grandchild", child.Transform),
            ["sibling"] = world.CreateObject("sibling", root.Transform),
            ["stranger"] = world.CreateObject("stranger"),
        };
        Assert.Equal(expected, objects[who].Transform.IsChildOf(objects[of].Transform));
    }
}
