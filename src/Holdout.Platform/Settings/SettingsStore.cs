using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Holdout.Platform;

/// <summary>
/// Integers under case-sensitive text keys, 0 when absent, kept in one JSON file. Writes are coalesced
/// and made durable at the end of the frame: the new contents go to a temporary file that is flushed
/// to disk and then renamed over the old file, whose last good copy is kept beside it. A file that
/// cannot be read as such a map is moved aside, reported once, and the store starts from the last good
/// copy, else empty: never a crash, never a silent loss.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool dirty;
    // Whether the file now at FilePath is one we read or wrote whole, so it may become the backup.
    private bool mainGood;

    /// <summary>A store kept in memory only (tests, or a data folder that cannot be used).</summary>
    public SettingsStore(Log log)
    {
        this.log = log;
    }

    /// <summary>A store kept in <paramref name="filePath"/>; loads it at once.</summary>
    public SettingsStore(string filePath, Log log)
    {
        this.log = log;
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string? FilePath { get; }
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";
    public string? TempPath => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>Where a bad file was moved on load, if one was.</summary>
    public string? QuarantinedPath { get; private set; }

    public bool HasPendingWrites => dirty;

    public IReadOnlyDictionary<string, int> Values => values;

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        values[key] = value;
        dirty = true;
    }

    /// <summary>Writes pending changes to disk; false (with one error line) if the disk refused.</summary>
    public bool Flush()
    {
        if (!dirty || FilePath is null)
        {
            dirty = false;
            return true;
        }
        try
        {
            WriteDurably(Serialize(values));
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Stay dirty: the next frame tries again, and the old file is untouched.
            if (!reportedWriteFailure)
            {
                log.Error($"Progress could not be saved to '{FilePath}': {e.Message}. It is kept in memory and saving is retried.");
                reportedWriteFailure = true;
            }
            return false;
        }
    }

    private bool reportedWriteFailure;

    /// <summary>The steps between writing the temporary file and renaming it (tests simulate a crash here).</summary>
    internal Action? AfterTempWritten { get; set; }

    private void WriteDurably(string json)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        var tmp = TempPath!;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        AfterTempWritten?.Invoke();
        if (mainGood && File.Exists(FilePath))
        {
            // The file being replaced was written by us (or loaded fine): it is the last good copy.
            File.Copy(FilePath!, BackupPath!, overwrite: true);
        }
        File.Move(tmp, FilePath!, overwrite: true);
        mainGood = true;
    }

    internal static string Serialize(IReadOnlyDictionary<string, int> map)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in map)
            {
                w.WriteNumber(k, v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Reads a map of integers; null with the reason when the text is not one.</summary>
    internal static Dictionary<string, int>? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }
            var map = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    problem = $"the value of \"{p.Name}\" is not a 32-bit integer";
                    return null;
                }
                if (map.ContainsKey(p.Name))
                {
                    problem = $"the key \"{p.Name}\" appears twice";
                    return null;
                }
                map[p.Name] = v;
            }
            return map;
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message.Split('.')[0]})";
            return null;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by a crash before its rename is incomplete by definition: drop it.
        TryDelete(TempPath!);

        if (!File.Exists(path))
        {
            if (File.Exists(BackupPath))
            {
                // A crash between the backup copy and the rename can leave only the backup.
                if (TryRead(BackupPath!, out var fromBackup, out _))
                {
                    Adopt(fromBackup!);
                    dirty = true;
                    log.Info($"Progress restored from the backup '{BackupPath}'.");
                }
            }
            return;
        }

        if (TryRead(path, out var map, out var problem))
        {
            Adopt(map!);
            mainGood = true;
            return;
        }

        QuarantinedPath = Quarantine(path);
        string kept;
        if (File.Exists(BackupPath) && TryRead(BackupPath!, out var backup, out _))
        {
            Adopt(backup!);
            dirty = true;
            kept = $"the last good copy ({values.Count} values) is used instead";
        }
        else
        {
            kept = "no good copy exists, so progress starts empty";
        }
        var where = QuarantinedPath is null ? "it could not be moved aside" : $"it was kept as '{QuarantinedPath}'";
        log.Error($"The settings file '{path}' is damaged ({problem}); {where} and {kept}.");
    }

    private void Adopt(Dictionary<string, int> map)
    {
        values.Clear();
        foreach (var (k, v) in map)
        {
            values[k] = v;
        }
    }

    private static bool TryRead(string path, out Dictionary<string, int>? map, out string? problem)
    {
        map = null;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            map = Parse(text, out problem);
            return map is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read: {e.Message}";
            return false;
        }
    }

    private static string? Quarantine(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file does no harm beyond taking space.
        }
    }
}
