using System.Numerics;
using Holdout.Game.Content;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// The content check that needs the level built: its walking surface baked as the level scene bakes
/// it, then every spawn point walked to every ring. A zombie that cannot reach a ring would stand at
/// its spawn point for ever and the wave would never end.
/// </summary>
public static class LevelReachability
{
    /// <summary>How far from a ring's centre a walker may stop and still be at the ring.</summary>
    public const float RingReach = 1.5f;

    public static IEnumerable<ContentError> Check(LevelData level)
    {
        var file = LevelFile.FileName(level.Level);
        using var world = new World(new WorldOptions { LogToConsole = false });
        var layout = LevelLayoutBuilder.Build(world, level, world.CreateObject("Levels").Transform);
        layout.Root.SetActive(true);
        var surface = NavigationSurface.Bake(world, LevelNavigation.BakeOf(level));
        var errors = new List<ContentError>();
        var starts = level.SpawnPoints.Select(s => Cell(surface, s.Position, 1f)).ToArray();
        for (var i = 0; i < starts.Length; i++)
        {
            if (starts[i] < 0)
            {
                errors.Add(new ContentError(file, $"spawnPoints[{i}].position", "stands where nobody can walk (no walking surface within 1)"));
            }
        }
        for (var r = 0; r < level.Rings.Count; r++)
        {
            var goal = Cell(surface, level.Rings[r], RingReach);
            if (goal < 0)
            {
                errors.Add(new ContentError(file, $"rings[{r}]", $"has no walking surface within {RingReach}, so no zombie can reach it"));
                continue;
            }
            for (var i = 0; i < starts.Length; i++)
            {
                if (starts[i] >= 0 && !surface.Connected(starts[i], goal))
                {
                    errors.Add(new ContentError(file, $"spawnPoints[{i}]", $"cannot reach rings[{r}] over the walking surface"));
                }
            }
        }
        return errors;
    }

    private static int Cell(NavigationSurface surface, Vector2 at, float within)
    {
        var p = new Vector3(at.X, 0f, at.Y);
        return surface.SamplePosition(p, within, out var hit) ? surface.CellIndex(hit) : -1;
    }
}
