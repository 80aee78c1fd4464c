using System.Numerics;
using static Holdout.Game.Content.LevelReport;

namespace Holdout.Game.Content;

/// <summary>
/// The rules about where things stand in a level, each a pass over what the reader kept. Every pass runs,
/// even on a file with mistakes, and reports each breach at its place; a new rule is one method and one
/// line in <see cref="All"/>.
/// </summary>
internal static class LevelChecks
{
    /// <summary>Rings nearer than this would let two fighters stand in each other.</summary>
    public const float RingSpacing = 2.5f;

    /// <summary>One ring per fighter that can stand at once.</summary>
    public const int MinRings = 5;

    public static readonly IReadOnlyList<Action<LevelData, LevelReport>> All =
    [
        CameraRanges,
        ObstaclesOnGround,
        RingsOnGround,
        RingsClearOfObstacles,
        RingsApart,
        EnoughRings,
        SpawnPointsOnGround,
        SpawnPointsClearOfObstacles,
        EnoughSpawnPoints,
        AnnouncedWaves,
    ];

    public static void Run(LevelData level, LevelReport report)
    {
        foreach (var check in All)
        {
            check(level, report);
        }
    }

    private static void CameraRanges(LevelData level, LevelReport report)
    {
        var c = level.Camera;
        if (c.ZoomIn > c.ZoomOut)
        {
            report.Error("camera.zoomIn", $"is {F(c.ZoomIn)}, above camera.zoomOut ({F(c.ZoomOut)})");
        }
        else if (c.FieldOfView < c.ZoomIn || c.FieldOfView > c.ZoomOut)
        {
            report.Error("camera.fieldOfView", $"is {F(c.FieldOfView)}, outside camera.zoomIn..zoomOut ({F(c.ZoomIn)}..{F(c.ZoomOut)})");
        }
        if (c.MinX > c.MaxX)
        {
            report.Error("camera.minX", $"is {F(c.MinX)}, above camera.maxX ({F(c.MaxX)})");
        }
        if (c.MinZ > c.MaxZ)
        {
            report.Error("camera.minZ", $"is {F(c.MinZ)}, above camera.maxZ ({F(c.MaxZ)})");
        }
    }

    private static void ObstaclesOnGround(LevelData level, LevelReport report)
    {
        for (var i = 0; i < level.Obstacles.Count; i++)
        {
            var p = level.Obstacles[i].Position;
            if (!level.OnGround(p))
            {
                report.Error(report.At("obstacles", i) + ".position", $"({F(p.X)}, {F(p.Y)}) is off the ground");
            }
        }
    }

    private static void RingsOnGround(LevelData level, LevelReport report)
    {
        for (var i = 0; i < level.Rings.Count; i++)
        {
            var p = level.Rings[i];
            if (!level.OnGround(p, 1f))
            {
                report.Error(report.At("rings", i), $"({F(p.X)}, {F(p.Y)}) is off the ground (or within 1 of its edge)");
            }
        }
    }

    private static void RingsClearOfObstacles(LevelData level, LevelReport report)
    {
        for (var i = 0; i < level.Rings.Count; i++)
        {
            var p = level.Rings[i];
            if (level.Obstacles.FirstOrDefault(o => Inside(o, p, 1.2f)) is { } o)
            {
                report.Error(report.At("rings", i), $"({F(p.X)}, {F(p.Y)}) lies in or against an obstacle ({o.Look} at {F(o.Position.X)}, {F(o.Position.Y)})");
            }
        }
    }

    private static void RingsApart(LevelData level, LevelReport report)
    {
        for (var i = 0; i < level.Rings.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (Vector2.Distance(level.Rings[j], level.Rings[i]) < RingSpacing)
                {
                    report.Error(report.At("rings", i), $"is closer than {F(RingSpacing)} to {report.At("rings", j)}");
                }
            }
        }
    }

    private static void EnoughRings(LevelData level, LevelReport report)
    {
        if (report.Authored("rings") is > 0 and < MinRings and var n)
        {
            report.Error("rings", $"has {n} rings; a level needs at least {MinRings} (one per fighter that can stand)");
        }
    }

    private static void SpawnPointsOnGround(LevelData level, LevelReport report)
    {
        for (var i = 0; i < level.SpawnPoints.Count; i++)
        {
            var p = level.SpawnPoints[i].Position;
            if (!level.OnGround(p, 0.5f))
            {
                report.Error(report.At("spawnPoints", i) + ".position", $"({F(p.X)}, {F(p.Y)}) is off the ground");
            }
        }
    }

    private static void SpawnPointsClearOfObstacles(LevelData level, LevelReport report)
    {
        for (var i = 0; i < level.SpawnPoints.Count; i++)
        {
            var p = level.SpawnPoints[i].Position;
            if (level.Obstacles.FirstOrDefault(o => Inside(o, p, 0.6f)) is { } o)
            {
                report.Error(report.At("spawnPoints", i) + ".position", $"lies inside an obstacle ({o.Look})");
            }
        }
    }

    private static void EnoughSpawnPoints(LevelData level, LevelReport report)
    {
        if (report.Authored("spawnPoints") == 1)
        {
            report.Error("spawnPoints", "has 1 entry; at least 2 are needed so no point is used twice in a row");
        }
    }

    /// <summary>The HUD announces a fixed number of waves per level; the file must author exactly that many.</summary>
    private static void AnnouncedWaves(LevelData level, LevelReport report)
    {
        if (level.Level is >= 1 and <= LevelFile.LevelCount && report.Authored("waves") is { } n && n != LevelFile.WaveTotals[level.Level - 1])
        {
            report.Error("waves", $"has {n} waves; level {level.Level} announces {LevelFile.WaveTotals[level.Level - 1]}");
        }
    }

    /// <summary>Whether a point lies within <paramref name="margin"/> of an obstacle's turned footprint.</summary>
    private static bool Inside(Obstacle o, Vector2 p, float margin)
    {
        var d = p - o.Position;
        var a = -o.Yaw * MathF.PI / 180f;
        var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        return MathF.Abs(local.X) < o.Size.X / 2 + margin && MathF.Abs(local.Y) < o.Size.Z / 2 + margin;
    }
}
