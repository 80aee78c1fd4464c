namespace Holdout.Platform;

public sealed partial class World
{
    /// <summary>Colliders, rigid bodies, contact and trigger steps, ray casts and overlaps.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    /// <summary>Navigation surfaces and agents; its step runs before the physics step.</summary>
    public NavigationWorld Navigation { get; private set; } = null!;

    private void CreateFacilities()
    {
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        // Agents set their bodies' velocities before the physics step integrates them.
        AddSystem(Navigation);
        AddSystem(Physics);
    }
}
