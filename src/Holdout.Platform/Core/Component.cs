using System.Collections.Concurrent;
using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// The base of every component, script or built-in. A component overrides only the steps it needs;
/// the frame loop calls a step only on types that override it (checked once per type).
///
/// Lifecycle, in order:
///   OnCreate   once, when the component first finds its object active in the hierarchy
///              (scene load: every creation step of the scene runs before any enable step);
///   OnEnable   each time it becomes enabled on an active object;
///   (each frame opens with the ad service's steps handed to the main thread, then the ad on the screen)
///   Start      once, before its first FixedUpdate or Update (at the start of the next frame,
///              or before the next fixed step, whichever comes first);
///   FixedUpdate, then the navigation step, the physics step and its contact and trigger steps
///              (OnContactBegin/Stay/End, OnTriggerEnter/Exit, in collider-id order), per fixed step;
///   OnPointerPress/Drag/Release on the object under the pointer, once per frame;
///   Update; timed sequences and delayed calls; animation and OnIkPass; LateUpdate; tweens;
///   drawing; end-of-frame waits; removal of destroyed objects; a requested scene change;
///   OnDisable  each time it stops being enabled or its object is deactivated or destroyed;
///   OnDestroy  once, when it is removed, if OnCreate ran.
/// Disposing the world ends the running scene, then the kept objects, the way a scene change does.
/// A component's timed sequences end when its object is deactivated or destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The owner's transform, kept at hand: renderers and animation read it every frame.</summary>
    private Transform? transform;
    private bool enabled = true;

    internal long Id;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool LiveEnabled;
    internal bool Removed;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal StepMask StepKinds;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => transform ?? SceneObject.Transform;
    public World World => SceneObject.World;
    public GameClock Time => World.Time;
    public InputState Input => World.Input;
    public PhysicsWorld Physics => World.Physics;
    public NavigationWorld Navigation => World.Navigation;
    public SceneManager Scenes => World.Scenes;
    public Log Log => World.Log;
    public AppServices App => World.App;
    public AdService Ads => World.Ads;
    public GameRandom Random => World.Random;
    public SettingsStore Settings => World.Settings;

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>Whether the component wants its steps; the object must also be active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            owner?.World.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && owner is { ActiveInHierarchy: true } && !Removed;

    /// <summary>False once the component (or its object) has been removed at the end of a frame.</summary>
    public bool Exists => owner is not null && !Removed;

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        transform = obj.Transform;
        StepKinds = StepMasks.Of(this);
    }

    // ---- lifecycle steps ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- steps driven by facilities ----
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactEnd(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnIkPass(int layer) { }
    protected internal virtual void OnPointerPress() { }
    protected internal virtual void OnPointerDrag() { }
    protected internal virtual void OnPointerRelease() { }

    // ---- looking up collaborators ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // ---- timed sequences ----
    /// <summary>Starts a timed sequence; its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerator<Wait?> routine) => World.Sequences.Start(this, routine);
    public void StopSequence(Sequence? sequence) => sequence?.Stop();
    public void StopAllSequences() => World.Sequences.StopAll(this);

    // ---- delayed calls by method name ----
    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.DelayedCalls.Schedule(this, methodName, delay, 0f);
    /// <summary>As <see cref="Invoke"/>, then again every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.DelayedCalls.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    // ---- objects ----
    public SceneObject Instantiate(ObjectTemplate template) => World.Instantiate(template);
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation) => World.Instantiate(template, position, rotation);
    public SceneObject Instantiate(ObjectTemplate template, Transform parent) => World.Instantiate(template, parent);
    public void Destroy(SceneObject obj, float delay = 0f) => World.Destroy(obj, delay);
    public void Destroy(Component component) => World.Destroy(component);
    public SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public List<SceneObject> FindAllWithTag(string tag) => World.FindAllWithTag(tag);
    public SceneObject? Find(string name) => World.Find(name);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}

/// <summary>Which steps a component type overrides; found once per type.</summary>
[Flags]
internal enum StepMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    Contacts = 16,
    Triggers = 32,
    IkPass = 64,
    Pointer = 128,
}

internal static class StepMasks
{
    private static readonly ConcurrentDictionary<Type, StepMask> Cache = new();

    /// <summary>The steps the type of <paramref name="c"/> overrides, worked out at its first component.</summary>
    public static StepMask Of(Component c) => Cache.TryGetValue(c.GetType(), out var mask) ? mask : Cache.GetOrAdd(c.GetType(), Find(c));

    /// <summary>
    /// Read from what a call of each step on <paramref name="c"/> would run: the one declared by the
    /// platform's base is not overridden. Looking each step up by name in every class of the type
    /// took a fresh process several milliseconds of reflection per scene.
    /// </summary>
    private static StepMask Find(Component c)
    {
        var mask = StepMask.None;
        if (Overrides(c.Update)) mask |= StepMask.Update;
        if (Overrides(c.FixedUpdate)) mask |= StepMask.FixedUpdate;
        if (Overrides(c.LateUpdate)) mask |= StepMask.LateUpdate;
        if (Overrides(c.Start)) mask |= StepMask.Start;
        if (Overrides(c.OnContactBegin) || Overrides(c.OnContactStay) || Overrides(c.OnContactEnd))
            mask |= StepMask.Contacts;
        if (Overrides(c.OnTriggerEnter) || Overrides(c.OnTriggerExit))
            mask |= StepMask.Triggers;
        if (Overrides(c.OnIkPass)) mask |= StepMask.IkPass;
        if (Overrides(c.OnPointerPress) || Overrides(c.OnPointerDrag) || Overrides(c.OnPointerRelease))
            mask |= StepMask.Pointer;
        return mask;
    }

    private static bool Overrides(Delegate step) => step.Method.DeclaringType != typeof(Component);
}
