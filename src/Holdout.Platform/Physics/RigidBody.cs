using System.Numerics;

namespace Holdout.Platform;

/// <summary>How <see cref="RigidBody.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next fixed step (mass matters).</summary>
    Force,
    /// <summary>An acceleration over the next fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object and the colliders on it and below it (up to the next rigid body) move as one body.
/// Dynamic bodies are moved by the physics step; kinematic bodies move by their <see cref="Velocity"/>
/// (or by setting the transform, which teleports them) and push dynamic ones without being pushed.
/// The physics step writes the body's pose back to the object's transform.
/// </summary>
public sealed class RigidBody : Component
{
    private bool isKinematic;
    private bool useGravity = true;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool continuous;
    private bool freezeRotation;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsBody? Body;
    internal Vector3 PendingForce;

    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; Changed(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; Changed(); }
    }

    /// <summary>Mass in kilograms; set it explicitly (it is not derived from the shapes' volume).</summary>
    public float Mass
    {
        get => mass;
        set { mass = Math.Max(1e-4f, value); Changed(); }
    }

    /// <summary>Linear damping per second: each second velocity is divided by about 1 + drag.</summary>
    public float Drag
    {
        get => drag;
        set { drag = Math.Max(0f, value); Changed(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Math.Max(0f, value); Changed(); }
    }

    /// <summary>Continuous collision for fast small bodies, so they cannot pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; Changed(); }
    }

    /// <summary>Contacts do not turn a dynamic body.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; Changed(); }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? PhysicsWorld.ToVector(b.J.Velocity) : velocity;
        set
        {
            velocity = value;
            if (Body is { } b)
            {
                b.J.Velocity = PhysicsWorld.ToJ(value);
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? PhysicsWorld.ToVector(b.J.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is { } b)
            {
                b.J.AngularVelocity = PhysicsWorld.ToJ(value);
            }
        }
    }

    public Vector3 Position => Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                // Summed and applied as a velocity change at the next physics step.
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                AddForce(force * mass, ForceMode.Force);
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>Puts the body at <paramref name="position"/> now (a teleport, not a move through the world).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    internal Vector3 PendingVelocity => velocity;
    internal Vector3 PendingAngularVelocity => angularVelocity;

    private void Changed()
    {
        if (Body is not null)
        {
            World.Physics.BodySettingsChanged(this);
        }
    }

    protected internal override void OnEnable() => World.Physics.RegisterBody(this);

    protected internal override void OnDisable()
    {
        if (Body is { } b)
        {
            velocity = PhysicsWorld.ToVector(b.J.Velocity);
            angularVelocity = PhysicsWorld.ToVector(b.J.AngularVelocity);
        }
        World.Physics.UnregisterBody(this);
    }
}
