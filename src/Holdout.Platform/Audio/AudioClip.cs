namespace Holdout.Platform;

/// <summary>
/// A sound: mono 16-bit samples at <see cref="SampleRate"/>. A looping voice goes back to
/// <see cref="LoopStart"/> when it reaches the end. Clips never change once made, so worlds share them.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    private readonly short[] samples;

    public AudioClip(string name, short[] samples, int loopStart = 0)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        this.samples = samples;
        LoopStart = Math.Clamp(loopStart, 0, Math.Max(0, samples.Length - 1));
    }

    public string Name { get; }

    public ReadOnlySpan<short> Samples => samples;

    public int SampleCount => samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => samples.Length / (float)SampleRate;

    /// <summary>The sample a loop goes back to.</summary>
    public int LoopStart { get; }

    public override string ToString() => Name;
}
