using System.Numerics;

namespace Holdout.Platform;

/// <summary>Bends a two-bone limb (upper, lower, end) so its end reaches a target, keeping the pose's bend plane.</summary>
public static class TwoBoneIk
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so <paramref name="end"/> lies on
    /// <paramref name="target"/>, or as near as the limb reaches. <paramref name="bendHint"/> (world) says
    /// where the middle joint should point when the posed limb is straight.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendHint)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var l1 = Vector3.Distance(a, b);
        var l2 = Vector3.Distance(b, c);
        var toTarget = target - a;
        var d = toTarget.Length();
        if (l1 < 1e-5f || l2 < 1e-5f || d < 1e-5f)
        {
            return;
        }
        var dir = toTarget / d;
        var reach = Math.Clamp(d, MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);

        var pole = Perpendicular(b - a, dir);
        if (pole.LengthSquared() < 1e-8f)
        {
            pole = Perpendicular(bendHint, dir);
        }
        if (pole.LengthSquared() < 1e-8f)
        {
            pole = Perpendicular(MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, dir);
        }
        pole = Vector3.Normalize(pole);

        var cosA = Math.Clamp((l1 * l1 + reach * reach - l2 * l2) / (2f * l1 * reach), -1f, 1f);
        var sinA = MathF.Sqrt(1f - cosA * cosA);
        var middle = a + dir * (cosA * l1) + pole * (sinA * l1);

        upper.Rotation = FromTo(b - a, middle - a) * upper.Rotation;
        var endNow = end.Position;
        var goal = a + dir * reach;
        lower.Rotation = FromTo(endNow - middle, goal - middle) * lower.Rotation;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to direction <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        var dot = Math.Clamp(Vector3.Dot(f, t), -1f, 1f);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }
        var axis = Vector3.Cross(f, t);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: half a turn about any axis across them.
            axis = Vector3.Cross(f, MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
