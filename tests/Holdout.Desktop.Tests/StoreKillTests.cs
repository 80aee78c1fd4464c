/*
 * Runs the game's store drill as a child process and compares what it printed as saved with what
 * is on disk after a kill. The child prints one "loaded" line and then "saved" lines; Drill reads
 * them on background threads, queues them for the test and remembers the last saved number. Each
 * round reuses the same data folder, so every start also tests recovery from the kill before it.
 * The second test checks that only one process at a time keeps a folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Holdout.Desktop.Tests;

/// <summary>
/// The real game binary saving progress every frame, killed without warning at random moments: no
/// save it reported may be lost, and neither the file nor its last good copy may ever be torn.
/// </summary>
public class StoreKillTests
{
    private const string Counter = "TotalDollars";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    [Fact]
    public void Killing_the_game_while_it_saves_never_loses_a_reported_save_nor_tears_a_file()
    {
        var dataDir = Directory.CreateTempSubdirectory("holdout-kill-").FullName;
        try
        {
            // The fixed seed repeats the same choices and delays, though where a kill lands still
            // depends on the machine.
            var random = new Random(14);
            // The highest save reported in any round so far; it never goes down, so a later round
            // cannot excuse an earlier loss.
            var reported = 0;
            for (var kill = 0; kill < 30; kill++)
            {
                using var drill = Drill.Start(dataDir);
                var loaded = drill.WaitForLoad();
                // More than was reported is allowed: a save can reach the disk just before the
                // kill, with its line never printed.
                Assert.True(loaded >= reported, $"kill {kill}: the store came back with {loaded}, but {reported} was reported saved");
                // Most kills land among the saves; some during the start, before the first one.
                if (random.Next(0, 6) == 0)
                {
                    Thread.Sleep(random.Next(0, 20));
                }
                else
                {
                    drill.WaitForFirstSave();
                    Thread.Sleep(random.Next(0, 150));
                }
                drill.Kill();
                // Read only after Kill has drained the output. A round killed before its first
                // save leaves LastSaved at 0, which the maximum ignores.
                reported = Math.Max(reported, drill.LastSaved);

                var mainPath = Path.Combine(dataDir, "settings.json");
                if (reported == 0 && !File.Exists(mainPath))
                {
                    // Killed before its first save: nothing was promised yet.
                    continue;
                }
                var main = Read(mainPath);
                Assert.True(main is not null, $"kill {kill}: the settings file is missing or torn");
                Assert.True(main![Counter] >= reported, $"kill {kill}: {main[Counter]} on disk, {reported} reported saved");
                var backup = Path.Combine(dataDir, "settings.json.bak");
                // A missing backup is accepted, but one that exists must parse.
                Assert.True(!File.Exists(backup) || Read(backup) is not null, $"kill {kill}: the backup is torn");
            }
            // Guards against passing emptily, with rounds that saved next to nothing.
            Assert.True(reported >= 20, $"only {reported} saves were reported: the drill hardly ran");
            Assert.Empty(Directory.EnumerateFiles(dataDir, "*.damaged-*"));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_in_one_line_and_does_not_save()
    {
        var dataDir = Directory.CreateTempSubdirectory("holdout-lock-").FullName;
        try
        {
            // Has to be loaded and still running while the second process starts, or there would
            // be no owner to refuse it.
            using var first = Drill.Start(dataDir);
            first.WaitForLoad();
            var (code, output, err) = GameProcess.Run(null, Timeout, "--data-dir", dataDir, "--store-drill", "--exit-after-frames", "5");
            Assert.Equal(1, code);
            Assert.Equal("The store drill needs a data folder no other process keeps.", err.Trim());
            Assert.DoesNotContain("saved", output, StringComparison.Ordinal);
            var log = File.ReadAllText(Path.Combine(dataDir, "holdout.log"));
            Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"being kept by another Holdout window (process {first.Id}); this one runs without saving."), log, StringComparison.Ordinal);

            // Once the first is gone, even killed, the folder is free at once.
            first.Kill();
            // Kill returns only once the first process has exited, so this start follows at once
            // with no pause or retry.
            var (again, _, againErr) = GameProcess.Run(null, Timeout, "--data-dir", dataDir, "--store-drill", "--exit-after-frames", "5");
            Assert.True(again == 0, againErr);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The integers of a whole, valid settings file; null when it is missing or not one.</summary>
    internal static Dictionary<string, int>? Read(string path)
    {
        try
        {
            // Every value must be an integer: a cut-off file or a value of another kind throws
            // JsonException and becomes null, as a missing file does through IOException.
            return JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>The game's store drill as a child process whose every reported save is counted.</summary>
    private sealed class Drill : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Filled by the output handler and emptied by the waiting test, in the order the child
        /// printed.
        /// </summary>
        private readonly BlockingCollection<string> lines = [];
        /// <summary>
        /// Written on the output handler's thread and read on the test's, hence the Volatile calls.
        /// </summary>
        private int lastSaved;

        private Drill(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the output; completing the queue lets a waiting TryTake
                // fail at once instead of sitting out its timeout.
                if (e.Data is null)
                {
                    lines.CompleteAdding();
                    return;
                }
                if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
                {
                    // Stored before the line is queued, so a test that has taken a "saved" line
                    // already sees its number in LastSaved. "saved 12" gives 12.
                    Volatile.Write(ref lastSaved, int.Parse(e.Data[6..], CultureInfo.InvariantCulture));
                }
                lines.Add(e.Data);
            };
            // The error text is dropped but must still be read, or a full pipe could block the
            // child.
            process.ErrorDataReceived += (_, _) => { };
            // Reading begins only after the handlers are attached, so no early line is missed.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => process.Id;
        public int LastSaved => Volatile.Read(ref lastSaved);

        public static Drill Start(string dataDir)
        {
            var start = new ProcessStartInfo(DotNet()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Holdout.dll"), "--data-dir", dataDir, "--store-drill" })
            {
                start.ArgumentList.Add(a);
            }
            return new Drill(Process.Start(start) ?? throw new InvalidOperationException("The game did not start."));
        }

        /// <summary>The counter the store came back with.</summary>
        public int WaitForLoad()
        {
            // The first line must be the "loaded" one, so this comes before any other wait on the
            // drill.
            if (!lines.TryTake(out var line, Timeout) || !line.StartsWith("loaded ", StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"The drill did not load its store: '{line}'.");
            }
            return int.Parse(line[7..], CultureInfo.InvariantCulture);
        }

        public void WaitForFirstSave()
        {
            // Takes the next queued line, so it is meant to be called straight after WaitForLoad.
            if (!lines.TryTake(out var line, Timeout) || !line.StartsWith("saved ", StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"The drill did not save: '{line}'.");
            }
        }

        /// <summary>SIGKILL, then every line it wrote before it died.</summary>
        public void Kill()
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
            // Without a timeout this also waits for the redirected output to end, which makes
            // LastSaved final. Calling Kill again after the exit does no harm, and Dispose relies
            // on that.
            process.WaitForExit();
        }

        /// <summary>
        /// Prefers the host the SDK names in this variable, so the child runs on the same one;
        /// unset or empty falls back to the PATH.
        /// </summary>
        private static string DotNet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

        public void Dispose()
        {
            // Comes first so the output has ended before the queue its handler adds to is
            // disposed.
            Kill();
            process.Dispose();
            lines.Dispose();
        }
    }
}
