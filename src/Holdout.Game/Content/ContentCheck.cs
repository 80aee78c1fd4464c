namespace Holdout.Game.Content;

/// <summary>Loads every level file and reports every mistake in them.</summary>
public static class ContentCheck
{
    /// <summary>The levels that loaded, and the errors of those that did not (a missing file is one too).</summary>
    public static (IReadOnlyList<LevelData> Levels, IReadOnlyList<ContentError> Errors) CheckAll(string? folder = null)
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
            var level = LevelFile.Load(path, errors);
            if (level is null)
            {
                continue;
            }
            if (level.Level != n)
            {
                errors.Add(new ContentError(LevelFile.FileName(n), "level", $"is {level.Level}; this file holds level {n}"));
                continue;
            }
            levels.Add(level);
        }
        return (levels, errors);
    }
}
