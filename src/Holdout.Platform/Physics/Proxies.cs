using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Holdout.Platform;

/// <summary>A Jitter2 shape that knows the collider it stands for (tree proxies are shapes).</summary>
internal interface IColliderProxy
{
    Collider Collider { get; }
}

internal sealed class BoxProxy(Collider collider, JVector size) : BoxShape(size), IColliderProxy
{
    public Collider Collider => collider;
}

internal sealed class SphereProxy(Collider collider, float radius) : SphereShape(radius), IColliderProxy
{
    public Collider Collider => collider;
}

internal sealed class CapsuleProxy(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderProxy
{
    public Collider Collider => collider;
}

/// <summary>A collider placed away from its body's origin (on a child object, or with a centre).</summary>
internal sealed class OffsetProxy(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderProxy
{
    public Collider Collider => collider;
}

/// <summary>Our record of one Jitter2 body: a rigid body component with its colliders, or one static collider.</summary>
internal sealed class PhysicsBody(Jitter2.Dynamics.RigidBody j, Transform root, RigidBody? rb)
{
    public Jitter2.Dynamics.RigidBody J { get; } = j;
    public Transform Root { get; } = root;
    public RigidBody? Rb { get; } = rb;
    public List<Collider> Colliders { get; } = [];
    public int WrittenVersion = int.MinValue;
    public bool IsDynamic => Rb is { IsKinematic: false };

    /// <summary>The root and everything under it, parents first, as gathered when <see cref="gathered"/> was the root's count of changes of parent below it.</summary>
    private readonly List<Transform> subtree = [];
    private int gathered = -1;

    /// <summary>The root's whole subtree, gathered again if any parent below it changed since.</summary>
    public List<Transform> Subtree()
    {
        if (gathered != Root.ShapeChanges)
        {
            gathered = Root.ShapeChanges;
            subtree.Clear();
            Root.GatherSubtree(subtree);
        }
        return subtree;
    }
}
