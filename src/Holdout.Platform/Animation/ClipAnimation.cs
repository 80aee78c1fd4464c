namespace Holdout.Platform;

/// <summary>One named clip: its length, whether it loops, and what it does to the body at a time.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, Action<float>? sample)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Sample = sample;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public Action<float>? Sample { get; }

    /// <summary>Playback speed of this clip (1 is as authored).</summary>
    public float Speed { get; set; } = 1f;
}

/// <summary>
/// Plays named clips one at a time, in game time, after sequences and delayed calls. A clip that
/// does not loop holds its last frame.
/// </summary>
public sealed class ClipAnimation : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    /// <summary>The clip played when the component is created, if set.</summary>
    public string? PlayOnCreate { get; set; }

    public AnimationClip? Current { get; private set; }

    /// <summary>How far through the current clip, 0 to 1 (a looping clip counts on past 1).</summary>
    public float Time01 => Current is null || Current.Length <= 0f ? 0f : ClipTime / Current.Length;

    /// <summary>Seconds of the current clip played (after its speed).</summary>
    public float ClipTime { get; private set; }

    public bool IsPlaying => Current is not null && (Current.Loop || ClipTime < Current.Length);

    public IReadOnlyCollection<AnimationClip> Clips => clips.Values;

    /// <summary>The clip named <paramref name="name"/>, or null when there is none.</summary>
    public AnimationClip? this[string name] => clips.GetValueOrDefault(name);

    public bool HasClip(string name) => clips.ContainsKey(name);

    public AnimationClip AddClip(string name, float length, bool loop, Action<float>? sample)
    {
        var c = new AnimationClip(name, length, loop, sample);
        clips[name] = c;
        // A live object may get its clips after the component: the first one still starts.
        if (Current is null && Created && name == PlayOnCreate)
        {
            Play(name);
        }
        return c;
    }

    /// <summary>Starts the named clip from its beginning; an unknown name leaves things as they are.</summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var c))
        {
            return false;
        }
        if (Current != c || !c.Loop)
        {
            ClipTime = 0f;
        }
        Current = c;
        return true;
    }

    public bool IsPlayingClip(string name) => Current?.Name == name && IsPlaying;

    public void Stop() => Current = null;

    protected internal override void OnCreate()
    {
        if (PlayOnCreate is not null)
        {
            Play(PlayOnCreate);
        }
    }

    protected internal override void OnEnable() => World.Animation.Add(this);

    protected internal override void OnDisable() => World.Animation.Remove(this);

    /// <summary>Advances the clip; it poses only when <paramref name="pose"/> (headless play leaves bodies as they are).</summary>
    internal void Animate(float dt, bool pose = true)
    {
        if (Current is null)
        {
            return;
        }
        ClipTime += dt * Current.Speed;
        var t = ClipTime;
        if (Current.Loop && Current.Length > 0f)
        {
            t %= Current.Length;
        }
        else
        {
            t = MathF.Min(t, Current.Length);
        }
        if (pose)
        {
            Current.Sample?.Invoke(t);
        }
    }
}
