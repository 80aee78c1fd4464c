namespace Holdout.Platform;

/// <summary>
/// A capsule along the object's Y axis around <see cref="Collider.Center"/>: <see cref="Height"/> is the
/// whole height including both caps (never less than twice the radius).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { radius = Math.Max(1e-4f, value); ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = Math.Max(1e-4f, value); ShapeChanged(); }
    }

    internal override WorldShape LocalShape(System.Numerics.Vector3 scale)
    {
        var r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var h = height * MathF.Abs(scale.Y);
        var half = MathF.Max(0f, h * 0.5f - r);
        return WorldShape.Capsule(r, half);
    }
}
