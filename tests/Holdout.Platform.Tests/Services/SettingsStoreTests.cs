/*
 * Pins down how SettingsStore keeps integers in a JSON file through damage, interrupted saves,
 * failing writes and a full disk. Many tests take the same path: Saved writes a state, something
 * in the temporary folder is changed by hand, Open reads it again, and values, files and log are
 * compared. One log serves all the stores of a test, so an error count covers every store opened
 * in it. SmallDisk mounts a file system small enough to fill, and SmallDiskFact skips its test
 * where that cannot be done.
 */
namespace Holdout.Platform.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("holdout-settings-");
    private readonly Log log = new(toConsole: false);

    private string FilePath => Path.Combine(dir.FullName, SettingsStore.FileName);

    public void Dispose()
    {
        log.Dispose();
        dir.Delete(recursive: true);
    }

    private SettingsStore Open() => new(FilePath, log);

    /// <summary>
    /// Opens the store on whatever the folder holds, so earlier values are kept, and makes one
    /// save. A second call turns the first save into the backup: Level 2 and then Level 4 leave 4
    /// in the main file and 2 in the .bak file. The caller gets the store still open.
    /// </summary>
    private SettingsStore Saved(params (string Key, int Value)[] values)
    {
        var store = Open();
        foreach (var (k, v) in values)
        {
            store.SetInt(k, v);
        }
        Assert.True(store.Flush());
        return store;
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_case_sensitive_keys_and_zero_for_absent_ones()
    {
        Saved(("Level", 4), ("level", -7), ("Weapon", int.MaxValue), ("Coins", int.MinValue));
        var again = Open();
        Assert.Equal(4, again.GetInt("Level"));
        Assert.Equal(-7, again.GetInt("level"));
        Assert.Equal(int.MaxValue, again.GetInt("Weapon"));
        Assert.Equal(int.MinValue, again.GetInt("Coins"));
        // An absent key reads as zero and is not an error.
        Assert.Equal(0, again.GetInt("Never written"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Writes_are_coalesced_until_the_flush()
    {
        var store = Open();
        store.SetInt("CurrentDollars", 500);
        store.SetInt("CurrentDollars", 450);
        // SetInt touches only memory. The file appears at the flush, with the last value, 450, and
        // the 500 never reaches the disk.
        Assert.False(File.Exists(FilePath));
        Assert.True(store.HasPendingWrites);
        store.Flush();
        Assert.False(store.HasPendingWrites);
        Assert.Equal(450, Open().GetInt("CurrentDollars"));
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_the_rename_keeps_the_previous_save()
    {
        var store = Saved(("Level", 3));
        store.SetInt("Level", 4);
        // The hook runs once the temporary file is written but before it takes the main file's
        // place. Throwing there leaves the temporary file behind, as a power cut would, and makes
        // Flush return false.
        store.AfterTempWritten = () => throw new IOException("simulated power cut");
        Assert.False(store.Flush());

        Assert.True(File.Exists(store.TempPath));
        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("Level"));
        // Opening removes the leftover temporary file and does not read the 4 out of it.
        Assert.False(File.Exists(reopened.TempPath));
    }

    /// <summary>
    /// Label and contents of files that do not hold an object of 32-bit integers. 5.5 is a number
    /// but not a whole one, and 99999999999 is above int.MaxValue, 2147483647.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "truncated", "{\n  \"Level\": 5,\n  \"Wea" },
        { "garbage", "\u0001\u0002 not json at all" },
        { "a non-integer value", "{ \"Level\": \"five\" }" },
        { "a fractional value", "{ \"Level\": 5.5 }" },
        { "an out-of-range value", "{ \"Level\": 99999999999 }" },
        { "not an object", "[1, 2, 3]" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_kept_aside_reported_once_and_the_last_good_copy_is_used(string what, string contents)
    {
        // After these two saves the backup holds 2 and the main file 6. Overwriting the main file
        // destroys the 6, so 2 is the newest value that can still be read.
        var store = Saved(("Level", 2));
        store.SetInt("Level", 6);
        store.Flush();
        File.WriteAllText(FilePath, contents);

        var reopened = Open();

        Assert.Equal(2, reopened.GetInt("Level"));
        var error = Assert.Single(log.Errors);
        Assert.Contains("damaged", error, StringComparison.Ordinal);
        Assert.Contains("last good copy", error, StringComparison.Ordinal);
        Assert.NotNull(reopened.QuarantinedPath);
        // The damaged file is moved with its contents unchanged, so it can still be examined.
        Assert.Equal(contents, File.ReadAllText(reopened.QuarantinedPath!));
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_damaged_file_with_no_good_copy_starts_empty_and_the_next_save_does_not_overwrite_the_evidence()
    {
        File.WriteAllText(FilePath, "{ broken");
        var store = Open();
        // Nothing was saved before, so there is no backup to fall back on.
        Assert.Empty(store.Values);
        Assert.Contains("starts empty", Assert.Single(log.Errors), StringComparison.Ordinal);

        store.SetInt("Level", 1);
        store.Flush();
        // The new save goes to the normal path, while the damaged text stays under its quarantine
        // name.
        Assert.Equal("{ broken", File.ReadAllText(store.QuarantinedPath!));
        Assert.Equal(1, Open().GetInt("Level"));
    }

    /// <summary>
    /// Each action gets the main path after two saves, with 5 in the main file and 2 in the backup.
    /// The store should then open with 5, 2, 2 and, in the last two cases, nothing: an array is not
    /// a progress file, and no backup is left.
    /// </summary>
    public static TheoryData<string, Action<string>> PeekCases => new()
    {
        { "a good file", _ => { } },
        { "a damaged file beside its last good copy", path => File.WriteAllText(path, "{\"Level\": oops") },
        { "only the last good copy", File.Delete },
        { "a damaged file and no good copy", path => { File.WriteAllText(path, "[]"); File.Delete(path + ".bak"); } },
        { "nothing at all", path => { File.Delete(path); File.Delete(path + ".bak"); } },
    };

    [Theory]
    [MemberData(nameof(PeekCases))]
    public void A_peek_sees_what_the_store_then_opens_with_and_touches_nothing(string what, Action<string> make)
    {
        Saved(("Level", 2)).Dispose();
        var later = Saved(("Level", 5));
        later.Dispose();
        make(FilePath);
        // Names and contents of all files, in a fixed order, so that a rename, a new file or a
        // rewrite by Peek would show. Peek has to come before Open, because opening moves damaged
        // files aside.
        var before = Directory.GetFiles(dir.FullName).Order().Select(f => (f, File.ReadAllText(f))).ToList();

        var peeked = SettingsStore.Peek(FilePath);

        Assert.Equal(before, Directory.GetFiles(dir.FullName).Order().Select(f => (f, File.ReadAllText(f))).ToList());
        using var opened = Open();
        // Sorted by key, since the order of entries is no part of what the two must agree on.
        Assert.Equal(opened.Values.OrderBy(v => v.Key), peeked.OrderBy(v => v.Key));
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_store_without_a_file_keeps_values_in_memory()
    {
        var store = new SettingsStore(log);
        store.SetInt("Policy", 1);
        // With no file behind the store there is nothing to write, and the flush still counts as a
        // success.
        Assert.True(store.Flush());
        Assert.Equal(1, store.GetInt("Policy"));
        Assert.Null(store.FilePath);
    }

    [Fact]
    public void The_backup_is_the_previous_main_file_exactly_and_each_save_leaves_no_temporary_file()
    {
        Saved(("Level", 2), ("Weapon", 1));
        var written = File.ReadAllText(FilePath);
        var store = Open();
        store.SetInt("Level", 3);
        Assert.True(store.Flush());

        // Raw text is compared, not parsed values, so a backup written afresh in another layout
        // would fail.
        Assert.Equal(written, File.ReadAllText(store.BackupPath!));
        Assert.Equal(3, Open().GetInt("Level"));
        Assert.Empty(Directory.EnumerateFiles(dir.FullName, "*.tmp"));
        Assert.Empty(log.Errors);
    }

    /// <summary>Things at the settings path that are not a progress file; each must neither hang nor crash the start.</summary>
    public static TheoryData<string, Action<string>, string> OddFiles => new()
    {
        { "a folder", p => Directory.CreateDirectory(Path.Combine(p, "inside")), "it is a folder" },
        { "a pipe", p => Run("mkfifo", p), "not a regular file" },
        { "a link to a device", p => File.CreateSymbolicLink(p, "/dev/zero"), "not a regular file" },
        { "a link to nowhere", p => File.CreateSymbolicLink(p, "/nonexistent/holdout"), "not a regular file" },
        { "over the size limit", p => File.WriteAllText(p, "{\"Level\": 5" + new string(' ', SettingsStore.SizeLimit) + "}"), "larger than 1024 KB" },
        { "not UTF-8", p => File.WriteAllBytes(p, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']), "not UTF-8" },
        { "valid JSON of the wrong shape", p => File.WriteAllText(p, "{\"Level\": {\"value\": 5}}"), "not a 32-bit integer" },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void Anything_at_the_settings_path_that_is_not_a_progress_file_is_moved_aside_in_one_line(string what, Action<string> make, string reason)
    {
        SkipWithoutUnix();
        Saved(("Level", 2));
        // The second save moves Level 2 into the backup. The main file is then deleted to free its
        // path for the odd thing, so 2 can only come from the backup.
        Saved(("Level", 4));
        File.Delete(FilePath);
        make(FilePath);

        var store = Open();

        Assert.Equal(2, store.GetInt("Level"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.NotNull(store.QuarantinedPath);
        // A link that leads nowhere is recognised by its own target, which can be read without
        // following it.
        Assert.True(Path.Exists(store.QuarantinedPath) || new FileInfo(store.QuarantinedPath!).LinkTarget is not null, what);
        store.SetInt("Level", 5);
        // Saving works again only because the odd thing no longer occupies the path.
        Assert.True(store.Flush(), what);
        Assert.Equal(5, Open().GetInt("Level"));
    }

    /// <summary>
    /// Each action gets the backup's path and puts something there that cannot be read as progress.
    /// </summary>
    public static TheoryData<string, Action<string>> BadBackups => new()
    {
        { "truncated", p => File.WriteAllText(p, "{\n  \"Level\": 5,\n  \"Wea") },
        { "empty", p => File.WriteAllText(p, "") },
        { "a folder", p => Directory.CreateDirectory(p) },
        { "a pipe", p => Run("mkfifo", p) },
    };

    [Theory]
    [MemberData(nameof(BadBackups))]
    public void A_damaged_backup_is_kept_aside_with_its_own_line_and_a_good_one_takes_its_place(string what, Action<string> make)
    {
        SkipWithoutUnix();
        // A single save makes no backup, so the .bak path is still free for the folder or the
        // pipe.
        Saved(("Level", 3));
        make(FilePath + ".bak");

        var store = Open();

        Assert.Equal(3, store.GetInt("Level"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(".bak' is damaged", error, StringComparison.Ordinal);
        Assert.NotNull(store.QuarantinedBackupPath);
        store.SetInt("Level", 4);
        Assert.True(store.Flush(), what);
        // The save copies the good main file, with 3, to the backup's place before the main file
        // takes the 4.
        Assert.Equal(3, SettingsStore.Parse(File.ReadAllText(store.BackupPath!), out _)!["Level"]);
    }

    [Fact]
    public void A_damaged_backup_with_no_main_file_is_kept_aside_and_said_not_silently_replaced()
    {
        // With no main file either, the store starts empty, yet the damaged backup is still
        // reported and kept.
        File.WriteAllText(FilePath + ".bak", "{ \"Level\": ");
        var store = Open();
        Assert.Empty(store.Values);
        Assert.Contains(".bak' is damaged", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Equal("{ \"Level\": ", File.ReadAllText(store.QuarantinedBackupPath!));
    }

    [Fact]
    public void A_damaged_main_file_never_becomes_the_backup()
    {
        Saved(("Level", 4));
        Saved(("Level", 5));
        File.WriteAllText(FilePath, "{ \"Level\": 9");
        var store = Open();
        Assert.Equal(4, store.GetInt("Level"));
        // The first save matters most, as the damaged file was at the main path when the store
        // opened. Weapon changes each time so that every flush has something to write, and the
        // backup must parse after each one.
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("Weapon", i + 1);
            Assert.True(store.Flush());
            Assert.NotNull(SettingsStore.Parse(File.ReadAllText(store.BackupPath!), out _));
        }
    }

    [Fact]
    public void A_backup_that_cannot_be_written_never_stops_the_saving_and_is_said_once()
    {
        Saved(("Level", 1));
        var store = Open();
        File.Delete(store.BackupPath!);
        // A folder with something in it cannot be replaced by a file, so every backup fails from
        // here on. It is made after Open, which would otherwise move it aside as a damaged backup.
        Directory.CreateDirectory(Path.Combine(store.BackupPath!, "in-the-way"));
        for (var level = 2; level <= 4; level++)
        {
            store.SetInt("Level", level);
            Assert.True(store.Flush());
        }
        // Three saves meet the same obstacle but leave one line between them.
        var error = Assert.Single(log.Errors);
        Assert.Contains($"'{store.BackupPath}'", error, StringComparison.Ordinal);
        Assert.Contains("still saved", error, StringComparison.Ordinal);
        Assert.Equal(4, SettingsStore.Parse(File.ReadAllText(FilePath), out _)!["Level"]);
    }

    [Fact]
    public void A_failed_save_keeps_the_values_retries_less_and_less_often_and_says_so_once()
    {
        var folder = Path.Combine(dir.FullName, "data");
        var path = Path.Combine(folder, SettingsStore.FileName);
        var now = TimeSpan.Zero;
        // The store reads its time from now, so the test moves the clock by assigning to that
        // variable.
        var store = new SettingsStore(path, log, TimeSpan.Zero, () => now);
        store.SetInt("Level", 2);
        Assert.True(store.Flush());

        // The data folder is replaced by a file: nothing can be written until it is put back.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "not a folder");
        store.SetInt("Level", 3);
        var tries = new List<double>();
        for (now = TimeSpan.Zero; now < TimeSpan.FromSeconds(20); now += TimeSpan.FromSeconds(0.25))
        {
            // Flush returns false both when it tries and fails and when it is still waiting. Only
            // a real try sets a new RetryAt, so a change marks the moment of a try.
            var due = store.RetryAt;
            Assert.False(store.Flush());
            if (store.RetryAt != due)
            {
                tries.Add(now.TotalSeconds);
            }
        }
        // One try, then waits of 1, 2, 4 and 8 seconds: never every frame.
        Assert.Equal([0, 1, 3, 7, 15], tries);
        var error = Assert.Single(log.Errors);
        Assert.Contains($"'{folder}'", error, StringComparison.Ordinal);
        Assert.DoesNotContain("..", error, StringComparison.Ordinal);
        Assert.Equal(3, store.GetInt("Level"));

        File.Delete(folder);
        // The last try was at 15 s. Even if the wait doubles again to 16 s, it is over at 31 s.
        now = TimeSpan.FromSeconds(31);
        Assert.True(store.Flush());
        Assert.Equal(3, new SettingsStore(path, log, TimeSpan.Zero, null).GetInt("Level"));
        Assert.Contains(log.Entries, e => e.Text.Contains("saved again", StringComparison.Ordinal));
    }

    [Fact]
    public void Written_behind_a_flush_leaves_at_once_and_changes_made_during_a_write_go_with_the_next()
    {
        var store = Open();
        store.WritesBehind = true;
        using var onDisk = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Runs on the worker and stops it before the temporary file replaces the main one. onDisk
        // tells the test that the worker has got there, and release lets it go on. The limits of
        // 30 s turn a lost signal into a failed test instead of a hang.
        store.AfterTempWritten = () =>
        {
            onDisk.Set();
            Assert.True(release.Wait(TimeSpan.FromSeconds(30)), "the write was never let go");
        };
        store.SetInt("CurrentDollars", 500);
        // The frame does not wait for the disk: the write is held on its worker here.
        Assert.False(store.Flush());
        Assert.True(onDisk.Wait(TimeSpan.FromSeconds(30)), "the write never started");
        // Values count as pending until their write is complete, not merely handed over.
        Assert.True(store.HasPendingWrites);
        // Set while the write of 500 is held, so it cannot be part of that write and has to go
        // with a later one.
        store.SetInt("CurrentDollars", 450);
        Assert.False(store.Flush());
        release.Set();

        store.AfterTempWritten = null;
        // Unlike Flush in this mode, Save returns true only with everything on disk, the 450
        // included.
        Assert.True(store.Save());
        Assert.False(store.HasPendingWrites);
        Assert.Equal(450, Open().GetInt("CurrentDollars"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_write_behind_that_fails_keeps_its_values_says_so_once_and_the_next_save_writes_them()
    {
        var folder = Path.Combine(dir.FullName, "data");
        var path = Path.Combine(folder, SettingsStore.FileName);
        var now = TimeSpan.Zero;
        // Opening the store creates the data folder; without that, the delete below would throw.
        var store = new SettingsStore(path, log, TimeSpan.Zero, () => now) { WritesBehind = true };
        // The data folder is replaced by a file: nothing can be written until it is put back.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "not a folder");
        store.SetInt("Level", 3);
        // The failure happens on the worker, so the test polls for it, for 200 rounds of 5 ms,
        // about a second at least. The clock stands at zero all the while, so no retry falls due
        // and only one error is expected.
        for (var frame = 0; frame < 200 && log.ErrorCount == 0; frame++)
        {
            store.Flush();
            Thread.Sleep(5);
        }
        var error = Assert.Single(log.Errors);
        Assert.Contains($"'{folder}'", error, StringComparison.Ordinal);
        Assert.True(store.HasPendingWrites);
        Assert.NotNull(store.RetryAt);

        File.Delete(folder);
        // The clock has not moved since the failure, so Save writes without waiting for the retry
        // time.
        Assert.True(store.Save());
        Assert.Equal(3, new SettingsStore(path, log, TimeSpan.Zero, null).GetInt("Level"));
        Assert.Single(log.Errors);
    }

    [SmallDiskFact]
    public void A_full_disk_keeps_the_saved_file_and_its_backup_whole_and_saving_resumes_when_there_is_room()
    {
        using var disk = SmallDisk.Mount();
        var path = Path.Combine(disk.Folder, SettingsStore.FileName);
        var now = TimeSpan.Zero;
        using var store = new SettingsStore(path, log, TimeSpan.Zero, () => now);
        for (var i = 0; i < 40; i++)
        {
            store.SetInt($"Key{i:00}", i);
        }
        Assert.True(store.Flush());
        // The second save creates the backup: Key00 is 100 in the main file and 0 in the backup.
        // Both texts are then kept for comparison.
        store.SetInt("Key00", 100);
        Assert.True(store.Flush());
        var main = File.ReadAllText(path);
        var backup = File.ReadAllText(store.BackupPath!);
        var filler = disk.Fill();

        for (var i = 0; i < 30; i++)
        {
            store.SetInt($"More{i:00}", i);
        }
        // Moves the clock well on, so that the flush is not put off by any wait and really meets
        // the full disk.
        now = TimeSpan.FromSeconds(60);
        Assert.False(store.Flush());
        // The failed save must not have cut short or replaced either of the older files.
        Assert.Equal(main, File.ReadAllText(path));
        Assert.Equal(backup, File.ReadAllText(store.BackupPath!));
        Assert.Contains("saving is retried", Assert.Single(log.Errors), StringComparison.Ordinal);

        File.Delete(filler);
        // The failed flush set a retry time; a minute later it has passed.
        now = TimeSpan.FromSeconds(120);
        Assert.True(store.Flush());
        using var again = new SettingsStore(path, log, TimeSpan.Zero, null);
        Assert.Equal(29, again.GetInt("More29"));
        Assert.Empty(Directory.EnumerateFiles(disk.Folder, "*.tmp"));
    }

    /// <summary>
    /// Stops the test with a failed assertion on other systems, before any pipe or link is made.
    /// </summary>
    private static void SkipWithoutUnix()
    {
        Assert.True(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "pipes and device links need a Unix system");
    }

    /// <summary>
    /// Checks the exit code, so a pipe that could not be made fails here and not later as a
    /// puzzling store error.
    /// </summary>
    private static void Run(string program, string argument)
    {
        using var p = System.Diagnostics.Process.Start(program, [argument]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>A test that needs a file system it can fill; skipped, saying why, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// The mount is tried when the attribute is first constructed. A null from Unavailable leaves
    /// Skip unset, and the test runs.
    /// </summary>
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } why)
        {
            Skip = why;
        }
    }
}

/// <summary>A 256 KB memory file system mounted for one test (needs Linux and the right to mount).</summary>
internal sealed class SmallDisk : IDisposable
{
    /// <summary>
    /// Mounts and unmounts a disk once and keeps the answer for the rest of the process. Null means
    /// that it worked; otherwise the text becomes the reason for skipping.
    /// </summary>
    private static readonly Lazy<string?> Probe = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small file system to fill needs Linux";
        }
        try
        {
            using var disk = Mount();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return $"a small file system to fill cannot be mounted here ({e.Message})";
        }
    });

    /// <summary>
    /// Reached only after a successful mount, so each instance has something to unmount.
    /// </summary>
    private SmallDisk(string folder) => Folder = folder;

    public static string? Unavailable => Probe.Value;

    public string Folder { get; }

    public static SmallDisk Mount()
    {
        var folder = Directory.CreateTempSubdirectory("holdout-disk-").FullName;
        var (code, err) = Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", folder);
        // Removes the unused folder and passes on what mount wrote. With no text and exit code 32
        // the message is "mount exited 32".
        if (code != 0)
        {
            Directory.Delete(folder);
            throw new InvalidOperationException(err.Trim().Length > 0 ? err.Trim() : $"mount exited {code}");
        }
        return new SmallDisk(folder);
    }

    /// <summary>Takes every free byte; the file that holds them.</summary>
    public string Fill()
    {
        var path = Path.Combine(Folder, "filler");
        // Without a buffer each write goes straight to the file system, so a full disk throws at
        // the write and not at a later flush.
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                fs.Write(block);
                fs.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
        try
        {
            // A refused block can leave fewer than 4096 bytes free. These are taken one at a time,
            // and 4096 rounds are enough for that.
            for (var i = 0; i < 4096; i++)
            {
                fs.Write(block, 0, 1);
                fs.Flush();
            }
        }
        catch (IOException)
        {
            // Full to the byte.
        }
        return path;
    }

    public void Dispose()
    {
        // The folder can be deleted only once nothing is mounted on it. If the disk is still busy,
        // it is detached lazily and the empty folder stays.
        if (Run("umount", Folder).Code == 0)
        {
            Directory.Delete(Folder);
        }
        else
        {
            Run("umount", "-l", Folder);
        }
    }

    private static (int Code, string Err) Run(string program, params string[] args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            // Read before the wait, because a program that fills this pipe would block and never
            // exit.
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, err);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // A program that cannot be started looks like a failed one, with code -1, so callers
            // need only check the code.
            return (-1, e.Message);
        }
    }
}
