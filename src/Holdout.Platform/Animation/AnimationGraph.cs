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
    private PreparedTransition[] prepared = [];
    private IReadOnlyList<AnimationTransition>? preparedOf;

    /// <summary>The state transition number <paramref name="index"/> leads to (null when the graph has none of that name).</summary>
    internal AnimationStateDef? TargetOf(int index) => Prepared[index].Target;

    /// <summary>The transitions in order, each with what every frame's test needs of it worked out once.</summary>
    internal PreparedTransition[] Prepared
    {
        get
        {
            if (!ReferenceEquals(preparedOf, Transitions))
            {
                prepared = [.. Transitions.Select(t => new PreparedTransition(t, Find(t.To), t.From == AnimationTransition.Any, t.When.Any(c => c.Kind == ConditionKind.Trigger)))];
                preparedOf = Transitions;
            }
            return prepared;
        }
    }

    public bool Has(string name) => byName.ContainsKey(name);
}

/// <summary>A transition with its target state, whether it leaves from any state, and whether it waits for a trigger.</summary>
internal readonly record struct PreparedTransition(AnimationTransition Transition, AnimationStateDef? Target, bool FromAny, bool WaitsForTrigger);
