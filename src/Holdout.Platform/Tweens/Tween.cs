using System.Numerics;
using System.Reflection;

namespace Holdout.Platform;

/// <summary>What a tween drives on its object.</summary>
public enum TweenProperty
{
    Position,
    LocalPosition,
    /// <summary>World Euler angles in degrees, interpolated angle by angle (so 720 is two whole turns).</summary>
    EulerAngles,
    LocalEulerAngles,
    LocalScale,
    /// <summary>A plain number handed to a setter; the object only ties the tween's lifetime.</summary>
    Value,
}

/// <summary>Which coordinates of the property a tween drives; the others keep their value at the start.</summary>
[Flags]
public enum TweenAxes
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>What happens when a pass ends and more passes are due.</summary>
public enum LoopKind
{
    /// <summary>Jump back to the start value and run again.</summary>
    Restart,
    /// <summary>Run back to the start value, then forth again.</summary>
    PingPong,
}

/// <summary>
/// One running tween. Its start value is taken when it first runs (after its delay), so settings made
/// right after creating it (ease, loops, speed, callbacks) all apply. Passes: 1 by default, -1 endless.
/// </summary>
public sealed class Tween
{
    private readonly TweenService service;
    private readonly float amount;
    private readonly Action<float>? setter;
    private List<(Component Owner, MethodInfo Method, string Name)>? methodCallbacks;
    private Action? onComplete;
    private Vector3 from;
    private double elapsed;
    private float delayLeft;
    private bool forward = true;

    internal Tween(TweenService service, SceneObject target, TweenProperty property, TweenAxes axes, Vector3 to, float durationOrSpeed, int createdFrame, Action<float>? setter = null, float valueFrom = 0f)
    {
        this.service = service;
        Target = target;
        Property = property;
        Axes = axes;
        To = to;
        amount = durationOrSpeed;
        CreatedFrame = createdFrame;
        this.setter = setter;
        from = new Vector3(valueFrom, 0f, 0f);
    }

    public SceneObject Target { get; }
    public TweenProperty Property { get; }
    public TweenAxes Axes { get; }
    public Vector3 To { get; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public LoopKind LoopKind { get; private set; } = LoopKind.Restart;

    /// <summary>How many passes run in all: 1 plays once, -1 never ends.</summary>
    public int Loops { get; private set; } = 1;

    public float Delay { get; private set; }

    /// <summary>The amount given at creation is a speed (units or degrees per second), not seconds.</summary>
    public bool IsSpeedBased { get; private set; }

    /// <summary>Runs in real seconds, ignoring the game time scale.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>Seconds per pass; known once the tween has started when it is speed based.</summary>
    public float Duration { get; private set; }

    public bool IsStarted { get; private set; }
    public bool IsAlive { get; private set; } = true;
    public int CompletedPasses { get; private set; }

    internal int CreatedFrame { get; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> passes in all (-1: endless), looping as <paramref name="kind"/> says.</summary>
    public Tween SetLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopKind = kind;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!IsStarted)
        {
            Delay = Math.Max(0f, seconds);
            delayLeft = Delay;
        }
        return this;
    }

    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (!IsStarted)
        {
            IsSpeedBased = speedBased;
        }
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Calls the named parameterless method of <paramref name="owner"/> when the last pass ends.</summary>
    public Tween OnComplete(Component owner, string methodName)
    {
        var m = DelayedCalls.Resolve(owner.GetType(), methodName);
        if (m is null)
        {
            service.World.Log.Error($"{owner}: there is no method '{methodName}' without parameters to call when a tween ends.");
            return this;
        }
        (methodCallbacks ??= []).Add((owner, m, methodName));
        return this;
    }

