namespace Holdout.Platform;

/// <summary>
/// Game time and real time. Game time runs at <see cref="Scale"/> times real time; 0 freezes it, and
/// with it game-time waits, delayed calls and fixed steps. One frame's real step is capped at
/// <see cref="MaxDelta"/>, so a stall does not turn into a burst of catch-up steps.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDelta = 0.02f;

    private float scale = 1f;
    private bool inFixedStep;

    /// <summary>Game seconds since the world started (at the current frame).</summary>
    public float Elapsed => (float)ElapsedExact;

    /// <summary>Game seconds since the world started, unrounded (waits compare against this).</summary>
    public double ElapsedExact { get; private set; }

    /// <summary>Real seconds since the world started (at the current frame).</summary>
    public float RealElapsed => (float)RealElapsedExact;

    public double RealElapsedExact { get; private set; }

    /// <summary>Game seconds of fixed steps run so far.</summary>
    public float FixedElapsed => (float)fixedElapsed;

    private double fixedElapsed;

    /// <summary>The step of the running phase: the fixed step inside fixed steps, else the frame's game step.</summary>
    public float Delta => inFixedStep ? FixedDelta : FrameDelta;

    /// <summary>This frame's game-time step.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>This frame's real-time step (after the cap).</summary>
    public float RealDelta { get; private set; }

    /// <summary>The frame step, smoothed over the last frames.</summary>
    public float SmoothDelta { get; private set; }

    public float FixedDelta { get; set; } = DefaultFixedDelta;

    /// <summary>The longest real step one frame may take.</summary>
    public float MaxDelta { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }

    public bool InFixedStep => inFixedStep;

    /// <summary>How fast game time runs against real time: 0 paused, 1 normal.</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal float FixedAccumulator;

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
        {
            realSeconds = 0f;
        }
        RealDelta = Math.Min(realSeconds, MaxDelta);
        FrameDelta = RealDelta * scale;
        RealElapsedExact += RealDelta;
        ElapsedExact += FrameDelta;
        FrameCount++;
        SmoothDelta = FrameCount == 1 ? FrameDelta : SmoothDelta + (FrameDelta - SmoothDelta) * 0.2f;
        FixedAccumulator += FrameDelta;
    }

    internal bool TakeFixedStep()
    {
        // A hair of tolerance so 0.02 s frames give exactly one fixed step each.
        if (FixedAccumulator + 1e-6f < FixedDelta)
        {
            return false;
        }
        FixedAccumulator -= FixedDelta;
        if (FixedAccumulator < 0f)
        {
            FixedAccumulator = 0f;
        }
        fixedElapsed += FixedDelta;
        return true;
    }

    internal void EnterFixed() => inFixedStep = true;
    internal void LeaveFixed() => inFixedStep = false;
}
