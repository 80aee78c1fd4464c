using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// Moves, turns and scales objects to a target over a time or at a speed, after every frame's
/// LateUpdate. Tweens of destroyed objects end silently; time is game time unless a tween asks for real.
/// </summary>
public sealed class TweenService : WorldSystem
{
    private readonly List<Tween> tweens = [];

    internal TweenService(World world) => World = world;

    internal World World { get; }

    /// <summary>Tweens still running or waiting for their delay.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                if (t.IsAlive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    // ---- moves (world or local; all coordinates or one) ----
    public Tween Move(SceneObject obj, Vector3 to, float duration) => Add(obj, TweenProperty.Position, TweenAxes.All, to, duration);
    public Tween MoveX(SceneObject obj, float x, float duration) => Add(obj, TweenProperty.Position, TweenAxes.X, new Vector3(x, 0, 0), duration);
    public Tween MoveY(SceneObject obj, float y, float duration) => Add(obj, TweenProperty.Position, TweenAxes.Y, new Vector3(0, y, 0), duration);
    public Tween MoveZ(SceneObject obj, float z, float duration) => Add(obj, TweenProperty.Position, TweenAxes.Z, new Vector3(0, 0, z), duration);
    public Tween MoveLocal(SceneObject obj, Vector3 to, float duration) => Add(obj, TweenProperty.LocalPosition, TweenAxes.All, to, duration);
    public Tween MoveLocalX(SceneObject obj, float x, float duration) => Add(obj, TweenProperty.LocalPosition, TweenAxes.X, new Vector3(x, 0, 0), duration);
    public Tween MoveLocalY(SceneObject obj, float y, float duration) => Add(obj, TweenProperty.LocalPosition, TweenAxes.Y, new Vector3(0, y, 0), duration);
    public Tween MoveLocalZ(SceneObject obj, float z, float duration) => Add(obj, TweenProperty.LocalPosition, TweenAxes.Z, new Vector3(0, 0, z), duration);

    // ---- turns: Euler angles in degrees, interpolated as angles ----
    public Tween Rotate(SceneObject obj, Vector3 euler, float duration) => Add(obj, TweenProperty.EulerAngles, TweenAxes.All, euler, duration);
    public Tween RotateLocal(SceneObject obj, Vector3 euler, float duration) => Add(obj, TweenProperty.LocalEulerAngles, TweenAxes.All, euler, duration);

    /// <summary>Turns one Euler angle only (world or local); the other two keep their values at the start.</summary>
    public Tween RotateAxis(SceneObject obj, TweenAxes axis, float degrees, float duration, bool local = false) =>
        Add(obj, local ? TweenProperty.LocalEulerAngles : TweenProperty.EulerAngles, axis, new Vector3(degrees), duration);

    // ---- scale (local) ----
    public Tween Scale(SceneObject obj, Vector3 to, float duration) => Add(obj, TweenProperty.LocalScale, TweenAxes.All, to, duration);
    public Tween ScaleX(SceneObject obj, float x, float duration) => Add(obj, TweenProperty.LocalScale, TweenAxes.X, new Vector3(x, 0, 0), duration);
    public Tween ScaleY(SceneObject obj, float y, float duration) => Add(obj, TweenProperty.LocalScale, TweenAxes.Y, new Vector3(0, y, 0), duration);
    public Tween ScaleAxes(SceneObject obj, TweenAxes axes, Vector3 to, float duration) => Add(obj, TweenProperty.LocalScale, axes, to, duration);

    /// <summary>Any coordinates of any property.</summary>
    public Tween To(SceneObject obj, TweenProperty property, TweenAxes axes, Vector3 to, float duration) => Add(obj, property, axes, to, duration);

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="apply"/>; it ends with <paramref name="owner"/>.</summary>
    public Tween Value(SceneObject owner, float from, float to, float duration, Action<float> apply)
    {
        var t = new Tween(this, owner, TweenProperty.Value, TweenAxes.X, new Vector3(to, 0, 0), duration, World.Time.FrameCount, apply, from);
        tweens.Add(t);
        return t;
    }

    /// <summary>Stops every tween of <paramref name="obj"/>; with <paramref name="complete"/> each first jumps to its end and runs its callbacks.</summary>
    public int KillAll(SceneObject obj, bool complete = false)
    {
        var n = 0;
        // Callbacks of completed tweens may start new ones on the same object; those keep running.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsAlive && t.Target == obj)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(SceneObject obj)
    {
        foreach (var t in tweens)
        {
            if (t.IsAlive && t.Target == obj)
            {
                return true;
            }
        }
        return false;
    }

    private Tween Add(SceneObject obj, TweenProperty property, TweenAxes axes, Vector3 to, float duration)
    {
        var t = new Tween(this, obj, property, axes, to, duration, World.Time.FrameCount);
        tweens.Add(t);
        return t;
    }

    protected internal override void AfterLateUpdate(float dt)
    {
        if (tweens.Count == 0)
        {
            return;
        }
        var frame = World.Time.FrameCount;
        var real = World.Time.RealDelta;
        // By index: tweens started by a completion callback join this pass and take their start value now.
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsAlive)
            {
                try
                {
                    t.Advance(t.UsesRealTime ? real : dt, frame);
                }
                catch (Exception e)
                {
                    // A tween whose step throws (a value tween's own action, say) stops: the frame goes on.
                    t.Stop();
                    World.Log.Error($"{t.Target.Name}: a tween of its {t.Property} failed in its step: {e.GetType().Name}: {e.Message}");
                    if (World.Options.RethrowStepFailures)
                    {
                        throw;
                    }
                }
            }
        }
        tweens.RemoveAll(static t => !t.IsAlive);
    }
}
