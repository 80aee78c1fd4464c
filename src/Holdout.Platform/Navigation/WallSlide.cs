using System.Numerics;

namespace Holdout.Platform;

/// <summary>Moves that would walk an agent into a closed cell keep only the part along the wall.</summary>
internal static class WallSlide
{
    /// <summary>A move into a closed cell keeps only the part along the wall.</summary>
    public static Vector3 Slide(NavigationSurface s, Vector3 pos, Vector3 v, float dt)
    {
        if (s.IsWalkable(pos + v * dt))
        {
            return v;
        }
        var alongX = new Vector3(v.X, 0, 0);
        var alongZ = new Vector3(0, 0, v.Z);
        var first = MathF.Abs(v.X) >= MathF.Abs(v.Z) ? alongX : alongZ;
        var second = first == alongX ? alongZ : alongX;
        if (first != Vector3.Zero && s.IsWalkable(pos + first * dt))
        {
            return first;
        }
        if (second != Vector3.Zero && s.IsWalkable(pos + second * dt))
        {
            return second;
        }
        return Vector3.Zero;
    }
}
