using Holdout.Platform;


namespace Holdout.Game.Tests;

/// <summary>A fresh world per test: silent console, faults rethrown, settings in memory.</summary>
internal static class GameTestWorld
{
    public const float Frame = 1f / 60f;

    public static World Create(ulong seed = 1) => new(new WorldOptions { Seed = seed, LogToConsole = false, RethrowStepFailures = true });
}
