using Holdout.Platform;

namespace Holdout.Game.Tests;

/// <summary>A fresh world per test with a 1280x720 window and scripted input; faults are rethrown.</summary>
internal sealed class GameWorld : IDisposable
{
    public GameWorld(bool touch = false)
    {
        World = GameTestWorld.Create();
        World.App.IsTouchSupported = touch;
        Input = new ScriptedInput(World, 1280, 720);
    }

    public World World { get; }
    public ScriptedInput Input { get; }

    public void Dispose() => World.Dispose();
}
