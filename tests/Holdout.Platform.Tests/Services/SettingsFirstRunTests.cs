/*
 * Follows saved progress through a first start: into folders that are missing, at the end of each
 * frame, and back from the backup when the main file is missing or cut short. Each test has its
 * own temporary folder and silent log, both released in Dispose. OnDisk reads the file without the
 * store, so the assertions see what was written and not what is held in memory.
 */
using System.Text.Json;

namespace Holdout.Platform.Tests.Services;

public sealed class SettingsFirstRunTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("holdout-first-run-");
    private readonly Log log = new(toConsole: false);

    public void Dispose()
    {
        log.Dispose();
        dir.Delete(recursive: true);
    }

    /// <summary>What the file on disk holds, read as a player's next start would find it.</summary>
    private static Dictionary<string, int> OnDisk(string path) => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;

    [Fact]
    public void A_first_run_into_a_data_folder_that_does_not_exist_yet_saves_there()
    {
        // Neither share nor holdout exists yet, so the store has to create both levels.
        var path = Path.Combine(dir.FullName, "share", "holdout", SettingsStore.FileName);
        using (var store = new SettingsStore(path, log))
        {
            store.SetInt("Level", 2);
            Assert.True(store.Flush());
        }
        Assert.Equal(2, OnDisk(path)["Level"]);
        using var again = new SettingsStore(path, log);
        Assert.Equal(2, again.GetInt("Level"));
        Assert.Empty(log.Errors);
    }

    private sealed class Unlocker : Component
    {
        /// <summary>
        /// FrameCount is already 1 in the first Update, so the first step writes 2 and the second
        /// 3. The new value in each frame would expose a frame that ended without a save.
        /// </summary>
        protected internal override void Update() => Settings.SetInt("Level", Time.FrameCount + 1);
    }

    [Fact]
    public void Progress_changed_during_a_frame_is_on_disk_when_the_frame_ends()
    {
        var path = Path.Combine(dir.FullName, "data", SettingsStore.FileName);
        using var world = new World(new WorldOptions { SettingsPath = path, LogToConsole = false, RethrowStepFailures = true });
        world.CreateObject("unlocker").AddComponent<Unlocker>();
        world.Step(TestWorld.Frame);
        Assert.Equal(2, OnDisk(path)["Level"]);
        world.Step(TestWorld.Frame);
        Assert.Equal(3, OnDisk(path)["Level"]);
    }

    public static TheoryData<string> MainFileStates => new() { "missing", "damaged" };

    [Theory]
    [MemberData(nameof(MainFileStates))]
    public void Progress_recovered_from_the_backup_is_written_back_to_the_main_file(string main)
    {
        var path = Path.Combine(dir.FullName, SettingsStore.FileName);
        File.WriteAllText(path + ".bak", "{ \"Level\": 4, \"Weapon\": 3 }");
        if (main == "damaged")
        {
            // The cut file says 7 and the backup 4, so a value salvaged from the damaged text
            // would show up.
            File.WriteAllText(path, "{ \"Level\": 7, \"Wea");
        }

        using (var store = new SettingsStore(path, log))
        {
            Assert.Equal((4, 3), (store.GetInt("Level"), store.GetInt("Weapon")));
            // Nothing changed since: the first save still puts the recovered values back in place.
            Assert.True(store.Flush());
        }
        Assert.Equal(new Dictionary<string, int> { ["Level"] = 4, ["Weapon"] = 3 }, OnDisk(path));

        // So a start without the backup finds them too.
        File.Delete(path + ".bak");
        using var next = new SettingsStore(path, log);
        Assert.Equal((4, 3), (next.GetInt("Level"), next.GetInt("Weapon")));
        // Only a missing main file is restored without an error; a damaged one is reported as
        // such.
        if (main == "missing")
        {
            Assert.Empty(log.Errors);
            Assert.Contains(log.Entries, e => e.Text.StartsWith("Progress restored from the backup", StringComparison.Ordinal));
        }
    }
}
