using System.Globalization;
using System.Text;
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

    /// <summary>Odd levels are played by day, even ones at night.</summary>
    public static bool IsNight(int level) => level % 2 == 0;

    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.json");

    /// <summary>The folder of the shipped level files, beside the game's assemblies.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "levels");

    /// <summary>A level file is a few kilobytes; anything this big is not one, and is not read whole.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Files read before, by path and the level they were read as: a file whose bytes are the same is
    /// not parsed and checked again (every level scene reads all ten, and headless play reads its own
    /// on a worker meanwhile). What a load found is immutable, so it is shared.
    /// </summary>
    private static readonly Dictionary<(string Path, int? Level), (byte[] Bytes, LevelData? Data, ContentError[] Errors)> Read = [];

    private static readonly Lock ReadLock = new();

    /// <summary>Past this many files read (tests make many), all are forgotten and read afresh.</summary>
    private const int ReadKept = 64;

    /// <param name="level">The level the file holds by its name; its "level" must say the same.</param>
    public static LevelData? Load(string path, List<ContentError> errors, int? level = null)
    {
        var name = Path.GetFileName(path);
        string text;
        byte[] bytes;
        (string, int?) key;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                errors.Add(new ContentError(name, "(file)", string.Create(CultureInfo.InvariantCulture, $"is {info.Length} bytes; a level file is at most {MaxFileBytes}")));
                return null;
            }
            bytes = File.ReadAllBytes(path);
            key = (Path.GetFullPath(path), level);
            lock (ReadLock)
            {
                if (Read.TryGetValue(key, out var known) && known.Bytes.AsSpan().SequenceEqual(bytes))
                {
                    errors.AddRange(known.Errors);
                    return known.Data;
                }
            }
            var bom = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            text = StrictUtf8.GetString(bytes, bom, bytes.Length - bom);
        }
        catch (DecoderFallbackException e)
        {
            errors.Add(new ContentError(name, "(file)", string.Create(CultureInfo.InvariantCulture, $"is not UTF-8 text (a bad byte at offset {e.Index})")));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(name, "(file)", $"cannot be read: {e.Message}"));
            return null;
        }
        var found = new List<ContentError>();
        var data = Parse(text, name, found, level);
        errors.AddRange(found);
        lock (ReadLock)
        {
            if (Read.Count >= ReadKept)
            {
                Read.Clear();
            }
            Read[key] = (bytes, data, [.. found]);
        }
        return data;
    }

    /// <param name="level">The level the file holds by its name, if known; its "level" must say the same.</param>
    public static LevelData? Parse(string json, string fileName, List<ContentError> errors, int? level = null)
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
            // The place goes in the field, once; the parser's own message repeats it (counted from 0).
            var where = e.LineNumber is { } l ? string.Create(CultureInfo.InvariantCulture, $"line {l + 1}, column {(e.BytePositionInLine ?? 0) + 1}") : "(file)";
            var why = e.Message;
            foreach (var cut in new[] { " Path:", " LineNumber:" })
            {
                if (why.IndexOf(cut, StringComparison.Ordinal) is var at and >= 0)
                {
                    why = why[..at];
                }
            }
            errors.Add(new ContentError(fileName, where, $"is not valid JSON: {why.Trim().TrimEnd('.', '|').Trim()}"));
            return null;
        }
        using (doc)
        {
            var before = errors.Count;
            var report = new LevelReport(fileName, errors) { Expected = level };
            if (LevelCursor.Root(doc.RootElement, report, LevelReader.Read) is not { } data)
            {
                return null;
            }
            LevelChecks.Run(data, report);
            return errors.Count == before ? data : null;
        }
    }
}
