namespace Holdout.Game.Content;

/// <summary>Loads every level file and reports every mistake in them.</summary>
public static class ContentCheck
{
    /// <summary>The levels that loaded, and the errors of those that did not (a missing file is one too).</summary>
    /// <param name="deep">Checks that need more than the file (walking the navigation surface), run on each level that loaded.</param>
    public static (IReadOnlyList<LevelData> Levels, IReadOnlyList<ContentError> Errors) CheckAll(string? folder = null, Func<LevelData, IEnumerable<ContentError>>? deep = null)
    {
        folder ??= LevelFile.DefaultFolder;
        var errors = new List<ContentError>();
        var levels = new List<LevelData>();
        for (var n = 1; n <= LevelFile.LevelCount; n++)
        {
            var path = Path.Combine(folder, LevelFile.FileName(n));
            if (!File.Exists(path))
            {
                errors.Add(new ContentError(LevelFile.FileName(n), "(file)", $"is missing from {folder}"));
                continue;
            }
            if (LevelFile.Load(path, errors, n) is not { } level)
            {
                continue;
            }
            if (deep is not null)
            {
                var before = errors.Count;
                errors.AddRange(deep(level));
                if (errors.Count != before)
                {
                    continue;
                }
            }
            levels.Add(level);
        }
        return (levels, errors);
    }
}
