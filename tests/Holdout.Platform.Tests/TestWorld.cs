namespace Holdout.Platform.Tests;

/// <summary>A fresh world per test: silent console, faults rethrown, settings in memory.</summary>
internal static class TestWorld
{
    public const float Frame = 1f / 60f;

    public static World Create(ulong seed = 1) => new(new WorldOptions { Seed = seed, LogToConsole = false, RethrowStepFailures = true });

    /// <summary>Registers a scene built in one step by <paramref name="build"/>.</summary>
    public static void AddScene(this World world, string name, Action<World> build) =>
        world.Scenes.Register(name, w => Steps(w, build));

    private static IEnumerable<float> Steps(World w, Action<World> build)
    {
        build(w);
        yield return 1f;
    }
}

/// <summary>Writes every step it gets into a shared journal.</summary>
internal class Recorder : Component
{
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "r";

    private void Note(string step) => Journal.Add($"{Label}.{step}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void Start() => Note("start");
    protected internal override void Update() => Note("update");
    protected internal override void FixedUpdate() => Note("fixed");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}
