namespace Holdout.Platform;

/// <summary>
/// Plays a clip on its object: <see cref="Play"/> (re)starts the main clip, <see cref="PlayOneShot"/>
/// layers extra sounds. Time runs in real seconds unless <see cref="UseGameTime"/>; the world's audio
/// pause holds every source that does not ignore it. Disabling or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? main;
    private bool paused;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get;
        set => field = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    } = 1f;

    /// <summary>Playback rate: 1 as recorded, 2 an octave up.</summary>
    public float Pitch
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
    } = 1f;

    public bool Loop { get; set; }

    /// <summary>Music, played at the music volume; everything else plays at the effects volume.</summary>
    public bool Music { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Keeps playing through the world's audio pause (menu clicks).</summary>
    public bool IgnorePause { get; set; }

    /// <summary>Runs in game time, so time scale 0 holds it; by default sound runs in real time.</summary>
    public bool UseGameTime { get; set; }

    /// <summary>The main clip is playing (one-shots do not count). A paused clip still counts as playing.</summary>
    public bool IsPlaying => main is { IsActive: true };

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime => main is { IsActive: true } v ? (float)(v.Position / AudioClip.SampleRate) : 0f;

    public AudioVoice? MainVoice => main is { IsActive: true } ? main : null;

    public bool IsSourcePaused => paused;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => World.Audio.StopAllOf(this);

    /// <summary>Plays <see cref="Clip"/> from its start, ending what the source was playing.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        Stop();
        paused = false;
        if (Clip is null)
        {
            return;
        }
        main = World.Audio.Start(Clip, this, 1f, Loop, oneShot: false);
    }

    public void Stop()
    {
        if (main is { IsActive: true })
        {
            World.Audio.Stop(main);
        }
        main = null;
    }

    public void Pause() => paused = true;

    public void UnPause() => paused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        World.Audio.Start(clip, this, Math.Clamp(volumeScale, 0f, 1f), loop: false, oneShot: true);
    }
}
