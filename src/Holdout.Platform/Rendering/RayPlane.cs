using System.Numerics;

namespace Holdout.Platform;

/// <summary>An infinite plane, for finding where a ray from the camera meets the ground.</summary>
public readonly record struct RayPlane(Vector3 Normal, float Distance)
{
    public static RayPlane FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new RayPlane(n, -Vector3.Dot(n, point));
    }

    /// <summary>
    /// Whether the ray meets the plane ahead of its origin. <paramref name="distance"/> is where it
    /// meets the plane's line either way (negative behind the origin), and 0 for a ray along the plane.
    /// </summary>
    public bool Raycast(Ray ray, out float distance)
    {
        var along = Vector3.Dot(ray.Direction, Normal);
        var from = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(along) < 1e-6f)
        {
            distance = 0f;
            return false;
        }
        distance = from / along;
        return distance > 0f;
    }
}
