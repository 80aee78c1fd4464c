using System.Numerics;

namespace Holdout.Game.Content;

/// <summary>The zombie kinds a wave can send, by their names in level files.</summary>
public enum EnemyKind
{
    Girl,
    Boy,
    Tanker,
    Boss,
    Dog,
}

/// <summary>What the ground of a level looks like.</summary>
public enum GroundLook
{
    Grass,
    Asphalt,
    Sand,
    Snow,
    Dirt,
}

/// <summary>Static things that block walking and get baked out of the navigation surface.</summary>
public enum ObstacleLook
{
    Car,
    Crate,
    Barrier,
    Wall,
    House,
    Rock,
    Bus,
    Fountain,
    Pump,
    Container,
    Truck,
    Railing,
}

/// <summary>Scenery that does not block: drawn only.</summary>
public enum PropLook
{
    Lamp,
    Tree,
    Barrel,
    Cone,
    Bench,
    Bush,
}

public sealed record CameraSetup(
    Vector3 Position,
    float Pitch,
    float Yaw,
    float FieldOfView,
    float ZoomIn,
    float ZoomOut,
    float MinX,
    float MaxX,
    float MinZ,
    float MaxZ);

/// <summary>A box on the ground: centre (x, z), full size (width, height, depth), turn about the vertical.</summary>
public sealed record Obstacle(ObstacleLook Look, Vector2 Position, Vector3 Size, float Yaw);

public sealed record Prop(PropLook Look, Vector2 Position, float Yaw);

public sealed record SpawnPoint(Vector2 Position, float Yaw);

public sealed record WaveData(IReadOnlyList<EnemyKind> Enemy, int Count, float Rate);

/// <summary>One level as its file describes it, checked on load.</summary>
public sealed record LevelData(
    int Level,
    string Story,
    float TimeBetweenWaves,
    GroundLook Ground,
    Vector2 GroundCenter,
    Vector2 GroundSize,
    CameraSetup Camera,
    IReadOnlyList<Obstacle> Obstacles,
    IReadOnlyList<Prop> Props,
    IReadOnlyList<Vector2> Rings,
    IReadOnlyList<SpawnPoint> SpawnPoints,
    IReadOnlyList<WaveData> Waves)
{
    /// <summary>Armed men placed in the level (none unless the file places some).</summary>
    public IReadOnlyList<GunmanData> Gunmen { get; init; } = [];

    /// <summary>Scenery that moves by itself: patrols, vehicles, spinning and circling things.</summary>
    public IReadOnlyList<SceneryData> Scenery { get; init; } = [];

    public bool IsNight => LevelFile.IsNight(Level);

    /// <summary>Everything that blocks walking: the obstacles and the cover the gunmen crouch behind.</summary>
    public IEnumerable<Obstacle> Blocking => Obstacles.Concat(Gunmen.Where(g => g.Cover is not null).Select(g => g.Cover!));

    public int TotalZombies => Waves.Sum(w => w.Count);

    public bool OnGround(Vector2 p, float margin = 0f) =>
        MathF.Abs(p.X - GroundCenter.X) <= GroundSize.X / 2 - margin && MathF.Abs(p.Y - GroundCenter.Y) <= GroundSize.Y / 2 - margin;
}
