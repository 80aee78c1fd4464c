using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>
/// Plays named states of an <see cref="AnimationGraph"/> on a humanoid rig, with bool parameters,
/// triggers and authored transitions. Each frame, after sequences and delayed calls: transitions are
/// taken, the pose is set, then the IK pass calls <see cref="Component.OnIkPass"/> on the components of
/// this object, and two-bone IK bends arms and legs towards the goals they set.
/// IK goals and weights last one pass: set them in every pass (weights start each pass at 0).
/// The state a <see cref="Play"/> names is current at once; the pose fades over from the old one.
/// </summary>
public sealed class AnimationController : Component
{
    private const int GoalCount = 4;

    /// <summary>How long <see cref="Play"/> blends the pose from the old state (the state itself switches at once).</summary>
    public const float PlayBlend = 0.1f;

    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly List<Component> ikListeners = [];
    private readonly HumanoidPose pose = new();
    private readonly HumanoidPose scratch = new();
    private readonly HumanoidPose fadeFrom = new();
    private readonly Vector3[] ikPosition = new Vector3[GoalCount];
    private readonly Quaternion[] ikRotation = new Quaternion[GoalCount];
    private readonly float[] ikPositionWeight = new float[GoalCount];
    private readonly float[] ikRotationWeight = new float[GoalCount];
    private readonly bool[] ikPositionSet = new bool[GoalCount];
    private readonly bool[] ikRotationSet = new bool[GoalCount];
    private AnimationStateDef? previous;
    private float previousTime;
    private float fadeLength;
    private float fadeElapsed;
    private AnimationStateDef? overlay;
    private float overlayTime;
    private bool inIkPass;

    /// <summary>The states and transitions; with none, any state name plays (nothing is posed).</summary>
    public AnimationGraph? Graph { get; set; }

    /// <summary>The body it poses; may be null for a controller that only keeps states.</summary>
    public HumanoidRig? Rig { get; set; }

    /// <summary>
    /// Its pose places something the game reads (a gun held on a bone, whose muzzle aims the shots):
    /// it is posed every frame, in headless play and in a crowd too (headless only the bones that
    /// carry something, and without its IK pass, which bends only the limbs).
    /// </summary>
    public bool AlwaysPose { get; set; }

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The current state of layer 0.</summary>
    public string CurrentStateName { get; private set; } = "";

    /// <summary>Seconds spent in the current state of layer 0.</summary>
    public float StateTime { get; private set; }

    /// <summary>The overlay playing on layer 1, if any.</summary>
    public string? OverlayStateName => overlay?.Name;

    /// <summary>Passes run so far (tests use it to tell frames apart).</summary>
    public int IkPasses { get; private set; }

    public bool IsInState(string name) => CurrentStateName == name;

    protected internal override void OnCreate()
    {
        if (Graph is not null && CurrentStateName.Length == 0)
        {
            CurrentStateName = Graph.Entry;
        }
    }

    protected internal override void OnEnable() => World.Animation.Add(this);

    protected internal override void OnDisable() => World.Animation.Remove(this);

    // ---- states ----

    /// <summary>
    /// Switches to <paramref name="state"/> at once (on the state's own layer) and plays it from its
    /// start; the pose blends over <see cref="PlayBlend"/> unless the state was already current.
    /// </summary>
    public void Play(string state) => Enter(state, state == CurrentStateName ? 0f : PlayBlend);

    /// <summary>Switches to <paramref name="state"/>, fading the pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds) => Enter(state, Math.Max(0f, seconds));

    private void Enter(string name, float fade)
    {
        if (Graph is null)
        {
            CurrentStateName = name;
            StateTime = 0f;
            return;
        }
        var def = Graph.Find(name);
        if (def is null)
        {
            if (reportedMissing.Add(name))
            {
                Log.Error($"{this}: there is no animation state '{name}'.");
            }
            return;
        }
        if (def.Layer != 0)
        {
            overlay = def;
            overlayTime = 0f;
            return;
        }
        var current = Graph.Find(CurrentStateName);
        if (current is not null && fade > 0f)
        {
            previous = current;
            previousTime = StateTime;
            fadeLength = fade;
            fadeElapsed = 0f;
        }
        else
        {
            previous = null;
        }
        CurrentStateName = name;
        StateTime = 0f;
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    /// <summary>Raises a trigger; it stays raised until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    // ---- IK goals (during the IK pass) ----

    public void SetIKPosition(IkGoal goal, Vector3 position)
    {
        ikPosition[(int)goal] = position;
        ikPositionSet[(int)goal] = true;
    }

    public void SetIKRotation(IkGoal goal, Quaternion rotation)
    {
        ikRotation[(int)goal] = rotation;
        ikRotationSet[(int)goal] = true;
    }

    public void SetIKPositionWeight(IkGoal goal, float weight) => ikPositionWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotationWeight(IkGoal goal, float weight) => ikRotationWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);

