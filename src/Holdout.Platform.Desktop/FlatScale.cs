using System.Numerics;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Gives a hair of thickness to an axis scaled to nothing (a marker flattened onto the ground), so
/// the matrix stays invertible and its normals stay lit instead of turning black.
/// </summary>
internal static class FlatScale
{
    private const float Thin = 1e-4f;

    public static Matrix4x4 Drawable(Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var flat = 0;
        if (x.LengthSquared() < Thin * Thin) { x = Fill(y, z); flat++; }
        if (y.LengthSquared() < Thin * Thin) { y = Fill(z, x); flat++; }
        if (z.LengthSquared() < Thin * Thin) { z = Fill(x, y); flat++; }
        if (flat == 0)
        {
            return m;
        }
        return new Matrix4x4(x.X, x.Y, x.Z, m.M14, y.X, y.Y, y.Z, m.M24, z.X, z.Y, z.Z, m.M34, m.M41, m.M42, m.M43, m.M44);
    }

    private static Vector3 Fill(Vector3 a, Vector3 b)
    {
        var c = Vector3.Cross(a, b);
        return c.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(c) * Thin;
    }
}