    /// <summary>Calls the named parameterless method on every component of <paramref name="obj"/> that has one.</summary>
    public Tween OnComplete(SceneObject obj, string methodName)
    {
        var found = false;
        foreach (var c in obj.Components)
        {
            var m = DelayedCalls.Resolve(c.GetType(), methodName);
            if (m is not null)
            {
                (methodCallbacks ??= []).Add((c, m, methodName));
                found = true;
            }
        }
        if (!found)
        {
            service.World.Log.Error($"{obj.Name}: no component has a method '{methodName}' without parameters to call when a tween ends.");
        }
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive)
        {
            return;
        }
        if (complete && Target.Exists)
        {
            if (!IsStarted)
            {
                Begin();
            }
            Apply(EndProgress());
            Finish();
            return;
        }
        IsAlive = false;
    }

    // ---- driven by the service ----

    /// <summary>Ends the tween where it is, with no completion (its step failed).</summary>
    internal void Stop() => IsAlive = false;

    internal void Advance(float dt, int frame)
    {
        if (!Target.Exists)
        {
            IsAlive = false;
            return;
        }
        if (frame == CreatedFrame)
        {
            // A tween runs from the frame after it was made; its start value is taken now.
            if (!IsStarted && delayLeft <= 0f)
            {
                Begin();
            }
            return;
        }
        if (!IsStarted)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }
            dt = -delayLeft;
            Begin();
        }
        if (!(Duration > 0f))
        {
            // Nothing to cover: the end value at once; an endless one just stays there.
            Apply(EndProgress());
            if (Loops >= 0)
            {
                Finish();
            }
            return;
        }
        if (float.IsPositiveInfinity(Duration))
        {
            return;
        }
        elapsed += dt;
        while (elapsed >= Duration - 1e-6)
        {
            CompletedPasses++;
            if (Loops >= 0 && CompletedPasses >= Loops)
            {
                Apply(EndProgress());
                Finish();
                return;
            }
            elapsed = Math.Max(0.0, elapsed - Duration);
            if (LoopKind == LoopKind.PingPong)
            {
                forward = !forward;
            }
        }
        Apply(Progress((float)(elapsed / Duration)));
    }

    private float Progress(float t) => forward ? Easing.Evaluate(Ease, t) : Easing.Evaluate(Ease, 1f - t);

    /// <summary>Where the last pass ends: at the target, or back at the start after an even ping-pong.</summary>
    private float EndProgress() => LoopKind == LoopKind.PingPong && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    private void Begin()
    {
        IsStarted = true;
        if (Property != TweenProperty.Value)
        {
            from = Read();
        }
        if (IsSpeedBased)
        {
            var distance = Distance();
            Duration = amount > 0f ? distance / amount : (distance > 0f ? float.PositiveInfinity : 0f);
        }
        else
        {
            Duration = Math.Max(0f, amount);
        }
    }

    private float Distance()
    {
        var d = To - from;
        if (Property == TweenProperty.Value)
        {
            return MathF.Abs(To.X - from.X);
        }
        var x = (Axes & TweenAxes.X) != 0 ? d.X : 0f;
        var y = (Axes & TweenAxes.Y) != 0 ? d.Y : 0f;
        var z = (Axes & TweenAxes.Z) != 0 ? d.Z : 0f;
        return MathF.Sqrt(x * x + y * y + z * z);
    }

    private Vector3 Read()
    {
        var t = Target.Transform;
        return Property switch
        {
            TweenProperty.Position => t.Position,
            TweenProperty.LocalPosition => t.LocalPosition,
            TweenProperty.EulerAngles => t.EulerAngles,
            TweenProperty.LocalEulerAngles => t.LocalEulerAngles,
            TweenProperty.LocalScale => t.LocalScale,
            _ => from,
        };
    }

    private void Apply(float k)
    {
        if (Property == TweenProperty.Value)
        {
            setter?.Invoke(from.X + (To.X - from.X) * k);
            return;
        }
        // Only the driven coordinates move. Other position and scale coordinates are left as they are
        // now; other Euler angles keep their start values, so a spin about y keeps a tilt about z.
        var current = Property is TweenProperty.EulerAngles or TweenProperty.LocalEulerAngles ? from : Read();
        var v = new Vector3(
            (Axes & TweenAxes.X) != 0 ? from.X + (To.X - from.X) * k : current.X,
            (Axes & TweenAxes.Y) != 0 ? from.Y + (To.Y - from.Y) * k : current.Y,
            (Axes & TweenAxes.Z) != 0 ? from.Z + (To.Z - from.Z) * k : current.Z);
        var t = Target.Transform;
        switch (Property)
        {
            case TweenProperty.Position: t.Position = v; break;
            case TweenProperty.LocalPosition: t.LocalPosition = v; break;
            case TweenProperty.EulerAngles: t.EulerAngles = v; break;
            case TweenProperty.LocalEulerAngles: t.LocalEulerAngles = v; break;
            case TweenProperty.LocalScale: t.LocalScale = v; break;
        }
    }

    private void Finish()
    {
        IsAlive = false;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            service.World.Log.Error($"{Target.Name}: a tween's completion failed: {e.GetType().Name}: {e.Message}");
            if (service.World.Options.RethrowStepFailures)
            {
                throw;
            }
        }
        if (methodCallbacks is null)
        {
            return;
        }
        foreach (var (owner, method, name) in methodCallbacks)
        {
            if (!owner.Exists)
            {
                continue;
            }
            try
            {
                method.Invoke(owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                service.World.ReportStepFailure(owner, $"the tween callback '{name}'", e.InnerException);
            }
        }
    }
}
