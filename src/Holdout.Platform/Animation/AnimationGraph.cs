namespace Holdout.Platform;

/// <summary>Writes the pose of a state at <c>seconds</c> into its time into the pose buffer.</summary>
public delegate void PoseSampler(HumanoidPose pose, float seconds);

/// <summary>
/// One state of an animation controller. Layer 0 holds the body's state (the one game code tests);
/// layer 1 holds short additive overlays such as a flinch, which end by themselves after their length.
/// </summary>
public sealed record AnimationStateDef(string Name, PoseSampler? Pose = null, float Length = 1f, bool Loop = true, int Layer = 0, float Speed = 1f);

public enum ConditionKind
{
    IsTrue,
    IsFalse,
    Trigger,
}

/// <summary>A test of one bool parameter or trigger.</summary>
public sealed record AnimationCondition(string Parameter, ConditionKind Kind = ConditionKind.IsTrue)
{
    public static AnimationCondition True(string parameter) => new(parameter);
    public static AnimationCondition False(string parameter) => new(parameter, ConditionKind.IsFalse);
    public static AnimationCondition Trigger(string parameter) => new(parameter, ConditionKind.Trigger);
}

/// <summary>
/// An authored transition: from a state (or <see cref="Any"/>) to another when every condition holds
/// (and, with <paramref name="AtEnd"/>, once the state has played through). A trigger it tests is used up.
/// </summary>
public sealed record AnimationTransition(string From, string To, IReadOnlyList<AnimationCondition> When, bool AtEnd = false, float Fade = 0.15f)
{
    public const string Any = "*";
}

/// <summary>The states and transitions of one kind of character; shared by all its controllers.</summary>
public sealed record AnimationGraph(string Entry, IReadOnlyList<AnimationStateDef> States, IReadOnlyList<AnimationTransition> Transitions)
{
    private readonly Dictionary<string, AnimationStateDef> byName = States.ToDictionary(s => s.Name, StringComparer.Ordinal);

    public AnimationStateDef? Find(string name) => byName.GetValueOrDefault(name);

    // Each transition's target, looked up once: every controller tests every transition every frame.
    private AnimationStateDef?[] targets = [];
    private IReadOnlyList<AnimationTransition>? targetsOf;

    /// <summary>The state transition number <paramref name="index"/> leads to (null when the graph has none of that name).</summary>
    internal AnimationStateDef? TargetOf(int index)
    {
        if (!ReferenceEquals(targetsOf, Transitions))
        {
            targets = [.. Transitions.Select(t => Find(t.To))];
            targetsOf = Transitions;
        }
        return targets[index];
    }

    public bool Has(string name) => byName.ContainsKey(name);
}
