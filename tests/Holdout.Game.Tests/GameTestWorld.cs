using Holdout.Platform;

namespace Holdout.Game.Tests;

/// <summary>A fresh world per test: silent console, faults rethrown, settings in memory unless a file is given.</summary>
internal static class GameTestWorld
{
    public const float Frame = 1f / 60f;

    /// <summary>A world whose logged errors fail the test (see <see cref="LoggedErrors"/>).</summary>
    public static World Create(ulong seed = 1, string? settingsPath = null) =>
        LoggedErrors.Watch(new World(new WorldOptions { Seed = seed, LogToConsole = false, RethrowStepFailures = true, SettingsPath = settingsPath }));
}
