using System.Numerics;

namespace Holdout.Game.Content;

/// <summary>
/// What a level file holds, field by field, in the order the file's "known" lists give them. A new field
/// is one read here and one value in <see cref="LevelData"/>; the rules about where things stand are
/// <see cref="LevelChecks"/>.
/// </summary>
internal static class LevelReader
{
    private static readonly (GroundLook Look, Vector2 Center, Vector2 Size) NoGround = (GroundLook.Grass, Vector2.Zero, new Vector2(40, 40));

    /// <summary>What a level without a usable camera is checked with; such a file fails on its own mistake.</summary>
    private static readonly CameraSetup NoCamera = new(new Vector3(0, 20, -20), 50f, 0f, 60f, 30f, 70f, 0f, 0f, 0f, 0f);

    public static LevelData Read(LevelCursor root)
    {
        var level = root.Int("level", 1, LevelFile.LevelCount);
        var story = root.Text("story");
        var between = root.Float("timeBetweenWaves", 0f, 600f, or: 5f);
        var ground = root.Object("ground", g => (
            Look: g.Enum<GroundLook>("look"),
            Center: g.Vec2("center"),
            Size: g.Vec2("size", NoGround.Size, min: 4f, max: 400f)), NoGround);
        var camera = root.Object("camera", Camera, NoCamera);
        var obstacles = root.Items("obstacles", required: false, o => new Obstacle(
            o.Enum<ObstacleLook>("look"),
            o.Vec2("position"),
            o.Vec3("size", min: 0.1f, max: 100f),
            Yaw(o)));
        var props = root.Items("props", required: false, p => new Prop(
            p.Enum<PropLook>("look"),
            p.Vec2("position"),
            Yaw(p)));
        var rings = root.Values("rings", required: true, r => r.AsVec2());
        var spawns = root.Items("spawnPoints", required: true, s => new SpawnPoint(
            s.Vec2("position"),
            Yaw(s)));
        var waves = root.Items("waves", required: true, w => new WaveData(
            w.Values("enemy", required: true, e => e.AsEnum<EnemyKind>()),
            w.Int("count", 1, LevelChecks.MaxZombiesPerWave),
            w.Float("rate", 0.01f, 100f)));
        var gunmen = root.Items("gunmen", required: false, Gunman);
        var scenery = root.Items("scenery", required: false, Scenery);
        return new LevelData(level, story, between, ground.Look, ground.Center, ground.Size, camera, obstacles, props, rings, spawns, waves)
        {
            Gunmen = gunmen,
            Scenery = scenery,
        };
    }

    /// <summary>Where a gunman's cover stands: this far in front of him, turned as he is.</summary>
    public const float CoverDistance = 1.3f;

    private static GunmanData Gunman(LevelCursor g)
    {
        var behaviour = g.Enum<GunmanBehaviour>("behaviour");
        var position = g.Vec2("position");
        var yaw = Yaw(g);
        var range = g.Float("range", 5f, 40f, 20f, optional: true);
        var facing = new Vector2(MathF.Sin(yaw * MathF.PI / 180f), MathF.Cos(yaw * MathF.PI / 180f));
        var cover = g.Object<Obstacle?>("cover", c => new Obstacle(
            c.Enum<ObstacleLook>("look"),
            position + facing * CoverDistance,
            // Low enough that a gunman standing up shoots over it, and a fighter's shot passes over it at him.
            c.Has("size") ? c.Vec3("size", min: 0.1f, max: 10f) : new Vector3(2.4f, 1.1f, 0.6f),
            yaw), null, optional: true);
        var patrol = g.Object<PatrolData?>("patrol", Patrol, null, optional: true);
        if (behaviour == GunmanBehaviour.Patrol && patrol is null && g.Has("behaviour"))
        {
            g.Error("patrol", "is missing; a patrolling gunman needs his round");
        }
        else if (behaviour != GunmanBehaviour.Patrol && patrol is not null)
        {
            g.Error("patrol", "is given, but only a gunman whose behaviour is \"patrol\" walks a round");
        }
        return new GunmanData(behaviour, position, yaw, range, cover, patrol);
    }

    private static PatrolData Patrol(LevelCursor p) => new(
        p.Enum<PatrolAxis>("axis"),
        p.Float("distance", 1f, 100f, 10f),
        p.Float("speed", 0.1f, 30f, 1f));

    private static SceneryData Scenery(LevelCursor s)
    {
        var look = s.Enum<SceneryLook>("look");
        var motion = s.Enum<SceneryMotion>("motion");
        var position = s.Vec2("position");
        var yaw = Yaw(s);
        PatrolData? patrol = null;
        float speed = 0f, height = 0f;
        var center = Vector2.Zero;
        switch (motion)
        {
            case SceneryMotion.Patrol:
                patrol = s.Object<PatrolData?>("patrol", Patrol, null);
                break;
            case SceneryMotion.Spin:
                speed = s.Float("speed", 1f, 3600f, 90f);
                break;
            case SceneryMotion.Circle:
                center = s.Vec2("center");
                speed = s.Float("speed", 0.5f, 60f, 6f);
                height = s.Float("height", 0f, 60f, 0f, optional: true);
                break;
        }
        return new SceneryData(look, motion, position, yaw, patrol, speed, center, height);
    }

    private static CameraSetup Camera(LevelCursor c) => new(
        c.Vec3("position", NoCamera.Position),
        c.Float("pitch", 5f, 90f, NoCamera.Pitch),
        c.Float("yaw", -360f, 360f, NoCamera.Yaw),
        c.Float("fieldOfView", 10f, 120f, NoCamera.FieldOfView),
        c.Float("zoomIn", 10f, 120f, NoCamera.ZoomIn),
        c.Float("zoomOut", 10f, 120f, NoCamera.ZoomOut),
        c.Float("minX"),
        c.Float("maxX"),
        c.Float("minZ"),
        c.Float("maxZ"));

    /// <summary>A turn about the vertical in degrees; left out, the thing faces straight on.</summary>
    private static float Yaw(LevelCursor c) => c.Float("yaw", -360f, 360f, 0f, optional: true);
}
