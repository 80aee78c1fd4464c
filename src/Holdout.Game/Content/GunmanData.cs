using System.Numerics;

namespace Holdout.Game.Content;

/// <summary>Which of the four gunman behaviours a placed gunman follows.</summary>
public enum GunmanBehaviour
{
    /// <summary>Ducks behind cover, stands up and shoots in a cycle while the player object is in range.</summary>
    Cover,

    /// <summary>Waits, then walks after the player object for good once it has come within range.</summary>
    Follow,

    /// <summary>Patrols back and forth, and follows as <see cref="Follow"/> once the player object is in range.</summary>
    Patrol,

    /// <summary>Stands in place and shoots while the player object is in range.</summary>
    Stand,
}

/// <summary>The axis and direction of a patrol's first leg, by its names in level files.</summary>
public enum PatrolAxis
{
    XPositive,
    XNegative,
    ZPositive,
    ZNegative,
}

/// <summary>A back-and-forth walk: first leg along <see cref="Axis"/>, legs <see cref="Distance"/> long.</summary>
public sealed record PatrolData(PatrolAxis Axis, float Distance, float Speed)
{
    /// <summary>The far end of the first leg, seen from <paramref name="start"/>.</summary>
    public Vector2 FarEnd(Vector2 start) => Axis switch
    {
        PatrolAxis.XPositive => start + new Vector2(Distance, 0),
        PatrolAxis.XNegative => start - new Vector2(Distance, 0),
        PatrolAxis.ZPositive => start + new Vector2(0, Distance),
        _ => start - new Vector2(0, Distance),
    };
}

/// <summary>
/// One placed gunman: his behaviour, where he stands and faces, his range (the radius of his turret's
/// sphere), the cover he crouches behind (an obstacle in front of him) and, for a patrol, the walk.
/// </summary>
public sealed record GunmanData(GunmanBehaviour Behaviour, Vector2 Position, float Yaw, float Range, Obstacle? Cover, PatrolData? Patrol);

/// <summary>What a piece of scripted scenery does, by its names in level files.</summary>
public enum SceneryMotion
{
    /// <summary>Shuttles back and forth along an axis (a car driving up and down, a guard on his round).</summary>
    Patrol,

    /// <summary>Spins endlessly about its vertical axis (a windmill head, a rotating sign).</summary>
    Spin,

    /// <summary>Walks 15 along x and back, as a soldier on his beat.</summary>
    Soldier,

    /// <summary>Circles a point at a fixed speed, always facing it (a helicopter over the field).</summary>
    Circle,
}

/// <summary>What a moving piece of scenery looks like.</summary>
public enum SceneryLook
{
    Car,
    Soldier,
    Helicopter,
    Sign,
    Fan,
}

/// <summary>
/// One piece of scripted scenery: what it looks like, what it does, where it starts, and the motion's
/// values (patrol; spin speed in degrees a second; circle centre and speed).
/// </summary>
public sealed record SceneryData(SceneryLook Look, SceneryMotion Motion, Vector2 Position, float Yaw, PatrolData? Patrol, float Speed, Vector2 Center, float Height);
