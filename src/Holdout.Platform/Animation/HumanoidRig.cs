using System.Numerics;

namespace Holdout.Platform;

/// <summary>Sizes (metres, before <see cref="Scale"/>) and colours of a blocky humanoid.</summary>
public sealed record HumanoidBody
{
    public float Scale { get; init; } = 1f;
    public float UpperLeg { get; init; } = 0.44f;
    public float LowerLeg { get; init; } = 0.42f;
    public float LegThickness { get; init; } = 0.16f;
    public float HipWidth { get; init; } = 0.36f;
    public float TorsoHeight { get; init; } = 0.58f;
    public float TorsoWidth { get; init; } = 0.44f;
    public float TorsoDepth { get; init; } = 0.24f;
    public float UpperArm { get; init; } = 0.31f;
    public float LowerArm { get; init; } = 0.29f;
    public float ArmThickness { get; init; } = 0.12f;
    public float HeadSize { get; init; } = 0.27f;
    public Color Skin { get; init; } = new(0.93f, 0.76f, 0.62f);
    public Color Shirt { get; init; } = new(0.3f, 0.4f, 0.7f);
    public Color Sleeves { get; init; } = new(0.3f, 0.4f, 0.7f);
    public Color Pants { get; init; } = new(0.2f, 0.22f, 0.3f);
    public Color Shoes { get; init; } = new(0.1f, 0.1f, 0.1f);
    public Color Hands { get; init; } = new(0.93f, 0.76f, 0.62f);
}

/// <summary>
/// A humanoid built of boxes under a "Rig" child of the character: hips, spine, head, upper and lower
/// arms and legs, hands and feet. Each bone is an unscaled pivot at its joint with its box as a child,
/// so poses and IK work on clean joint positions. Faces +Z; right is +X.
/// </summary>
public sealed class HumanoidRig
{
    private readonly Transform[] bones = new Transform[HumanoidPose.BoneCount];
    private readonly Vector3[] rest = new Vector3[HumanoidPose.BoneCount];
    private readonly Dictionary<Color, Material> materials = [];
    // The body's own objects (bones and their shapes); anything else under a bone is carried.
    private readonly HashSet<Transform> own = [];
    private readonly int[] parentBone = new int[HumanoidPose.BoneCount];
    private readonly bool[] carrying = new bool[HumanoidPose.BoneCount];
    private readonly int[] childVersions = Enumerable.Repeat(-1, HumanoidPose.BoneCount).ToArray();

    private HumanoidRig(SceneObject root, HumanoidBody body)
    {
        Root = root;
        Body = body;
    }

    public SceneObject Root { get; }

    /// <summary>The "Rig" object that carries the body's scale.</summary>
    public SceneObject Model { get; private set; } = null!;

    public HumanoidBody Body { get; }

    public Transform this[HumanBone bone] => bones[(int)bone];

    /// <summary>Height of the hip joint above the feet, before scale.</summary>
    public float HipHeight => Body.UpperLeg + Body.LowerLeg + 0.08f;

