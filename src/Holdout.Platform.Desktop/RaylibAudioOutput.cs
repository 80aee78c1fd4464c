using System.Runtime.InteropServices;
using Raylib_cs;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Plays the world's voices through the sound card: one sound per clip, loaded once, and an alias per
/// playing voice so the same clip can overlap itself. Without a device the game runs silent and says
/// so once. It is opened on any thread (see <see cref="Open"/>); every other call happens on the window's thread.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>The most voices heard at once; the newest win, a crowd of groans should not drown the guns.</summary>
    private const int MaxVoices = 28;

    private readonly World world;
    private readonly Dictionary<AudioClip, (Sound Sound, GCHandle Pin)> clips = [];
    private readonly Dictionary<long, Sound> playing = [];
    private readonly HashSet<long> seen = [];
    private readonly List<long> gone = [];
    private bool ready;

    private RaylibAudioOutput(World world, bool ready)
    {
        this.world = world;
        this.ready = ready;
        if (!ready)
        {
            world.Log.Info("No audio device was found: the game runs silent.");
        }
    }

    /// <summary>
    /// Opens the sound card for the world's voices, on any thread: raylib's sound side shares nothing
    /// with its window side. Without a sound card the output plays nothing and says so once.
    /// </summary>
    public static RaylibAudioOutput Open(World world)
    {
        QuietNative.Run(Raylib.InitAudioDevice);
        return new RaylibAudioOutput(world, Raylib.IsAudioDeviceReady());
    }

    public bool IsReady => ready;

    /// <summary>Brings the sound card in line with the mixer's voices; called once per frame.</summary>
    public void Update()
    {
        if (!ready)
        {
            return;
        }
        seen.Clear();
        var voices = world.Audio.Voices;
        var first = Math.Max(0, voices.Count - MaxVoices);
        for (var i = first; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.IsActive)
            {
                continue;
            }
            seen.Add(v.Id);
            if (!playing.TryGetValue(v.Id, out var s))
            {
                var base_ = SoundOf(v.Clip);
                if (base_ is not { } b)
                {
                    continue;
                }
                s = Raylib.LoadSoundAlias(b);
                playing[v.Id] = s;
                Raylib.SetSoundVolume(s, v.Volume);
                Raylib.SetSoundPitch(s, Math.Clamp(v.Pitch, 0.25f, 4f));
                Raylib.PlaySound(s);
                continue;
            }
            Raylib.SetSoundVolume(s, v.IsPaused ? 0f : v.Volume);
            if (v.IsPaused)
            {
                Raylib.PauseSound(s);
            }
            else if (!Raylib.IsSoundPlaying(s))
            {
                if (v.Loop)
                {
                    Raylib.PlaySound(s);
                }
                else
                {
                    Raylib.ResumeSound(s);
                }
            }
        }
        gone.Clear();
        foreach (var id in playing.Keys)
        {
            if (!seen.Contains(id))
            {
                gone.Add(id);
            }
        }
        foreach (var id in gone)
        {
            var s = playing[id];
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
            playing.Remove(id);
        }
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var known))
        {
            return known.Sound;
        }
        // The samples stay pinned for as long as the sound lives: raylib reads them, we own them.
        var samples = clip.Samples.ToArray();
        var pin = GCHandle.Alloc(samples, GCHandleType.Pinned);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = AudioClip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = (void*)pin.AddrOfPinnedObject(),
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            pin.Free();
            world.Log.Error($"The sound '{clip.Name}' could not be loaded; it stays silent.");
            clips[clip] = (default, default);
            return null;
        }
        clips[clip] = (sound, pin);
        return sound;
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }
        foreach (var s in playing.Values)
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }
        playing.Clear();
        foreach (var (sound, pin) in clips.Values)
        {
            if (pin.IsAllocated)
            {
                Raylib.UnloadSound(sound);
                pin.Free();
            }
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
        ready = false;
    }
}
