/*
 * Checks a level that has already been read for mistakes of placement, count and range that no
 * single field can show. Run passes the same level and report to each check in All; a check only
 * adds errors and hands nothing to the next. The reader leaves out faulty entries, so an index in
 * a kept list can differ from the one in the file: places are therefore named through report.At,
 * and counts come from report.Authored. Positions are Vector2 on the ground plane, with Y holding
 * the world's z. Inside and Crosses do the geometry for the obstacle checks.
 */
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

    // Limits far above what a level needs and low enough that a level always loads and plays quickly.
    public const int MaxObstacles = 150;
    public const int MaxProps = 300;
    public const int MaxRings = 20;
    public const int MaxSpawnPoints = 12;
    public const int MaxGunmen = 12;
    public const int MaxScenery = 40;
    public const int MaxZombiesPerWave = 300;

    /// <summary>Spawn points nearer than this are one point written twice.</summary>
    public const float SpawnSpacing = 1f;

    /// <summary>
    /// The order here is the order in which errors are added; no check relies on an earlier one
    /// having passed.
    /// </summary>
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
        Limits,
        SpawnPointsApart,
        GunmenOnGround,
        GunmenClearOfObstacles,
        GunmenWithinReach,
        SceneryOnGround,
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
        // The field of view is tested only when the zoom range is in order. With zoomIn 60 and
        // zoomOut 40, any value would be below one or above the other, so a second error would say
        // nothing new.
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
            // Only the centre is tested; the obstacle's size and yaw play no part.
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
            // The margin is added to each half side. Against an unturned obstacle 2 wide, a ring
            // level with its centre is reported at 2.1 along x (the limit is 1 + 1.2 = 2.2) and
            // passes at 2.3. The first obstacle found is the one named, so a ring gets at most one
            // error here.
            if (level.Blocking.FirstOrDefault(o => Inside(o, p, 1.2f)) is { } o)
            {
                report.Error(report.At("rings", i), $"({F(p.X)}, {F(p.Y)}) lies in or against an obstacle ({o.Look} at {F(o.Position.X)}, {F(o.Position.Y)})");
            }
        }
    }

    private static void RingsApart(LevelData level, LevelReport report)
    {
        for (var i = 0; i < level.Rings.Count; i++)
        {
            // Looking only at earlier rings compares each pair once and puts the error on the
            // later one. There is no early exit: three rings on one spot give three errors, one
            // per pair. A gap of exactly RingSpacing passes.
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
        // Counts the rings as written, so a ring dropped for its own mistake does not also cause a
        // shortage error. A list that is empty or was not read does not match the pattern and is
        // passed over.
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
            if (level.Blocking.FirstOrDefault(o => Inside(o, p, 0.6f)) is { } o)
            {
                report.Error(report.At("spawnPoints", i) + ".position", $"lies inside an obstacle ({o.Look})");
            }
        }
    }

    private static void EnoughSpawnPoints(LevelData level, LevelReport report)
    {
        // Uses the written count too: two points of which one was faulty do not raise this error.
        if (report.Authored("spawnPoints") == 1)
        {
            report.Error("spawnPoints", "has 1 entry; at least 2 are needed so no point is used twice in a row");
        }
    }

    /// <summary>The HUD announces a fixed number of waves per level; the file must author exactly that many.</summary>
    private static void AnnouncedWaves(LevelData level, LevelReport report)
    {
        // A file that names the wrong level is told so, and its waves are held to its own level.
        if (report.Expected is { } expected && level.Level != expected && level.Level != 0)
        {
            report.Error("level", $"is {level.Level}; this file holds level {expected}");
        }
        // A file read without an expected level is held to the number it states itself. The range
        // test below also guards the array index, as level 1 reads WaveTotals[0] and a level of 0
        // would read before the start.
        var number = report.Expected ?? level.Level;
        if (number is >= 1 and <= LevelFile.LevelCount && report.Authored("waves") is { } n && n != LevelFile.WaveTotals[number - 1])
        {
            report.Error("waves", $"has {n} waves; level {number} announces {LevelFile.WaveTotals[number - 1]}");
        }
    }

    private static void Limits(LevelData level, LevelReport report)
    {
        foreach (var (list, max) in new[] { ("obstacles", MaxObstacles), ("props", MaxProps), ("rings", MaxRings), ("spawnPoints", MaxSpawnPoints), ("gunmen", MaxGunmen), ("scenery", MaxScenery) })
        {
            // Entries the reader rejected still count towards the limit, and a list with no
            // recorded count is skipped. Exactly the maximum is allowed.
            if (report.Authored(list) is { } n && n > max)
            {
                report.Error(list, $"has {n} entries; a level may have at most {max}");
            }
        }
    }

    private static void SpawnPointsApart(LevelData level, LevelReport report)
    {
        // Stops at the first clash, unlike RingsApart, so a point gets at most one error: three
        // points on one spot give two errors, both naming the first.
        for (var i = 0; i < level.SpawnPoints.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (Vector2.Distance(level.SpawnPoints[j].Position, level.SpawnPoints[i].Position) < SpawnSpacing)
                {
                    report.Error(report.At("spawnPoints", i) + ".position", $"is the same place as {report.At("spawnPoints", j)}; each spawn point must stand apart");
                    break;
                }
            }
        }
    }

    private static void GunmenOnGround(LevelData level, LevelReport report)
    {
        for (var i = 0; i < level.Gunmen.Count; i++)
        {
            var g = level.Gunmen[i];
            var at = report.At("gunmen", i);
            if (!level.OnGround(g.Position, 0.5f))
            {
                report.Error(at + ".position", $"({F(g.Position.X)}, {F(g.Position.Y)}) is off the ground");
            }
            // Only the two ends of the walk are tested against the ground, not the stretch
            // between. A gunman at (10, 4) patrolling 6 along ZPositive is tested at (10, 4) and
            // (10, 10).
            if (g.Patrol is { } walk && !level.OnGround(walk.FarEnd(g.Position), 0.5f))
            {
                var end = walk.FarEnd(g.Position);
                report.Error(at + ".patrol", $"takes him to ({F(end.X)}, {F(end.Y)}), off the ground");
            }
        }
    }

    private static void GunmenClearOfObstacles(LevelData level, LevelReport report)
    {
        for (var i = 0; i < level.Gunmen.Count; i++)
        {
            var g = level.Gunmen[i];
            var at = report.At("gunmen", i);
            // His own cover is exempt, since he is meant to stand close behind it. The patrol is
            // examined only when his position is clear, because Crosses samples the starting point
            // first and would report the same obstacle again.
            if (level.Blocking.FirstOrDefault(o => o != g.Cover && Inside(o, g.Position, 0.4f)) is { } o)
            {
                report.Error(at + ".position", $"lies inside an obstacle ({o.Look} at {F(o.Position.X)}, {F(o.Position.Y)})");
            }
            else if (g.Patrol is { } walk && level.Blocking.FirstOrDefault(o => o != g.Cover && Crosses(o, g.Position, walk.FarEnd(g.Position), 0.4f)) is { } wall)
            {
                report.Error(at + ".patrol", $"walks through an obstacle ({wall.Look} at {F(wall.Position.X)}, {F(wall.Position.Y)})");
            }
        }
    }

    /// <summary>A gunman no fighter can shoot from any ring would keep his wave from ever ending.</summary>
    private static void GunmenWithinReach(LevelData level, LevelReport report)
    {
        // Min throws on an empty sequence, so a level with no kept rings has to leave here.
        if (level.Rings.Count == 0)
        {
            return;
        }
        for (var i = 0; i < level.Gunmen.Count; i++)
        {
            var g = level.Gunmen[i];
            // Straight-line distance from where he is placed; obstacles in between and the far end
            // of a patrol are not considered.
            var nearest = level.Rings.Min(r => Vector2.Distance(r, g.Position));
            if (nearest > GunmanReach)
            {
                report.Error(report.At("gunmen", i) + ".position", $"is {F(nearest)} from the nearest ring; a pistol on a ring reaches {F(GunmanReach)}, so nobody could shoot him");
            }
        }
    }

    /// <summary>How far a pistol, the one kind every player has, shoots from a ring, less a little for where he stands on it.</summary>
    public static readonly float GunmanReach = Scenes.Kinds.FighterKinds.All[0].Range - 1f;

    private static void SceneryOnGround(LevelData level, LevelReport report)
    {
        for (var i = 0; i < level.Scenery.Count; i++)
        {
            var s = level.Scenery[i];
            var at = report.At("scenery", i);
            if (!level.OnGround(s.Position))
            {
                report.Error(at + ".position", $"({F(s.Position.X)}, {F(s.Position.Y)}) is off the ground");
            }
            // The one further point worth testing for each motion. A soldier at x = 5 is tested
            // again at x = 20. A circle is judged by its centre, not by the path around it.
            // Spinning scenery stays put and a patrol without walk data has no far end, so both
            // give null and skip the test.
            Vector2? end = s.Motion switch
            {
                SceneryMotion.Patrol when s.Patrol is { } walk => walk.FarEnd(s.Position),
                SceneryMotion.Soldier => s.Position + new Vector2(SoldierWalk, 0),
                SceneryMotion.Circle => s.Center,
                _ => null,
            };
            if (end is { } e && !level.OnGround(e))
            {
                // A soldier's walk has a fixed length and no field of its own, so the error falls
                // on his position, the value that can be changed.
                var field = s.Motion == SceneryMotion.Circle ? ".center" : s.Motion == SceneryMotion.Patrol ? ".patrol" : ".position";
                report.Error(at + field, $"{(s.Motion == SceneryMotion.Circle ? "is" : "takes it to")} ({F(e.X)}, {F(e.Y)}), off the ground");
            }
        }
    }

    /// <summary>How far a soldier on his beat walks along +x before he turns.</summary>
    public const float SoldierWalk = 15f;

    /// <summary>Whether the straight walk from <paramref name="a"/> to <paramref name="b"/> passes within <paramref name="margin"/> of an obstacle.</summary>
    private static bool Crosses(Obstacle o, Vector2 a, Vector2 b, float margin)
    {
        // Samples the walk at most 0.25 apart: a length of 1.1 gives 5 steps of 0.22, tested at 6
        // points with both ends included. The callers' margin of 0.4 makes even a thin wall at
        // least 0.8 thick, so samples cannot step over it, though a clipped corner can fall
        // between two. At least one step is kept because a walk of length zero would otherwise
        // divide 0 by 0 and test a NaN point, which is never inside.
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.25f));
        for (var k = 0; k <= steps; k++)
        {
            if (Inside(o, Vector2.Lerp(a, b, k / (float)steps), margin))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a point lies within <paramref name="margin"/> of an obstacle's turned footprint.</summary>
    private static bool Inside(Obstacle o, Vector2 p, float margin)
    {
        // Turns the offset back by the yaw, so the footprint can be tested as an upright box. With
        // size 4 by 1 and yaw 90, an offset of (0, 1.5) becomes (1.5, 0) and is inside, as 1.5 <
        // 2; an offset of (1.5, 0) becomes (0, -1.5) and is outside for a margin of 0.4, as 1.5 >
        // 0.9.
        var d = p - o.Position;
        var a = -o.Yaw * MathF.PI / 180f;
        var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        // Local Y is compared with Size.Z because the second ground axis is z. The margin widens
        // the box squarely, so at a corner it reaches a little further than the margin itself. A
        // point exactly on the widened edge is outside.
        return MathF.Abs(local.X) < o.Size.X / 2 + margin && MathF.Abs(local.Y) < o.Size.Z / 2 + margin;
    }
}
