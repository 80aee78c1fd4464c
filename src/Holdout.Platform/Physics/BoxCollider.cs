using System.Numerics;

namespace Holdout.Platform;

/// <summary>A box of <see cref="Size"/> (full edge lengths in local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Max(value, new Vector3(1e-4f)); ShapeChanged(); }
    }

    internal override WorldShape LocalShape(Vector3 scale) =>
        WorldShape.Box(Vector3.Abs(size * scale) * 0.5f);
}