    public float GetIKPositionWeight(IkGoal goal) => ikPositionWeight[(int)goal];

    public float GetIKRotationWeight(IkGoal goal) => ikRotationWeight[(int)goal];

    public Vector3 GetIKPosition(IkGoal goal) => ikPosition[(int)goal];

    public Quaternion GetIKRotation(IkGoal goal) => ikRotation[(int)goal];

    /// <summary>True when a goal position was given in the last (or running) pass.</summary>
    public bool HasIKPosition(IkGoal goal) => ikPositionSet[(int)goal];

    /// <summary>
    /// Also runs <paramref name="component"/>'s IK step in this controller's pass, for a component that
    /// drives a character from another object (components of this object take part anyway).
    /// </summary>
    public void AddIkPassListener(Component component)
    {
        if (component.SceneObject != SceneObject && !ikListeners.Contains(component))
        {
            ikListeners.Add(component);
        }
    }

    public void RemoveIkPassListener(Component component) => ikListeners.Remove(component);

    // ---- the frame (driven by the animation system) ----

    /// <summary>Transitions and clocks; the pose only when <paramref name="withPose"/> (else the body keeps its last one).</summary>
    /// <param name="whole">Every bone; else only those that carry something (headless play, where nobody sees the body).</param>
    internal void Animate(float dt, bool withPose, bool whole = true)
    {
        Advance(dt);
        if (withPose)
        {
            PoseNow(whole);
        }
    }

    /// <summary>Transitions and clocks of the frame, without the pose.</summary>
    internal void Advance(float dt)
    {
        if (CurrentStateName.Length == 0 && Graph is not null)
        {
            // The graph came after the controller was created.
            CurrentStateName = Graph.Entry;
        }
        var step = dt * Speed;
        TakeTransitions();
        var def = CurrentDef();
        StateTime += step * (def?.Speed ?? 1f);
        if (previous is not null)
        {
            previousTime += step * previous.Speed;
            fadeElapsed += dt;
            if (fadeElapsed >= fadeLength)
            {
                previous = null;
            }
        }
        if (overlay is not null)
        {
            overlayTime += step * overlay.Speed;
            if (overlayTime >= overlay.Length)
            {
                overlay = null;
            }
        }
    }

    /// <summary>Sets the body from the states as they stand (after <see cref="Advance"/>).</summary>
    internal void PoseNow(bool whole = true)
    {
        if (Rig is { } rig && CurrentDef() is { } def)
        {
            Pose(def, rig, whole);
        }
    }

