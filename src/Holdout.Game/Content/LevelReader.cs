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
            w.Int("count", 0, 500),
            w.Float("rate", 0.01f, 100f)));
        return new LevelData(level, story, between, ground.Look, ground.Center, ground.Size, camera, obstacles, props, rings, spawns, waves);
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