    public static HumanoidRig Build(SceneObject root, HumanoidBody body)
    {
        var rig = new HumanoidRig(root, body);
        var world = root.World;
        rig.Model = world.CreateObject("Rig", root.Transform);
        rig.Model.Transform.LocalScale = new Vector3(body.Scale);
        var b = body;
        var half = b.TorsoWidth / 2f + b.ArmThickness / 2f;
        var legX = b.HipWidth / 2f - b.LegThickness / 2f;

        rig.Bone(HumanBone.Hips, rig.Model.Transform, new Vector3(0, rig.HipHeight, 0), new Vector3(0, 0.04f, 0), new Vector3(b.HipWidth + 0.04f, 0.2f, b.TorsoDepth), b.Pants);
        rig.Bone(HumanBone.Spine, rig[HumanBone.Hips], new Vector3(0, 0.1f, 0), new Vector3(0, b.TorsoHeight / 2f, 0), new Vector3(b.TorsoWidth, b.TorsoHeight, b.TorsoDepth), b.Shirt);
        rig.Bone(HumanBone.Head, rig[HumanBone.Spine], new Vector3(0, b.TorsoHeight, 0), new Vector3(0, b.HeadSize / 2f + 0.04f, 0), new Vector3(b.HeadSize), b.Skin);
        foreach (var (side, upper, lower, hand) in new[] { (-1f, HumanBone.UpperArmL, HumanBone.LowerArmL, HumanBone.HandL), (1f, HumanBone.UpperArmR, HumanBone.LowerArmR, HumanBone.HandR) })
        {
            rig.Bone(upper, rig[HumanBone.Spine], new Vector3(side * half, b.TorsoHeight - 0.06f, 0), new Vector3(0, -b.UpperArm / 2f, 0), new Vector3(b.ArmThickness, b.UpperArm, b.ArmThickness), b.Sleeves);
            rig.Bone(lower, rig[upper], new Vector3(0, -b.UpperArm, 0), new Vector3(0, -b.LowerArm / 2f, 0), new Vector3(b.ArmThickness * 0.9f, b.LowerArm, b.ArmThickness * 0.9f), b.Skin);
            rig.Bone(hand, rig[lower], new Vector3(0, -b.LowerArm, 0), new Vector3(0, -0.05f, 0), new Vector3(0.1f, 0.1f, 0.1f), b.Hands);
        }
        foreach (var (side, upper, lower, foot) in new[] { (-1f, HumanBone.UpperLegL, HumanBone.LowerLegL, HumanBone.FootL), (1f, HumanBone.UpperLegR, HumanBone.LowerLegR, HumanBone.FootR) })
        {
            rig.Bone(upper, rig[HumanBone.Hips], new Vector3(side * legX, 0, 0), new Vector3(0, -b.UpperLeg / 2f, 0), new Vector3(b.LegThickness, b.UpperLeg, b.LegThickness), b.Pants);
            rig.Bone(lower, rig[upper], new Vector3(0, -b.UpperLeg, 0), new Vector3(0, -b.LowerLeg / 2f, 0), new Vector3(b.LegThickness * 0.9f, b.LowerLeg, b.LegThickness * 0.9f), b.Pants);
            rig.Bone(foot, rig[lower], new Vector3(0, -b.LowerLeg, 0), new Vector3(0, -0.04f, 0.05f), new Vector3(b.LegThickness, 0.08f, 0.26f), b.Shoes);
        }
        return rig;
    }

    /// <summary>Adds a shape (hat, vest, gun, hair) that moves with <paramref name="bone"/>.</summary>
    public SceneObject AddPart(HumanBone bone, string name, PrimitiveMesh mesh, Vector3 center, Vector3 size, Color color, Vector3? euler = null) =>
        AddShape(this[bone], name, mesh, center, size, color, euler);

    /// <summary>Adds a shape under any transform, with the rig's shared materials.</summary>
    public SceneObject AddShape(Transform parent, string name, PrimitiveMesh mesh, Vector3 center, Vector3 size, Color color, Vector3? euler = null)
    {
        var o = Root.World.CreateObject(name, parent);
        own.Add(o.Transform);
        o.Transform.LocalPosition = center;
        o.Transform.LocalScale = size;
        if (euler is { } e)
        {
            o.Transform.LocalEulerAngles = e;
        }
        var material = MaterialFor(color);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
        return o;
    }

    /// <summary>Sets every bone from <paramref name="pose"/>; IK then works from there.</summary>
    public void ApplyPose(HumanoidPose pose)
    {
        GatherBody();
        for (var i = 0; i < HumanoidPose.BoneCount; i++)
        {
            bones[i].SetLocalPoseQuietly(Turn(i, pose.Angles[i]), i == (int)HumanBone.Hips ? rest[i] + pose.HipsOffset : null);
        }
        // The hips carry every bone: the whole body moves, and is worked out in one pass.
        Transform.Repose(body);
    }

    /// <summary>Gathers the hips and everything under them again if parents under the hips changed since.</summary>
    internal void GatherBody()
    {
        var hips = bones[(int)HumanBone.Hips];
        if (bodyGathered != hips.ShapeChanges || body.Count == 0)
        {
            bodyGathered = hips.ShapeChanges;
            body.Clear();
            hips.GatherSubtree(body);
        }
    }

