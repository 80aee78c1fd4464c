using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// One sound being played: a source's clip or a one-shot. The host mixes the active voices from their
/// clip, volume and position; headless, the mixer only moves the position along in time.
/// </summary>
public sealed class AudioVoice
{
    private readonly AudioMixer mixer;

    internal AudioVoice(AudioMixer mixer, long id, AudioClip clip, AudioSource? source, float volumeScale, bool loop, bool oneShot, int startedFrame)
    {
        this.mixer = mixer;
        Id = id;
        Clip = clip;
        Source = source;
        VolumeScale = volumeScale;
        Loop = loop;
        IsOneShot = oneShot;
        StartedFrame = startedFrame;
    }

    /// <summary>Unique within a world; a host keys its playing sounds by it.</summary>
    public long Id { get; }
    public AudioClip Clip { get; }

    /// <summary>The source that plays it, or null for a sound played without one.</summary>
    public AudioSource? Source { get; }
    public bool Loop { get; }
    public bool IsOneShot { get; }
    public float VolumeScale { get; }

    /// <summary>Samples played so far into the clip.</summary>
    public double Position { get; internal set; }

    public long PositionSamples => (long)Position;

    /// <summary>
    /// Volume now: the source's volume (it may change while playing) times the one-shot scale, the
    /// music or effects volume, and the master volume.
    /// </summary>
    public float Volume => Math.Clamp(
        mixer.MasterVolume * (Source is { Music: true } ? mixer.MusicVolume : mixer.EffectsVolume) * VolumeScale
            * (Source is null ? 1f : Source.Mute ? 0f : Source.Volume), 0f, 1f);

    public float Pitch => Source?.Pitch ?? 1f;

    /// <summary>Held still: by the global pause (unless its source ignores it) or by its source's own pause.</summary>
    public bool IsPaused { get; internal set; }

    public bool IsActive { get; internal set; } = true;

    /// <summary>Where it sounds from (the source's position), for a host that pans.</summary>
    public Vector3? WorldPosition => Source is { Exists: true } s ? s.Transform.Position : null;

    internal int StartedFrame { get; }
}

public enum AudioEventKind
{
    Started,
    Stopped,
    Ended,
}

/// <summary>A start or end of a voice, kept for tests and for a host that follows events.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, long VoiceId, string Clip, string? Source, int Frame);
