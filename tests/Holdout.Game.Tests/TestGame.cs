using System.Numerics;
using Holdout.Game.Autoplay;
using Holdout.Game.Content;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes;
using Holdout.Game.Scenes.Templates;
using Holdout.Game.State;
using Holdout.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Holdout.Game.Tests;

/// <summary>
/// The one way a game test makes its world. Each is a fresh world and so a fresh run of the game:
/// silent, a fault in a step rethrown, any error it logs failing the test (see <see cref="LoggedErrors"/>),
/// the game's scenes registered, and scripted input on a screen of the given size. Given a level, it
/// enters that level with the progress of a player who got there and waits out the fade-in, so taps land.
/// Game tests share the class-wide game state, so they run one at a time.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="level">A level to enter at once; none leaves the world empty.</param>
    /// <param name="weapon">The fighter kinds unlocked in that level; by default as many as its number, at most 8.</param>
    /// <param name="settingsPath">The settings file; none keeps settings in memory.</param>
    public TestGame(
        int? level = null,
        int? weapon = null,
        ulong seed = 1,
        bool touch = false,
        string? settingsPath = null,
        int width = 1280,
        int height = 720,
        GameOptions? options = null,
        bool rethrow = true)
    {
        World = LoggedErrors.Watch(new World(new WorldOptions { Seed = seed, LogToConsole = false, RethrowStepFailures = rethrow, SettingsPath = settingsPath }));
        World.App.IsTouchSupported = touch;
        GameScenes.Register(World, options);
        Input = new ScriptedInput(World, width, height);
        Taps = new Taps(World, Input);
        if (level is { } n)
        {
            HeadlessRun.Reach(World, n, weapon);
            Input.Step();
            // Taps wait for the fade-in to let go of the screen.
            Run(1.2f);
        }
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public Taps Taps { get; }
    public GameManager State => GameManager.Instance;
    public AddFighter Shop => AddFighter.Static!;

    public IReadOnlyList<RingBehaviour> Rings => World.FindAll<RingBehaviour>().OrderBy(r => r.SceneObject.Name, StringComparer.Ordinal).ToList();

    public int Dollars => _ProgressStore.GetCurrentDollars();

    /// <summary>Registers a scene built in one step.</summary>
    public static void AddScene(World world, string name, Action<World> build) =>
        world.Scenes.Register(name, w => Once(w, build));

    private static IEnumerable<float> Once(World w, Action<World> build)
    {
        build(w);
        yield return 1f;
    }

    /// <summary>Frames of scripted input until <paramref name="gameSeconds"/> of game time have passed.</summary>
    public void Run(float gameSeconds)
    {
        var end = World.Time.ElapsedExact + gameSeconds - 1e-6;
        // A frozen level (its end, an open shop) would never get there.
        for (var guard = 0; World.Time.ElapsedExact < end && World.Time.Scale > 0f && guard < 1_000_000; guard++)
        {
            Input.Step();
        }
    }

    public void Frames(int n) => Input.Steps(n);

    public void TapRing(int index) => Assert.True(Taps.World(Rings[index].Transform.Position), $"ring {index} is off screen");

    public SceneObject KindButton(int kind) =>
        ShopPanel.KindButton(World, kind)!;

    /// <summary>A first tap on a free ring, the buy button, the kind: the fighter that stands there after.</summary>
    public SceneObject Buy(int ring, int kind = 0)
    {
        var before = World.FindAllWithTag("Player");
        TapRing(ring);
        Assert.True(Taps.Ui(Shop.fighterButton), "the buy button is not shown");
        Assert.True(Taps.Ui(KindButton(kind)), "the shop did not open");
        Frames(2);
        return Assert.Single(World.FindAllWithTag("Player").Except(before));
    }

    public SceneObject Zombie(EnemyKind kind, Vector3 at) => World.Instantiate(ZombieTemplates.Of(kind), at, MathUtil.FromEuler(0, 180, 0));

    public void Dispose() => World.Dispose();
}
