namespace Holdout.Platform;

/// <summary>A running timed sequence. <see cref="Stop"/> ends it before its next step.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait?> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }
    internal IEnumerator<Wait?> Routine { get; }
    internal Wait.Kind WaitKind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal bool InStep;

    /// <summary>True until the routine has ended or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        if (!InStep)
        {
            // A sequence that stops itself is disposed once its step returns.
            Routine.Dispose();
        }
    }
}
