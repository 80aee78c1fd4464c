/*
 * Checks the sound bank by measuring the samples of its rendered clips rather than by listening.
 * Clips are looked up by name, then judged on length, loudness, their last sample or loop seam,
 * and on being identical when rendered again. The last test ties the bank to the fighter and
 * zombie kinds, whose sound names must resolve to clips in it.
 */
using Holdout.Game.Audio;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;

namespace Holdout.Game.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Single throws on a missing or a doubled name, so a misspelt row fails here and not in a
    /// later measurement.
    /// </summary>
    private static AudioClip Named(string name) => SoundBank.All.Single(c => c.Name == name);

    /// <summary>
    /// Root mean square as a share of full scale: a constant sample of 3277 gives about 0.1.
    /// Summing in double avoids integer overflow, and an empty span gives 0 instead of dividing by
    /// zero.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s)
        {
            sum += (double)v * v;
        }
        return Math.Sqrt(sum / Math.Max(1, s.Length)) / 32767.0;
    }

    [Theory]
    [InlineData("PistolShot", 0.2f, 0.6f)]
    [InlineData("ColtShot", 0.2f, 0.7f)]
    [InlineData("ShotgunShot", 0.4f, 1.2f)]
    [InlineData("MachineGunShot", 0.08f, 0.3f)]
    [InlineData("AK47Shot", 0.1f, 0.4f)]
    [InlineData("PlasmaShot", 0.2f, 0.8f)]
    [InlineData("SniperShot", 0.5f, 1.5f)]
    [InlineData("Reload", 0.5f, 1.5f)]
    [InlineData("ZombieGroan", 0.8f, 2f)]
    [InlineData("ZombieBite", 0.2f, 0.8f)]
    [InlineData("DogBark", 0.2f, 0.8f)]
    [InlineData("DogBite", 0.15f, 0.6f)]
    [InlineData("Explosion", 1f, 3f)]
    [InlineData("Click", 0.02f, 0.15f)]
    public void A_one_shot_has_its_length_is_heard_and_ends_without_a_click(string name, float min, float max)
    {
        var clip = Named(name);
        Assert.InRange(clip.Length, min, max);
        Assert.True(Rms(clip.Samples) > 0.02, $"{name} is nearly silent");
        // The cast to int matters because Math.Abs on a short throws for short.MinValue. The limit
        // of 300 is just under one percent of full scale.
        Assert.True(Math.Abs((int)clip.Samples[^1]) < 300, $"{name} ends on {clip.Samples[^1]}");
        Assert.DoesNotContain(clip.Samples.ToArray(), v => v is short.MinValue or short.MaxValue);
    }

    [Theory]
    [InlineData("FlameLoop", 1f, 4f)]
    [InlineData("MenuMusic", 4f, 16f)]
    [InlineData("DayMusic", 4f, 16f)]
    [InlineData("NightMusic", 4f, 16f)]
    public void A_loop_is_a_few_seconds_long_and_joins_its_end_to_its_start_without_a_jump(string name, float min, float max)
    {
        var clip = Named(name);
        var s = clip.Samples;
        Assert.InRange(clip.Length, min, max);
        Assert.True(Rms(s) > 0.03, $"{name} is nearly silent");
        var largestStep = 0;
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        }
        // Playback wraps from the last sample to LoopStart, which need not be index 0, so the seam
        // is measured between those two. It may be as large as the steepest step already heard
        // inside the clip.
        var seam = Math.Abs(s[clip.LoopStart] - s[^1]);
        Assert.True(seam <= largestStep, $"{name}: the loop seam jumps {seam}, the largest step inside is {largestStep}");
    }

    [Fact]
    public void Sounds_come_out_the_same_on_every_rendering()
    {
        foreach (var clip in SoundBank.All)
        {
            Assert.True(clip.Samples.SequenceEqual(SoundBank.Render(clip.Name).Samples), $"{clip.Name} differs between renderings");
        }
        Assert.Same(SoundBank.PistolShot, SoundBank.PistolShot);
    }

    [Fact]
    public void Every_fighter_kind_names_a_weapon_sound_of_its_own_and_every_zombie_a_voice()
    {
        var shots = FighterKinds.All.Select(k => SoundBank.Named(k.ShotSound)).ToList();
        // The list keeps the order of FighterKinds.All, so index 6 below is the kind that must use
        // the flame loop.
        Assert.Equal(8, shots.Distinct().Count());
        Assert.Equal("FlameLoop", shots[6].Name);
        Assert.All(ZombieKinds.All, k => Assert.Contains(SoundBank.Named(k.Voice), SoundBank.All));
        Assert.All(ZombieKinds.All, k => Assert.Contains(SoundBank.Named(k.BiteSound), SoundBank.All));
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Select(c => c.Name).Distinct().Count());
    }
}
