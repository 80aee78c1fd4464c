using System.Numerics;

namespace Holdout.Platform;

/// <summary>A collision shape on a scene object; without a rigid body above it, it is static.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entries and exits and blocks nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }
}

/// <summary>One side's view of a contact between two colliders.</summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal)
{
    public SceneObject OtherObject => Other.SceneObject;
}
