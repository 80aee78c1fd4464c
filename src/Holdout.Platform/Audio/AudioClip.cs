namespace Holdout.Platform;

/// <summary>
/// A sound: mono 16-bit samples at <see cref="SampleRate"/>. A looping voice goes back to
/// <see cref="LoopStart"/> when it reaches the end. Clips never change once made, so worlds share them;
/// a clip may make its samples only when they are first read.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    private short[]? samples;
    private Func<short[]>? render;
    private readonly int sampleCount;
    private readonly Lock rendering = new();

    public AudioClip(string name, short[] samples, int loopStart = 0)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        this.samples = samples;
        sampleCount = samples.Length;
        LoopStart = Math.Clamp(loopStart, 0, Math.Max(0, samples.Length - 1));
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes the first
    /// time they are read: play without a sound device (headless) times its voices by the length alone.
    /// </summary>
    public AudioClip(string name, int sampleCount, Func<short[]> render, int loopStart = 0)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        this.render = render;
        this.sampleCount = sampleCount;
        LoopStart = Math.Clamp(loopStart, 0, Math.Max(0, sampleCount - 1));
    }

    public string Name { get; }

    public ReadOnlySpan<short> Samples => samples ?? Render();

    public int SampleCount => sampleCount;

    /// <summary>Whether the samples have been made (a clip given its samples always has them).</summary>
    public bool Rendered => samples is not null;

    /// <summary>Length in seconds.</summary>
    public float Length => sampleCount / (float)SampleRate;

    /// <summary>The sample a loop goes back to.</summary>
    public int LoopStart { get; }

    private short[] Render()
    {
        lock (rendering)
        {
            if (samples is null)
            {
                var made = render!();
                if (made is null || made.Length != sampleCount)
                {
                    // The length was promised before the samples were made: a clip that breaks it would play wrong.
                    throw new InvalidOperationException($"The sound '{Name}' came out {made?.Length ?? 0} samples long instead of {sampleCount}.");
                }
                samples = made;
                render = null;
            }
            return samples;
        }
    }

    public override string ToString() => Name;
}