    /// <summary>
    /// Whether its IK pass runs code of its own: a component of its object with an IK step, or a
    /// listener. Without it the pass bends nothing, and the body can be posed apart from the others.
    /// </summary>
    internal bool HasIkWork()
    {
        if (ikListeners.Count > 0)
        {
            return true;
        }
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if ((components[i].StepKinds & StepMask.IkPass) != 0)
            {
                return true;
            }
        }
        return false;
    }

    private void Pose(AnimationStateDef def, HumanoidRig rig, bool whole)
    {
        Sample(def, StateTime, pose);
        if (previous is not null)
        {
            Sample(previous, previousTime, fadeFrom);
            fadeFrom.BlendTowards(pose, fadeElapsed / fadeLength);
            pose.CopyFrom(fadeFrom);
        }
        if (overlay is not null)
        {
            Sample(overlay, overlayTime, scratch);
            pose.Add(scratch, 1f);
        }
        if (whole)
        {
            rig.ApplyPose(pose);
        }
        else
        {
            rig.ApplyCarryingPose(pose);
        }
    }

    private static void Sample(AnimationStateDef def, float time, HumanoidPose into)
    {
        into.Clear();
        var t = def.Loop || def.Length <= 0f ? time : MathF.Min(time, def.Length);
        def.Pose?.Invoke(into, t);
    }

    private AnimationGraph? currentOf;
    private string? currentName;
    private AnimationStateDef? currentDef;

    /// <summary>The current state's definition, looked up again only when the state or the graph changed.</summary>
    private AnimationStateDef? CurrentDef()
    {
        var graph = Graph;
        if (graph is null)
        {
            return null;
        }
        if (!ReferenceEquals(graph, currentOf) || !ReferenceEquals(CurrentStateName, currentName))
        {
            currentOf = graph;
            currentName = CurrentStateName;
            currentDef = graph.Find(CurrentStateName);
        }
        return currentDef;
    }

    private void TakeTransitions()
    {
        if (Graph is null)
        {
            return;
        }
        var graph = Graph;
        var current = CurrentDef();
        var transitions = graph.Prepared;
        // Most frames raise no trigger, and most transitions wait for one: those are passed over unread.
        var noTrigger = triggers.Count == 0;
        for (var i = 0; i < transitions.Length; i++)
        {
            ref readonly var p = ref transitions[i];
            if (noTrigger && p.WaitsForTrigger)
            {
                continue;
            }
            var tr = p.Transition;
            var fromAny = p.FromAny;
            if (!fromAny && tr.From != CurrentStateName)
            {
                continue;
            }
            var target = p.Target;
            if (target is null)
            {
                continue;
            }
            // An overlay can be raised from anywhere; a body state is not re-entered from "any".
            if (fromAny && target.Layer == 0 && tr.To == CurrentStateName)
            {
                continue;
            }
            if (tr.AtEnd && current is not null && StateTime < current.Length)
            {
                continue;
            }
            if (!Holds(tr.When))
            {
                continue;
            }
            foreach (var c in tr.When)
            {
                if (c.Kind == ConditionKind.Trigger)
                {
                    triggers.Remove(c.Parameter);
                }
            }
            Enter(tr.To, tr.Fade);
            if (target.Layer == 0)
            {
                return;
            }
        }
    }

    private bool Holds(IReadOnlyList<AnimationCondition> conditions)
    {
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var ok = c.Kind switch
            {
                ConditionKind.IsTrue => GetBool(c.Parameter),
                ConditionKind.IsFalse => !GetBool(c.Parameter),
                _ => triggers.Contains(c.Parameter),
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    internal void RunIkPass()
    {
        if (inIkPass)
        {
            return;
        }
        Array.Clear(ikPositionWeight);
        Array.Clear(ikRotationWeight);
        Array.Clear(ikPositionSet);
        Array.Clear(ikRotationSet);
        IkPasses++;
        inIkPass = true;
        try
        {
            // By index over those there at the start: a component added by a step takes part from the
            // next pass, and does not break this one for the others.
            var components = SceneObject.Components;
            var count = components.Count;
            for (var i = 0; i < count && i < components.Count; i++)
            {
                IkStep(components[i]);
            }
            if (ikListeners.Count > 0)
            {
                ikListeners.RemoveAll(static c => !c.Exists);
                foreach (var c in ikListeners.ToArray())
                {
                    IkStep(c);
                }
            }
        }
        finally
        {
            inIkPass = false;
        }
        if (Rig is not null)
        {
            SolveLimbs(Rig);
        }
    }

    private void IkStep(Component c)
    {
        if ((c.StepKinds & StepMask.IkPass) == 0 || !c.IsActiveAndEnabled || !c.Created)
        {
            return;
        }
        try
        {
            c.OnIkPass(0);
        }
        catch (Exception e)
        {
            World.ReportStepFailure(c, "OnIkPass", e);
        }
    }

    private void SolveLimbs(HumanoidRig rig)
    {
        if (!HasLimbGoal())
        {
            // Nothing to bend (a walker with no IK of its own): the body keeps its pose.
            return;
        }
        var forward = rig.Model.Transform.Forward;
        var down = -rig.Model.Transform.Up;
        var right = rig.Model.Transform.Right;
        // Elbows bend back and out, knees bend forward, when the pose leaves the limb straight.
        Limb(rig, IkGoal.LeftHand, HumanBone.UpperArmL, HumanBone.LowerArmL, HumanBone.HandL, down - forward - right * 0.5f);
        Limb(rig, IkGoal.RightHand, HumanBone.UpperArmR, HumanBone.LowerArmR, HumanBone.HandR, down - forward + right * 0.5f);
        Limb(rig, IkGoal.LeftFoot, HumanBone.UpperLegL, HumanBone.LowerLegL, HumanBone.FootL, forward);
        Limb(rig, IkGoal.RightFoot, HumanBone.UpperLegR, HumanBone.LowerLegR, HumanBone.FootR, forward);
    }

    private bool HasLimbGoal()
    {
        for (var i = 0; i < GoalCount; i++)
        {
            if ((ikPositionSet[i] && ikPositionWeight[i] > 0f) || (ikRotationSet[i] && ikRotationWeight[i] > 0f))
            {
                return true;
            }
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Limb(HumanoidRig rig, IkGoal goal, HumanBone upper, HumanBone lower, HumanBone end, Vector3 hint)
    {
        var i = (int)goal;
        var endBone = rig[end];
        if (ikPositionSet[i] && ikPositionWeight[i] > 0f)
        {
            var posed = endBone.Position;
            var target = Vector3.Lerp(posed, ikPosition[i], ikPositionWeight[i]);
            TwoBoneIk.Solve(rig[upper], rig[lower], endBone, target, hint);
        }
        if (ikRotationSet[i] && ikRotationWeight[i] > 0f)
        {
            endBone.Rotation = Quaternion.Slerp(endBone.Rotation, ikRotation[i], ikRotationWeight[i]);
        }
    }
}
