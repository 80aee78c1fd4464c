using Holdout.Platform;

namespace Holdout.Game.Audio;

/// <summary>
/// Small building blocks for the sound bank: seeded noise, oscillators, envelopes, one-pole filters,
/// and writing into a buffer that wraps (so music loops without a seam).
/// </summary>
internal sealed class Synth
{
    public const int Rate = AudioClip.SampleRate;
    private const float Tau = MathF.PI * 2f;

    private uint state;

    public Synth(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>White noise in [-1, 1], the same for the same seed.</summary>
    public float Noise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    public float Chance() => (Noise() + 1f) * 0.5f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>Rises over <paramref name="attack"/>, then decays with <paramref name="tau"/>.</summary>
    public static float Pluck(float t, float attack, float tau) => t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Rises over <paramref name="attack"/>, holds, and falls over <paramref name="release"/> before <paramref name="length"/>.</summary>
    public static float Swell(float t, float length, float attack, float release)
    {
        if (t < 0f || t > length)
        {
            return 0f;
        }
        var a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        var r = release > 0f ? MathF.Min(1f, (length - t) / release) : 1f;
        return a * r;
    }

    public static float Sine(float phase) => MathF.Sin(phase * Tau);

    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));

    public static float Triangle(float phase) => 2f * MathF.Abs(Saw(phase)) - 1f;

    public static float Square(float phase, float softness = 4f) => MathF.Tanh(softness * Sine(phase));

    /// <summary>Phase (in cycles) of a tone gliding from <paramref name="f0"/> to <paramref name="f1"/> Hz over <paramref name="glide"/> seconds, then holding.</summary>
    public static float SweepPhase(float t, float f0, float f1, float glide)
    {
        if (glide <= 0f || MathF.Abs(f1 - f0) < 1e-3f)
        {
            return f1 * t;
        }
        var r = MathF.Log(f1 / f0);
        var u = MathF.Min(t, glide);
        var phase = f0 * glide / r * (MathF.Exp(r * u / glide) - 1f);
        return t > glide ? phase + f1 * (t - glide) : phase;
    }

    /// <summary>Frequency of a note: 0 is A4 (440 Hz), counted in semitones.</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>Low-pass in place with a cutoff that may change along the buffer.</summary>
    public static void LowPass(float[] b, Func<float, float> cutoffAt)
    {
        var y = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var fc = cutoffAt(i / (float)Rate);
            var a = 1f - MathF.Exp(-Tau * fc / Rate);
            y += a * (b[i] - y);
            b[i] = y;
        }
    }

    public static void LowPass(float[] b, float cutoff) => LowPass(b, _ => cutoff);

    /// <summary>Low-pass for a loop: the filter starts where a pass over the loop leaves it, so the seam stays smooth.</summary>
    public static void LowPassLoop(float[] b, float cutoff)
    {
        var a = 1f - MathF.Exp(-Tau * cutoff / Rate);
        var y = 0f;
        foreach (var x in b)
        {
            y += a * (x - y);
        }
        for (var i = 0; i < b.Length; i++)
        {
            y += a * (b[i] - y);
            b[i] = y;
        }
    }

    public static void HighPass(float[] b, float cutoff)
    {
        var a = 1f - MathF.Exp(-Tau * cutoff / Rate);
        var low = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            low += a * (b[i] - low);
            b[i] -= low;
        }
    }

    /// <summary>Adds delayed, quieter copies: the slap of walls and open ground.</summary>
    public static void Echo(float[] b, float delay, float gain, int repeats)
    {
        var d = Samples(delay);
        for (var r = 1; r <= repeats; r++)
        {
            var g = MathF.Pow(gain, r);
            for (var i = b.Length - 1; i >= d * r; i--)
            {
                b[i] += b[i - d * r] * g;
            }
        }
    }

    /// <summary>Adds <paramref name="voice"/>(t) from <paramref name="start"/> for <paramref name="seconds"/>, wrapping past the end.</summary>
    public static void Mix(float[] into, float start, float seconds, Func<float, float> voice)
    {
        var s0 = Samples(start);
        var n = Samples(seconds);
        for (var i = 0; i < n; i++)
        {
            var at = (s0 + i) % into.Length;
            into[at] += voice(i / (float)Rate);
        }
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] b, float peak)
    {
        var max = 0f;
        foreach (var v in b)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        if (max < 1e-9f)
        {
            return;
        }
        var k = peak / max;
        for (var i = 0; i < b.Length; i++)
        {
            b[i] *= k;
        }
    }

    /// <summary>Cuts <paramref name="length"/> seconds out of a longer take, blending its tail into its head so it loops cleanly.</summary>
    public static float[] Seamless(float[] take, float length, float fade)
    {
        var n = Samples(length);
        var f = Math.Min(Samples(fade), take.Length - n);
        var result = new float[n];
        Array.Copy(take, result, n);
        for (var i = 0; i < f; i++)
        {
            var w = i / (float)f;
            result[i] = take[i] * w + take[n + i] * (1f - w);
        }
        return result;
    }

    public static short[] ToPcm(float[] b)
    {
        var pcm = new short[b.Length];
        for (var i = 0; i < b.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)MathF.Round(b[i] * 32767f), -32767, 32767);
        }
        return pcm;
    }
}
