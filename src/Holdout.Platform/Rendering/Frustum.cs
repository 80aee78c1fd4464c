using System.Numerics;

namespace Holdout.Platform;

/// <summary>The six planes of a camera's view, for skipping what cannot be seen.</summary>
public readonly struct Frustum
{
    private readonly Vector4[] planes;

    /// <summary>From a view-projection matrix in row-vector form (clip = v * M).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c3, c4 - c3];
        for (var i = 0; i < planes.Length; i++)
        {
            var n = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            planes[i] /= n;
        }
    }

    public static Frustum Of(Camera camera) => new(camera.ViewMatrix * camera.ProjectionMatrix);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool Intersects(Vector3 center, float radius)
    {
        foreach (var p in planes)
        {
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A bounding sphere of a primitive mesh (a unit cube) under a world matrix.</summary>
    public static (Vector3 Center, float Radius) BoundsOf(Matrix4x4 world)
    {
        // Half the cube's diagonal: the axes' squared lengths add up, no root of each is needed.
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return (world.Translation, 0.5f * MathF.Sqrt(sx + sy + sz));
    }
}