    /// <summary>Works out again what moved of the body since the pose (limbs bent by IK), while it is still at hand.</summary>
    internal void RefreshBody() => Transform.RefreshEach(body);

    /// <summary>The hips and everything under them, parents first, as gathered after the last change of parents under the hips.</summary>
    private readonly List<Transform> body = [];
    private int bodyGathered;

    /// <summary>
    /// Sets from <paramref name="pose"/> only the bones that hold something that is not part of the
    /// body (a gun) and the bones above them, as <see cref="ApplyPose"/> would: all that an unseen body
    /// needs, as only what it carries is read.
    /// </summary>
    public void ApplyCarryingPose(HumanoidPose pose)
    {
        if (CarriedChanged())
        {
            FindCarrying();
        }
        for (var k = 0; k < carried.Count; k++)
        {
            var i = carried[k];
            // A bone the clip holds still is left alone: unmoved, what it carries need not be worked out again.
            bones[i].SetLocalTurn(Turn(i, pose.Angles[i]));
        }
        if (carrying[(int)HumanBone.Hips])
        {
            bones[(int)HumanBone.Hips].SetLocalPlace(rest[(int)HumanBone.Hips] + pose.HipsOffset);
        }
    }

    /// <summary>
    /// The local rotation (normalised) that <paramref name="angles"/> give bone <paramref name="i"/>,
    /// worked out again only when they changed since its last pose: most bones of most clips hold
    /// still or hold one angle for a while.
    /// </summary>
    private Quaternion Turn(int i, Vector3 angles)
    {
        ref var last = ref lastTurns[i];
        if (!last.Known || !MathUtil.SameBits(last.Angles, angles))
        {
            last = (true, angles, Quaternion.Normalize(MathUtil.FromEuler(angles)));
        }
        return last.Turn;
    }

    private readonly (bool Known, Vector3 Angles, Quaternion Turn)[] lastTurns = new (bool, Vector3, Quaternion)[HumanoidPose.BoneCount];

    /// <summary>The hips' count of changes of parent below them when the bones' children were last compared.</summary>
    private int carriedShape = -1;

    /// <summary>The carrying bones, parents first.</summary>
    private readonly List<int> carried = [];

    /// <summary>Whether anything was put under a bone or taken away since the carrying bones were found.</summary>
    private bool CarriedChanged()
    {
        // Every change of parent under the hips counts on the hips: with none since, no bone's children changed.
        var shape = bones[(int)HumanBone.Hips].ShapeChanges;
        if (shape == carriedShape)
        {
            return false;
        }
        carriedShape = shape;
        for (var i = 0; i < HumanoidPose.BoneCount; i++)
        {
            if (bones[i].ChildrenVersion != childVersions[i])
            {
                return true;
            }
        }
        return false;
    }

    private void FindCarrying()
    {
        Array.Clear(carrying);
        for (var i = 0; i < HumanoidPose.BoneCount; i++)
        {
            var children = bones[i].ChildList;
            childVersions[i] = bones[i].ChildrenVersion;
            for (var k = 0; k < children.Count; k++)
            {
                if (!own.Contains(children[k]))
                {
                    for (var b = i; b >= 0 && !carrying[b]; b = parentBone[b])
                    {
                        carrying[b] = true;
                    }
                    break;
                }
            }
        }
        carried.Clear();
        for (var i = 0; i < HumanoidPose.BoneCount; i++)
        {
            if (carrying[i])
            {
                carried.Add(i);
            }
        }
    }

    private Material MaterialFor(Color color)
    {
        if (!materials.TryGetValue(color, out var m))
        {
            m = new Material(color);
            materials[color] = m;
        }
        return m;
    }

    private void Bone(HumanBone bone, Transform parent, Vector3 joint, Vector3 center, Vector3 size, Color color)
    {
        var o = Root.World.CreateObject(bone.ToString(), parent);
        own.Add(o.Transform);
        o.Transform.LocalPosition = joint;
        bones[(int)bone] = o.Transform;
        parentBone[(int)bone] = Array.IndexOf(bones, parent);
        rest[(int)bone] = joint;
        AddShape(o.Transform, bone + ".mesh", PrimitiveMesh.Box, center, size, color);
    }
}
