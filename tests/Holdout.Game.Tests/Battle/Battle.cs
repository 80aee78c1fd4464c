using System.Numerics;
using Holdout.Game.Autoplay;
using Holdout.Game.Content;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes.Templates;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.Battle;

/// <summary>A level scene driven by real taps on a 1280x720 screen, with fixed frame steps.</summary>
internal sealed class Battle : IDisposable
{
    public Battle(int level = 1, int weapon = 1, ulong seed = 1, bool rethrow = true)
    {
        (World, Input) = HeadlessRun.Open(level, seed, weapon, rethrow);
        LoggedErrors.Watch(World);
        Taps = new Taps(World, Input);
        // Taps wait for the fade-in to let go of the screen.
        Run(1.2f);
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public Taps Taps { get; }
    public GameManager State => GameManager.Instance;
    public AddFighter Shop => AddFighter.Static!;

    public IReadOnlyList<RingBehaviour> Rings => World.FindAll<RingBehaviour>().OrderBy(r => r.SceneObject.Name, StringComparer.Ordinal).ToList();

    public int Dollars => _ProgressStore.GetCurrentDollars();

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
        World.Find("ShopCanvas")!.Transform.Find("Frame")!.Find("List")!.Find($"Kind{kind}")!.SceneObject;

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
