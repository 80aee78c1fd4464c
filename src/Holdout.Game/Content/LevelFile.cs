using System.Globalization;
using System.Text.Json;

namespace Holdout.Game.Content;

/// <summary>
/// Reads and checks level files: <see cref="LevelReader"/> says what a file holds, <see cref="LevelChecks"/>
/// where things may stand. Every mistake is collected with its place before the load fails, so
/// one run of the check lists them all; nothing here throws for bad content.
/// </summary>
public static class LevelFile
{
    /// <summary>Waves the HUD announces per level; a level file must author exactly this many.</summary>
    public static readonly IReadOnlyList<int> WaveTotals = [3, 4, 5, 6, 6, 7, 7, 8, 9, 10];

    public const int LevelCount = 10;

    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.json");

    /// <summary>The folder of the shipped level files, beside the game's assemblies.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "levels");

    public static LevelData? Load(string path, List<ContentError> errors)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(name, "(file)", $"cannot be read: {e.Message}"));
            return null;
        }
        return Parse(text, name, errors);
    }

    public static LevelData? Parse(string json, string fileName, List<ContentError> errors)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            errors.Add(new ContentError(fileName, "(file)", "is empty"));
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } l ? $"line {l + 1}" : "(file)";
            errors.Add(new ContentError(fileName, where, $"is not valid JSON: {e.Message.Split(" Path:")[0].TrimEnd('.')}"));
            return null;
        }
        using (doc)
        {
            var before = errors.Count;
            var report = new LevelReport(fileName, errors);
            if (LevelCursor.Root(doc.RootElement, report, LevelReader.Read) is not { } level)
            {
                return null;
            }
            LevelChecks.Run(level, report);
            return errors.Count == before ? level : null;
        }
    }
}
