/*
 * Sums up a session from the game manager and the world, and serializes it to the JSON line that
 * ReplayRecorder stores and ReplayPlayer.Verdict compares as an exact string, so a changed key,
 * order or rounding makes older recordings end differently.
 */
using System.Globalization;
using System.Text.Json;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Replays;

/// <summary>How a recorded session ended, as one line: the record and every faithful replay print the same.</summary>
public sealed record ReplayOutcome(int Level, ulong Seed, string Outcome, int WavesCleared, int Dollars, int Frames, double GameSeconds, int Errors)
{
    public static ReplayOutcome Read(World world, ulong seed, int frames)
    {
        var gm = GameManager.Instance;
        var outcome = gm.win ? "won" : gm.gameover ? "lost" : "unfinished";
        // The current wave is still being fought: on wave 4, 3 are cleared, and wave 0 gives 0
        // rather than -1.
        var cleared = gm.win ? gm.MaxWaves : Math.Max(0, gm.CurrentWaveNumber - 1);
        return new ReplayOutcome(world.Settings.GetInt(_ProgressStore.CurrentLevelKey), seed, outcome, cleared,
            world.Settings.GetInt(_ProgressStore.CurrentDollarsKey), frames, Math.Round(world.Time.ElapsedExact, 3), world.Log.ErrorCount);
    }

    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["level"] = Level,
        ["seed"] = Seed,
        ["outcome"] = Outcome,
        ["wavesCleared"] = WavesCleared,
        ["dollars"] = Dollars,
        ["frames"] = Frames,
        ["gameSeconds"] = GameSeconds.ToString("0.000", CultureInfo.InvariantCulture),
        ["errors"] = Errors,
    });
}
