using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>The bones of the humanoid rig, parents before children.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Head,
    UpperArmL,
    LowerArmL,
    HandL,
    UpperArmR,
    LowerArmR,
    HandR,
    UpperLegL,
    LowerLegL,
    FootL,
    UpperLegR,
    LowerLegR,
    FootR,
}

/// <summary>
/// A pose as Euler offsets (degrees) from the rest pose per bone, plus a hip offset. At rest the limbs
/// hang straight down and the body faces +Z; a negative X angle swings a limb forward.
/// </summary>
public sealed class HumanoidPose
{
    public const int BoneCount = 15;

    public Vector3[] Angles { get; } = new Vector3[BoneCount];

    /// <summary>Offset of the hips from their rest place (a bob, a crouch, a fall).</summary>
    public Vector3 HipsOffset { get; set; }

    public Vector3 this[HumanBone bone]
    {
        get => Angles[(int)bone];
        set => Angles[(int)bone] = value;
    }

    public void Clear()
    {
        Array.Clear(Angles);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(HumanoidPose other)
    {
        Array.Copy(other.Angles, Angles, BoneCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>This pose moved the fraction <paramref name="t"/> of the way towards <paramref name="other"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BlendTowards(HumanoidPose other, float t)
    {
        for (var i = 0; i < BoneCount; i++)
        {
            Angles[i] = Vector3.Lerp(Angles[i], other.Angles[i], t);
        }
        HipsOffset = Vector3.Lerp(HipsOffset, other.HipsOffset, t);
    }

    /// <summary>Adds <paramref name="other"/> scaled by <paramref name="weight"/> (overlays are additive).</summary>
    public void Add(HumanoidPose other, float weight)
    {
        for (var i = 0; i < BoneCount; i++)
        {
            Angles[i] += other.Angles[i] * weight;
        }
        HipsOffset += other.HipsOffset * weight;
    }
}
