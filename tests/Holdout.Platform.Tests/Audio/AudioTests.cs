/*
 * Drives audio sources in a small test world by fixed steps of simulated time and checks what they
 * report. A test builds a clip with Tone and a world with one silent source through Source, starts
 * playback, runs the world on, and then reads the source, its voices and the event history.
 * Playback moves only when the world is stepped, so the expected positions follow from the sum of
 * the steps and not from the machine's clock.
 */
namespace Holdout.Platform.Tests.Audio;

public class AudioTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The samples are a sawtooth from 0 to 9900, which stays inside the range of a short. The
    /// sample count is cut to a whole number, so 0.5 s gives half of SampleRate.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, int loopStart = 0) =>
        new(name, Enumerable.Range(0, (int)(seconds * AudioClip.SampleRate)).Select(i => (short)(i % 100 * 100)).ToArray(), loopStart);

    /// <summary>
    /// The source is set up inside the AddComponent callback, so its settings are in place before
    /// it wakes. The caller's configure runs last and can override the defaults, PlayOnAwake
    /// included. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (World, AudioSource) Source(AudioClip clip, Action<AudioSource>? configure = null)
    {
        var world = TestWorld.Create();
        var source = world.CreateObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.PlayOnAwake = false;
            configure?.Invoke(s);
        });
        return (world, source);
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops_and_its_end_is_recorded()
    {
        var (world, source) = Source(Tone("beep", 0.5f));
        using var _ = world;
        source.Play();
        world.RunFor(0.4f, Step);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.PlaybackTime, 3);
        // This brings the total to 0.52 s, one step past the clip's 0.5 s. The margin keeps the
        // test from depending on rounding at the exact end.
        world.RunFor(0.12f, Step);
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Audio.Voices);
        Assert.Equal([AudioEventKind.Started, AudioEventKind.Ended], world.Audio.History.Select(e => e.Kind));
        Assert.Equal(["beep"], world.Audio.Played);
    }

    [Fact]
    public void A_clip_made_on_demand_plays_for_its_length_without_making_its_samples_until_they_are_read()
    {
        var renders = 0;
        // The length is given up front, so playback can find the clip's end without calling the
        // render function. The counter inside that function shows when the samples are really
        // made.
        var clip = new AudioClip("later", AudioClip.SampleRate / 2, () =>
        {
            renders++;
            return Tone("later", 0.5f).Samples.ToArray();
        });
        var (world, source) = Source(clip);
        using var _ = world;
        source.Play();
        world.RunFor(0.4f, Step);
        Assert.True(source.IsPlaying);
        world.RunFor(0.12f, Step);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, renders);
        Assert.False(clip.Rendered);

        // This first read renders the samples, and the reads after it use the same result, which
        // is why the count stays at 1.
        Assert.Equal(Tone("x", 0.5f).Samples.ToArray(), clip.Samples.ToArray());
        Assert.Equal(AudioClip.SampleRate / 2, clip.Samples.Length);
        Assert.Equal(1, renders);
        Assert.True(clip.Rendered);
    }

    [Fact]
    public void A_clip_made_on_demand_that_comes_out_at_another_length_says_so_when_read()
    {
        // The function returns 999 samples where 1000 were declared. SampleCount answers from the
        // declaration, so the mismatch shows only when Samples is read.
        var clip = new AudioClip("wrong", 1000, () => new short[999]);
        Assert.Equal(1000, clip.SampleCount);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
        Assert.Contains("'wrong'", e.Message, StringComparison.Ordinal);
        Assert.Contains("999", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps_to_its_loop_point()
    {
        var clip = Tone("music", 1f, loopStart: AudioClip.SampleRate / 2);
        var (world, source) = Source(clip, s => s.Loop = true);
        using var _ = world;
        source.Play();
        world.RunFor(1.2f, Step);
        Assert.True(source.IsPlaying);
        // 1.2 s into a clip of 1 s that loops from 0.5 s: 0.7 s.
        Assert.Equal(0.7f, source.PlaybackTime, 2);
    }

    [Fact]
    public void The_global_pause_holds_sources_except_those_that_ignore_it()
    {
        var clip = Tone("long", 3f);
        var (world, music) = Source(clip);
        using var _ = world;
        // The second source shares the clip and the world but ignores the pause, so the two
        // positions can be compared after the same steps.
        var click = world.CreateObject("ui").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.PlayOnAwake = false;
            s.IgnorePause = true;
        });
        music.Play();
        click.Play();
        world.RunFor(0.5f, Step);
        world.Audio.Paused = true;
        world.RunFor(1f, Step);
        Assert.True(music.IsPlaying);
        // A paused source still counts as playing; only its voice tells that it is held.
        Assert.True(music.MainVoice!.IsPaused);
        Assert.Equal(0.5f, music.PlaybackTime, 3);
        // The click ran through both stretches, 0.5 s + 1 s, while the music kept its 0.5 s.
        Assert.Equal(1.5f, click.PlaybackTime, 3);
        world.Audio.Paused = false;
        world.RunFor(0.5f, Step);
        Assert.Equal(1f, music.PlaybackTime, 3);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0f)]
    public void Sound_runs_in_real_time_unless_asked_for_game_time(bool gameTime, float expected)
    {
        var (world, source) = Source(Tone("t", 2f), s => s.UseGameTime = gameTime);
        using var _ = world;
        source.Play();
        world.Time.Scale = 0f;
        // 25 steps of 0.02 s make 0.5 s of real time. With the scale at 0 game time stands still,
        // so a source on game time stays at 0.
        world.Run(25, Step);
        Assert.Equal(expected, source.PlaybackTime, 3);
    }

    [Fact]
    public void Play_restarts_the_main_clip_and_one_shots_layer_without_touching_it()
    {
        var (world, source) = Source(Tone("main", 2f), s => s.Volume = 0.5f);
        using var _ = world;
        source.Play();
        world.RunFor(0.5f, Step);
        source.PlayOneShot(Tone("shot", 0.2f), 0.5f);
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(2, world.Audio.Voices.Count(v => v.IsActive));
        var shot = world.Audio.Voices.Single(v => v.IsOneShot);
        // The shot's own volume is multiplied by the source's: 0.5 * 0.5 = 0.25. The master volume
        // then halves it to 0.125, and this reaches a voice that is already playing.
        Assert.Equal(0.25f, shot.Volume, 4);
        world.Audio.MasterVolume = 0.5f;
        Assert.Equal(0.125f, shot.Volume, 4);
        world.RunFor(0.3f, Step);
        Assert.True(source.IsPlaying);
        Assert.DoesNotContain(world.Audio.Voices, v => v.IsOneShot);
        // Restarting the main clip is recorded as a stop followed by a new start, while the shot
        // has one start and one natural end.
        Assert.Equal(
            [(AudioEventKind.Started, "main"), (AudioEventKind.Started, "shot"), (AudioEventKind.Stopped, "main"), (AudioEventKind.Started, "main"), (AudioEventKind.Ended, "shot")],
            world.Audio.History.Select(e => (e.Kind, e.Clip)));
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_disabling_or_destroying_silences_it()
    {
        var world = TestWorld.Create();
        using var _ = world;
        var clip = Tone("loop", 1f);
        // PlayOnAwake is left at its default here, and that default is what starts the clip as
        // soon as the component is added.
        var source = world.CreateObject("radio").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = true;
        });
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(world.Audio.Voices, v => v.IsActive);
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        world.Destroy(source.SceneObject);
        // Destruction takes effect at the end of a frame, so one step must pass before the voices
        // are checked.
        world.Step(Step);
        Assert.DoesNotContain(world.Audio.Voices, v => v.IsActive);
    }
}
