using Holdout.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Holdout.Game.Tests;

/// <summary>
/// Game tests share the process-wide game state, so they run one at a time, each in a fresh world
/// and, unless a test says otherwise, a fresh run of the game.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        World = NewWorld();
    }

    protected World World { get; }

    protected const float Frame = GameTestWorld.Frame;

    protected static World NewWorld(string? settingsPath = null, ulong seed = 1) => GameTestWorld.Create(seed, settingsPath);

    /// <summary>Registers a scene built in one step.</summary>
    protected static void AddScene(World world, string name, Action<World> build) =>
        world.Scenes.Register(name, w => Once(w, build));

    private static IEnumerable<float> Once(World w, Action<World> build)
    {
        build(w);
        yield return 1f;
    }

    public virtual void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
