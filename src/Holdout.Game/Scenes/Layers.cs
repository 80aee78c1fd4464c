using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// The collision layers of the level scenes and which of them never touch. Fighters make contacts only
/// with rings, supply boxes and zombie hitboxes, so a fighter's first contact is the ring it stands on;
/// zombies reach fighters only through their hitbox triggers.
/// </summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>A gunman's reach: a wide trigger sphere that nothing touches and taps pass through.</summary>
    public const int Reach = 2;
    public const int Ui = 5;
    public const int Ground = 8;
    public const int Ring = 9;
    public const int Fighter = 10;
    public const int Zombie = 11;
    public const int Hitbox = 12;
    public const int Projectile = 13;
    public const int Obstacle = 14;
    public const int Pickup = 15;

    /// <summary>Models drawn only into interface pictures (shop portraits), never by the level camera.</summary>
    public const int Portrait = 16;

    public static int Mask(params int[] layers) => layers.Aggregate(0, (m, l) => m | (1 << l));

    /// <summary>Sets the level's collision matrix on a world's physics.</summary>
    public static void Apply(PhysicsWorld physics)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(Reach, layer);
        }
        physics.PointerLayerMask = ~(1 << Reach);
        physics.IgnoreLayerCollision(Ground, Fighter);
        physics.IgnoreLayerCollision(Zombie, Fighter);
        physics.IgnoreLayerCollision(Obstacle, Fighter);
        physics.IgnoreLayerCollision(Fighter, Fighter);
        physics.IgnoreLayerCollision(Zombie, Zombie);
        physics.IgnoreLayerCollision(Zombie, Ground);
        physics.IgnoreLayerCollision(Zombie, Ring);
        physics.IgnoreLayerCollision(Zombie, Obstacle);
        physics.IgnoreLayerCollision(Zombie, Pickup);
        physics.IgnoreLayerCollision(Hitbox, Ground);
        physics.IgnoreLayerCollision(Hitbox, Ring);
        physics.IgnoreLayerCollision(Hitbox, Obstacle);
        physics.IgnoreLayerCollision(Hitbox, Zombie);
        physics.IgnoreLayerCollision(Hitbox, Hitbox);
        physics.IgnoreLayerCollision(Hitbox, Projectile);
        physics.IgnoreLayerCollision(Hitbox, Pickup);
        physics.IgnoreLayerCollision(Ring, Ring);
        physics.IgnoreLayerCollision(Ring, Ground);
        physics.IgnoreLayerCollision(Ring, Obstacle);
        physics.IgnoreLayerCollision(Pickup, Ground);
        physics.IgnoreLayerCollision(Pickup, Ring);
        physics.IgnoreLayerCollision(Projectile, Fighter);
        physics.IgnoreLayerCollision(Projectile, Projectile);
        physics.IgnoreLayerCollision(Projectile, Pickup);
    }
}
