namespace Holdout.Platform;

/// <summary>
/// The world's sound: the active voices and their positions, the global pause, and a record of what
/// started and ended. Headless it only moves voices along in time; a host reads <see cref="Voices"/>
/// (or follows <see cref="VoiceStarted"/> and <see cref="VoiceEnded"/>) and plays them.
/// </summary>
public sealed class AudioMixer : WorldSystem
{
    private const int HistoryLimit = 2000;

    private readonly World world;
    private readonly List<AudioVoice> voices = [];
    private readonly List<AudioEvent> history = [];
    private long ids;

    internal AudioMixer(World world) => this.world = world;

    /// <summary>The global pause: holds every voice whose source does not ignore it.</summary>
    public bool Paused { get; set; }

    public float MasterVolume
    {
        get;
        set => field = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    } = 1f;

    /// <summary>How loud music plays against the master volume (sources marked as music).</summary>
    public float MusicVolume
    {
        get;
        set => field = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    } = 1f;

    /// <summary>How loud every other sound plays against the master volume.</summary>
    public float EffectsVolume
    {
        get;
        set => field = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    } = 1f;

    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Starts and ends, oldest first (the last couple of thousand).</summary>
    public IReadOnlyList<AudioEvent> History => history;

    public event Action<AudioVoice>? VoiceStarted;

    /// <summary>A voice was stopped or played to its end.</summary>
    public event Action<AudioVoice>? VoiceEnded;

    /// <summary>Names of the clips started so far, in order (tests read it).</summary>
    public IEnumerable<string> Played => history.Where(static e => e.Kind == AudioEventKind.Started).Select(static e => e.Clip);

    /// <summary>Plays a clip with no source (interface sounds); it runs in real time.</summary>
    public AudioVoice PlayClip(AudioClip clip, float volume = 1f) => Start(clip, null, Math.Clamp(volume, 0f, 1f), loop: false, oneShot: true);

    internal AudioVoice Start(AudioClip clip, AudioSource? source, float volumeScale, bool loop, bool oneShot)
    {
        var v = new AudioVoice(this, ++ids, clip, source, volumeScale, loop, oneShot, world.Time.FrameCount);
        voices.Add(v);
        Record(AudioEventKind.Started, v);
        VoiceStarted?.Invoke(v);
        return v;
    }

    internal void Stop(AudioVoice v) => End(v, AudioEventKind.Stopped);

    internal void StopAllOf(AudioSource source)
    {
        foreach (var v in voices.ToArray())
        {
            if (v.IsActive && v.Source == source)
            {
                End(v, AudioEventKind.Stopped);
            }
        }
    }

    /// <summary>Stops every voice (a scene change or shutdown).</summary>
    public void StopAll()
    {
        foreach (var v in voices.ToArray())
        {
            if (v.IsActive)
            {
                End(v, AudioEventKind.Stopped);
            }
        }
    }

    private void End(AudioVoice v, AudioEventKind kind)
    {
        if (!v.IsActive)
        {
            return;
        }
        v.IsActive = false;
        Record(kind, v);
        VoiceEnded?.Invoke(v);
    }

    private void Record(AudioEventKind kind, AudioVoice v)
    {
        if (history.Count >= HistoryLimit)
        {
            history.RemoveRange(0, HistoryLimit / 2);
        }
        history.Add(new AudioEvent(kind, v.Id, v.Clip.Name, v.Source?.Name, world.Time.FrameCount));
    }

    protected internal override void AfterLateUpdate(float dt)
    {
        if (voices.Count == 0)
        {
            return;
        }
        var frame = world.Time.FrameCount;
        var real = world.Time.RealDelta;
        // By index: a handler of an ended voice may start another one.
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.IsActive)
            {
                continue;
            }
            var s = v.Source;
            if (s is not null && !s.Exists)
            {
                End(v, AudioEventKind.Stopped);
                continue;
            }
            v.IsPaused = (Paused && s is not { IgnorePause: true }) || s is { IsSourcePaused: true } && !v.IsOneShot;
            // A voice sounds from the frame after it was started, in step with the clock.
            if (v.IsPaused || v.StartedFrame == frame)
            {
                continue;
            }
            var seconds = s is { UseGameTime: true } ? dt : real;
            v.Position += seconds * v.Pitch * AudioClip.SampleRate;
            var length = v.Clip.SampleCount;
            if (v.Position < length)
            {
                continue;
            }
            if (v.Loop && length > v.Clip.LoopStart)
            {
                var span = length - v.Clip.LoopStart;
                v.Position = v.Clip.LoopStart + (v.Position - length) % span;
            }
            else
            {
                v.Position = length;
                End(v, AudioEventKind.Ended);
            }
        }
        voices.RemoveAll(static v => !v.IsActive);
    }
}
