using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Holdout.Platform;

/// <summary>
/// Integers under case-sensitive text keys, 0 when absent, kept in one JSON file. Writes are coalesced
/// and made durable at the end of the frame: the new contents go to a temporary file of this process
/// that is flushed to disk and renamed over the old file, and the folder is flushed after the rename.
/// The last good copy (<c>.bak</c>) is written the same way, and only from contents known to be whole
/// and valid: what was just read from or written to the main file. A file that cannot be read as such
/// a map is moved aside, reported once, and the store starts from the last good copy, else empty:
/// never a crash, never a silent loss. One process at a time keeps a data folder (a lock file holding
/// its process id); another runs on the values it read, without saving.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>A progress file is a few hundred bytes; anything near this is not one.</summary>
    public const int SizeLimit = 1 << 20;

    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan BackupInterval = TimeSpan.FromSeconds(10);

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly Func<TimeSpan> clock;
    private bool dirty;
    // The contents now in the main file, when we read or wrote them whole: the only source of a backup.
    private string? mainContents;
    private TimeSpan? backupWrittenAt;
    private bool backupFailureReported;
    // Saving after a failure: when the next try is due, and how long the wait after it will be.
    private TimeSpan? retryAt;
    private TimeSpan retryDelay = FirstRetry;
    private bool holdsLock;

    // The folders this process keeps, with how many stores use each: the lock is between processes.
    private static readonly Dictionary<string, (FileStream File, int Users)> HeldLocks = new(StringComparer.Ordinal);

    /// <summary>A store kept in memory only (tests, or a data folder that cannot be used).</summary>
    public SettingsStore(Log log)
    {
        this.log = log;
        clock = MonotonicClock();
    }

    /// <summary>A store kept in <paramref name="filePath"/>; takes the folder's lock and loads it at once.</summary>
    public SettingsStore(string filePath, Log log)
        : this(filePath, log, TimeSpan.FromSeconds(3), null)
    {
    }

    /// <param name="lockWait">How long to wait for another process to give up the folder.</param>
    /// <param name="clock">The time used to space the retries of a failed save (tests drive it).</param>
    internal SettingsStore(string filePath, Log log, TimeSpan lockWait, Func<TimeSpan>? clock)
    {
        this.log = log;
        this.clock = clock ?? MonotonicClock();
        FilePath = Path.GetFullPath(filePath);
        TakeLock(lockWait);
        Load();
    }

    /// <summary>
    /// What a store opened on <paramref name="filePath"/> will most likely hold, read without touching
    /// anything: the file's values when it reads, else its last good copy's, else none. For a host
    /// that needs a value or two (the window's size) before the world and its store are made; the
    /// store itself still reports and keeps aside whatever is wrong.
    /// </summary>
    public static IReadOnlyDictionary<string, int> Peek(string filePath)
    {
        // A first start has neither file: asked for without a look first, each would cost a failure.
        var path = Path.GetFullPath(filePath);
        foreach (var file in (ReadOnlySpan<string>)[path, path + ".bak"])
        {
            if (UnixFiles.Kind(file) != FileKind.Missing && TryRead(file, out var map, out _, out _))
            {
                return map!;
            }
        }
        return new Dictionary<string, int>();
    }

    public string? FilePath { get; }
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";
    public string? LockPath => FilePath is null ? null : FilePath + ".lock";
    public string? TempPath => FilePath is null ? null : TempFor(FilePath);

    /// <summary>This process's temporary file for <paramref name="target"/>: two processes never share one.</summary>
    private static string TempFor(string target) => string.Create(CultureInfo.InvariantCulture, $"{target}.{Environment.ProcessId}.tmp");

    /// <summary>Where a bad file was moved on load, if one was.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>Where a bad backup was moved on load, if one was.</summary>
    public string? QuarantinedBackupPath { get; private set; }

    /// <summary>Another process keeps this data folder: values are read but never saved.</summary>
    public bool KeptElsewhere { get; private set; }

    public bool HasPendingWrites => dirty || writing is { IsCompleted: false };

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

    /// <summary>
    /// Writes pending changes to disk; true when they are durable. After a failure the next tries wait
    /// longer and longer (never every frame); the values stay in memory meanwhile.
    /// </summary>
    public bool Flush()
    {
        if (WritesBehind)
        {
            return FlushBehind();
        }
        if (retryAt is { } due && clock() < due)
        {
            return false;
        }
        return Save();
    }

    /// <summary>
    /// Flushes write on a worker instead of in the frame: a durable write waits on the disk, a tenth
    /// of a second when it is busy, and the dollars change with every kill. One write is on its way at
    /// a time; changes made meanwhile go with the next. <see cref="Save"/> and closing wait for it.
    /// </summary>
    public bool WritesBehind { get; set; }

    // The write on its way, with what it carries.
    private Task<Exception?>? writing;

    private bool FlushBehind()
    {
        if (writing is { IsCompleted: false })
        {
            return false;
        }
        CollectWrite();
        if (!dirty || FilePath is null)
        {
            dirty = false;
            return true;
        }
        if (KeptElsewhere || (retryAt is { } due && clock() < due))
        {
            return false;
        }
        var json = Serialize(values);
        dirty = false;
        writing = Task.Run(() => Write(json));
        return false;
    }

    /// <summary>Waits for the write on its way, if any, and takes in how it went.</summary>
    private void CollectWrite()
    {
        if (writing is not { } w)
        {
            return;
        }
        writing = null;
        if (w.GetAwaiter().GetResult() is { } failure)
        {
            // Its values are still only in memory: write them again with the next.
            dirty = true;
            Failed(failure);
        }
        else
        {
            Succeeded();
        }
    }

    private Exception? Write(string json)
    {
        try
        {
            WriteDurably(json);
            return null;
        }
        catch (Exception e) when (e is SaveFailure or IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    /// <summary>Writes pending changes now, whatever the wait after a failure (closing, a signal to quit).</summary>
    public bool Save()
    {
        CollectWrite();
        if (!dirty || FilePath is null)
        {
            dirty = false;
            return true;
        }
        if (KeptElsewhere)
        {
            return false;
        }
        if (Write(Serialize(values)) is { } failure)
        {
            // Stay dirty; the main file is untouched.
            Failed(failure);
            return false;
        }
        dirty = false;
        Succeeded();
        return true;
    }

    private void Succeeded()
    {
        if (retryAt is not null)
        {
            log.Info($"Progress is saved again to '{FilePath}'.");
        }
        retryAt = null;
        retryDelay = FirstRetry;
    }

    private void Failed(Exception e)
    {
        // One line for the run of failures, not one per try.
        if (retryAt is null)
        {
            var what = e is SaveFailure ? e.Message : $"'{FilePath}': {Reason(e)}";
            log.Error($"Progress could not be saved: {what}. It is kept in memory and saving is retried, less often each time.");
        }
        else
        {
            retryDelay = TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, LastRetry.Ticks));
        }
        retryAt = clock() + retryDelay;
    }

    /// <summary>The next try of a failed save, if one is waiting.</summary>
    internal TimeSpan? RetryAt => retryAt;

    /// <summary>Between writing the temporary file and renaming it (tests simulate a crash here).</summary>
    internal Action? AfterTempWritten { get; set; }

    /// <summary>Saves what is pending and lets the data folder go.</summary>
    public void Dispose()
    {
        if (!Save() && !KeptElsewhere)
        {
            log.Error($"The latest progress could not be saved to '{FilePath}' before closing.");
        }
        if (!holdsLock)
        {
            return;
        }
        holdsLock = false;
        lock (HeldLocks)
        {
            var (file, users) = HeldLocks[LockPath!];
            if (users > 1)
            {
                HeldLocks[LockPath!] = (file, users - 1);
                return;
            }
            HeldLocks.Remove(LockPath!);
            // The lock file stays: deleting it could let a process that is opening it now share the
            // folder with the next one. Only the lock on it is let go.
            file.Dispose();
        }
    }

    private void WriteDurably(string json)
    {
        var path = FilePath!;
        var dir = Path.GetDirectoryName(path)!;
        Attempt(dir, () => Directory.CreateDirectory(dir));
        var tmp = TempFor(path);
        WriteFileDurably(tmp, json);
        AfterTempWritten?.Invoke();
        if (mainContents is { } previous && (backupWrittenAt is not { } at || clock() - at >= BackupInterval))
        {
            RefreshBackup(previous);
        }
        Attempt(path, () => File.Move(tmp, path, overwrite: true), () => TryDelete(tmp));
        UnixFiles.SyncFolder(dir);
        mainContents = json;
    }

    /// <summary>
    /// Makes <paramref name="contents"/> (what the main file holds, known good) the backup: its own
    /// temporary file, flushed, then renamed. A backup that cannot be written never stops the saving.
    /// </summary>
    private void RefreshBackup(string contents)
    {
        var backup = BackupPath!;
        var tmp = TempFor(backup);
        try
        {
            WriteFileDurably(tmp, contents);
            Attempt(backup, () => File.Move(tmp, backup, overwrite: true));
            UnixFiles.SyncFolder(Path.GetDirectoryName(backup)!);
            backupWrittenAt = clock();
            backupFailureReported = false;
        }
        catch (SaveFailure e)
        {
            TryDelete(tmp);
            backupWrittenAt = clock();
            if (!backupFailureReported)
            {
                log.Error($"The last good copy of progress could not be kept: {e.Message}. Progress itself is still saved to '{FilePath}'.");
                backupFailureReported = true;
            }
        }
    }

    private static void WriteFileDurably(string path, string contents)
    {
        Attempt(path, () =>
        {
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(Encoding.UTF8.GetBytes(contents));
            fs.Flush(flushToDisk: true);
        }, () => TryDelete(path));
    }

    /// <summary>Runs one step of a save; a refusal becomes a <see cref="SaveFailure"/> naming the file.</summary>
    private static void Attempt(string path, Action step, Action? undo = null)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            undo?.Invoke();
            throw new SaveFailure($"'{path}': {Reason(e)}");
        }
    }

    private sealed class SaveFailure(string message) : Exception(message);

    // The runtime's messages end with a full stop; ours are built around them.
    private static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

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

    private void TakeLock(TimeSpan wait)
    {
        var path = LockPath!;
        var watch = Stopwatch.StartNew();
        while (true)
        {
            lock (HeldLocks)
            {
                if (HeldLocks.TryGetValue(path, out var held))
                {
                    HeldLocks[path] = (held.File, held.Users + 1);
                    holdsLock = true;
                    return;
                }
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                fs.SetLength(0);
                fs.Write(Encoding.UTF8.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
                fs.Flush();
                lock (HeldLocks)
                {
                    HeldLocks[path] = (fs, 1);
                }
                holdsLock = true;
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (UnixFiles.Kind(path) is not (FileKind.Regular or FileKind.Missing))
                {
                    // Not a lock another game holds, only something in the way: saving stays possible.
                    log.Error($"The lock file '{path}' cannot be used ({Reason(e)}); progress is saved without it.");
                    return;
                }
                if (watch.Elapsed < wait)
                {
                    Thread.Sleep(50);
                    continue;
                }
                var owner = UnixFiles.ReadSmall(path, 32)?.Trim();
                var who = int.TryParse(owner, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0
                    ? string.Create(CultureInfo.InvariantCulture, $"process {pid}")
                    : "another process";
                KeptElsewhere = true;
                log.Error($"Progress in '{Path.GetDirectoryName(FilePath)}' is being kept by another Holdout window ({who}); this one runs without saving.");
                return;
            }
        }
    }

    private void Load()
    {
        var path = FilePath!;
        var backup = BackupPath!;
        if (!KeptElsewhere)
        {
            // Temporary files are incomplete by definition, and no other process is writing any now.
            DropTemporaries();
        }

        var backupMap = ReadBackup(backup);
        var kind = UnixFiles.Kind(path);
        if (kind == FileKind.Missing)
        {
            if (backupMap is not null)
            {
                // A crash before the first rename of a session can leave only the backup.
                Adopt(backupMap);
                dirty = true;
                log.Info($"Progress restored from the backup '{backup}'.");
            }
            return;
        }

        if (TryRead(path, out var map, out var text, out var problem))
        {
            Adopt(map!);
            mainContents = text;
            return;
        }

        if (!KeptElsewhere)
        {
            QuarantinedPath = Quarantine(path);
        }
        string kept;
        if (backupMap is not null)
        {
            Adopt(backupMap);
            dirty = true;
            kept = string.Create(CultureInfo.InvariantCulture, $"the last good copy ({values.Count} values) is used instead");
        }
        else
        {
            kept = "no good copy exists, so progress starts empty";
        }
        var where = KeptElsewhere ? "it was left where it is" : QuarantinedPath is null ? "it could not be moved aside" : $"it was kept as '{QuarantinedPath}'";
        log.Error($"The settings file '{path}' is damaged ({problem}); {where} and {kept}.");
    }

    /// <summary>The backup's values when it is good; a bad one is moved aside with its own line.</summary>
    private Dictionary<string, int>? ReadBackup(string backup)
    {
        if (UnixFiles.Kind(backup) == FileKind.Missing)
        {
            return null;
        }
        if (TryRead(backup, out var map, out _, out var problem))
        {
            return map;
        }
        if (KeptElsewhere)
        {
            return null;
        }
        QuarantinedBackupPath = Quarantine(backup);
        var where = QuarantinedBackupPath is null ? "it could not be moved aside" : $"it was kept as '{QuarantinedBackupPath}'";
        log.Error($"The last good copy '{backup}' is damaged ({problem}); {where}, and a new one is made from the next good save.");
        return null;
    }

    private void Adopt(Dictionary<string, int> map)
    {
        values.Clear();
        foreach (var (k, v) in map)
        {
            values[k] = v;
        }
    }

    /// <summary>Reads a regular file of at most <see cref="SizeLimit"/> bytes of UTF-8 JSON as a map.</summary>
    private static bool TryRead(string path, out Dictionary<string, int>? map, out string? text, out string? problem)
    {
        map = null;
        text = null;
        switch (UnixFiles.Kind(path))
        {
            case FileKind.Folder:
                problem = "it is a folder, not a file";
                return false;
            case FileKind.Special:
                problem = "it is not a regular file";
                return false;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[SizeLimit + 1];
            var length = 0;
            int n;
            while (length < buffer.Length && (n = fs.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += n;
            }
            if (length > SizeLimit)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"it is larger than {SizeLimit / 1024} KB, which progress never is");
                return false;
            }
            try
            {
                text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length);
            }
            catch (DecoderFallbackException)
            {
                problem = "it is not UTF-8 text";
                return false;
            }
            map = Parse(text, out problem);
            return map is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read: {Reason(e)}";
            return false;
        }
    }

    private static string? Quarantine(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 1; UnixFiles.Kind(target) != FileKind.Missing; n++)
        {
            target = string.Create(CultureInfo.InvariantCulture, $"{path}.damaged-{stamp}-{n}");
        }
        try
        {
            // A rename moves whatever is there (a folder, a pipe, a link) without opening it.
            if (UnixFiles.Kind(path) == FileKind.Folder && new DirectoryInfo(path).LinkTarget is null)
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }
            UnixFiles.SyncFolder(Path.GetDirectoryName(path)!);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void DropTemporaries()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(dir))
        {
            return;
        }
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + "*.tmp"))
            {
                TryDelete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Stale temporary files do no harm beyond taking space.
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

    private static Func<TimeSpan> MonotonicClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed;
    }
}
