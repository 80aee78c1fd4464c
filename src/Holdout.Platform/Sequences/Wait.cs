namespace Holdout.Platform;

/// <summary>What a timed sequence waits for before its next step. <c>yield return null</c> is one frame.</summary>
public sealed class Wait
{
    internal enum Kind
    {
        Frame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        Until,
    }

    private Wait(Kind kind, float seconds = 0f, Func<bool>? until = null)
    {
        What = kind;
        Duration = seconds;
        Condition = until;
    }

    internal Kind What { get; }
    internal float Duration { get; }
    internal Func<bool>? Condition { get; }

    /// <summary>Until the next frame's sequence step.</summary>
    public static Wait Frame { get; } = new(Kind.Frame);

    /// <summary>Until this frame has been drawn.</summary>
    public static Wait EndOfFrame { get; } = new(Kind.EndOfFrame);

    /// <summary>Seconds of game time: stretched by the time scale, stopped by 0.</summary>
    public static Wait Seconds(float seconds) => new(Kind.GameSeconds, seconds);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds);

    /// <summary>Checked once per frame until it holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition);
}
