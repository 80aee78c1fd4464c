using System.Globalization;
using Holdout.Platform;

namespace Holdout;

/// <summary>
/// The progress store worked as hard as it goes, for the kill tests: every frame raises a counter
/// (under "TotalDollars", which no screen reads) and changes "Coins", and each save that has reached
/// the disk is printed as "saved N". Whatever kills the process, the store must come back holding a
/// counter no lower than the last one printed.
/// </summary>
internal static class StoreDrill
{
    public const string CounterKey = "TotalDollars";
    public const string NoiseKey = "Coins";

    public static int Run(string dataDir, int? frames, TextWriter output)
    {
        using var world = new World(new WorldOptions
        {
            SettingsPath = Path.Combine(dataDir, SettingsStore.FileName),
            LogPath = Path.Combine(dataDir, "holdout.log"),
            LogToConsole = false,
        });
        var store = world.Settings;
        if (store.KeptElsewhere)
        {
            Console.Error.WriteLine("The store drill needs a data folder no other process keeps.");
            return CommandLine.CannotRun;
        }
        var counter = store.GetInt(CounterKey);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loaded {counter}"));
        output.Flush();
        for (var frame = 0; frames is not { } n || frame < n; frame++)
        {
            counter++;
            store.SetInt(CounterKey, counter);
            // Files of changing length: a torn write shows as broken JSON, not as a lucky overlay.
            store.SetInt(NoiseKey, (int)((uint)counter * 2654435761u % 100_000u));
            world.Step(1f / 60f);
            if (store.HasPendingWrites)
            {
                continue;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {counter}"));
            output.Flush();
        }
        return world.Log.Errors.Any() ? CommandLine.CannotRun : CommandLine.Fine;
    }
}
