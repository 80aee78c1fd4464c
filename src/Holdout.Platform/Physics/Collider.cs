using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="RigidBody"/> on its
/// object or above it; without one it is static. Its layer is its object's <see cref="SceneObject.Layer"/>;
/// its enabled flag is the component's. Contact and trigger steps go to the script components on its
/// own object.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private float bounciness;
    private float friction = 0.6f;

    /// <summary>A trigger reports entries and exits and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>Restitution of a bounce, 0 (none) to 1 (elastic); a body takes the largest of its colliders.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); ShapeChanged(); }
    }

    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>Baking a navigation surface treats this static collider as ground agents walk on.</summary>
    public bool IsWalkable { get; set; }

    /// <summary>Baking a navigation surface keeps agents clear of this static collider.</summary>
    public bool IsNavigationObstacle { get; set; }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => Registered ? Owner?.Rb : null;

    /// <summary>The world-space box around the shape, as of the last physics step (or now, if not yet stepped).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (!Registered || GeometryVersion != Transform.Version)
            {
                RefreshGeometry();
            }
            return GeometryBounds;
        }
    }

    // ---- physics bookkeeping ----
    internal bool Registered;
    internal PhysicsBody? Owner;
    internal Jitter2.Collision.Shapes.RigidBodyShape? Shape;
    internal int ShapeStamp = -1;
    internal int Stamp;
    internal int AttachVersion = int.MinValue;
    internal int GeometryVersion = int.MinValue;
    internal WorldShape Geometry;
    // Worked out with the shape: the pair pass asks for it every step, and most colliders stand still.
    internal (Vector3 Min, Vector3 Max) GeometryBounds;
    // Moves on each time the geometry worked out again differs, so a pair's distance can be kept while neither side's does.
    internal int GeometryStamp;
    internal int PairCount;
    internal bool Listening;
    internal int RegistryIndex = -1;
    internal Vector3 AttachScale;
    internal Vector3 RelPosition;
    internal Quaternion RelRotation = Quaternion.Identity;

    internal void ShapeChanged()
    {
        Stamp++;
        if (Registered)
        {
            World.Physics.MarkShapeDirty(this);
        }
    }

    /// <summary>The shape in the collider's own frame, scaled: half extents, radius, half length of the capsule's segment.</summary>
    internal abstract WorldShape LocalShape(Vector3 scale);

    // Hot from the first step of play: compiled fully on its first call instead of running slower precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshGeometry()
    {
        var t = Transform;
        var local = LocalShape(t.LossyScale);
        var rot = t.Rotation;
        var c = t.TransformPoint(center);
        var placed = local.Placed(c, rot);
        // A capsule turning about its own axis (a fighter taking aim) is where it was for every exact
        // test: its kept distances stay good.
        if (!placed.SameForTests(Geometry))
        {
            GeometryStamp++;
        }
        Geometry = placed;
        GeometryBounds = Geometry.Bounds();
        GeometryVersion = t.Version;
    }

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable() => World.Physics.Unregister(this);
}

/// <summary>One side's view of a contact between two colliders. <see cref="Normal"/> points from the other collider towards this one.</summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal)
{
    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>The rigid body of the other side, if it has one.</summary>
    public RigidBody? OtherRigidBody => Other.AttachedRigidBody;
}
