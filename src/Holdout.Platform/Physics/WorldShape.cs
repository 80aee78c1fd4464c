using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape placed in the world: a sphere is a capsule with a segment of length 0; a capsule
/// is the segment <see cref="A"/>-<see cref="B"/> grown by <see cref="Radius"/>; a box has half extents.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Half;
    public float Radius;
    public float HalfLength;
    public Vector3 A;
    public Vector3 B;

    public static WorldShape Sphere(float radius) => new() { Kind = ShapeKind.Sphere, Radius = radius, Rotation = Quaternion.Identity };

    public static WorldShape Capsule(float radius, float halfLength) =>
        new() { Kind = halfLength <= 0f ? ShapeKind.Sphere : ShapeKind.Capsule, Radius = radius, HalfLength = halfLength, Rotation = Quaternion.Identity };

    public static WorldShape Box(Vector3 half) => new() { Kind = ShapeKind.Box, Half = half, Rotation = Quaternion.Identity };

    // Hot from the first step of play: compiled fully on its first call instead of running slower precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly WorldShape Placed(Vector3 center, Quaternion rotation)
    {
        var s = this;
        s.Center = center;
        s.Rotation = rotation;
        if (Kind == ShapeKind.Capsule)
        {
            var axis = Vector3.Transform(new Vector3(0, HalfLength, 0), rotation);
            s.A = center - axis;
            s.B = center + axis;
        }
        else
        {
            s.A = center;
            s.B = center;
        }
        return s;
    }

    /// <summary>
    /// Whether the exact tests and the bounds read the same numbers, to the bit, from both: the segment and
    /// radius of a sphere or capsule (its turn about the segment does not count), the place, turn and
    /// size of a box.
    /// </summary>
    public readonly bool SameForTests(in WorldShape other)
    {
        if (Kind != other.Kind)
        {
            return false;
        }
        return Kind == ShapeKind.Box
            ? Same(Center, other.Center) && Same(Half, other.Half)
                && Bits(Rotation.X) == Bits(other.Rotation.X) && Bits(Rotation.Y) == Bits(other.Rotation.Y)
                && Bits(Rotation.Z) == Bits(other.Rotation.Z) && Bits(Rotation.W) == Bits(other.Rotation.W)
            : Same(A, other.A) && Same(B, other.B) && Bits(Radius) == Bits(other.Radius);
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static bool Same(Vector3 x, Vector3 y) => Bits(x.X) == Bits(y.X) && Bits(x.Y) == Bits(y.Y) && Bits(x.Z) == Bits(y.Z);

    public readonly (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Kind == ShapeKind.Box)
        {
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var e = new Vector3(
                MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
            return (Center - e, Center + e);
        }
        var r = new Vector3(Radius);
        return (Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
    }
}
