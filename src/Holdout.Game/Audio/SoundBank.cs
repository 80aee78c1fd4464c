/*
 * Builds the game's sound effects and music loops as float sample buffers and hands them out by
 * property or by name. Static initialisers pass a name, a length and a render method to Make, and
 * Register files the factory twice: bare for fresh renderings, and inside a Lazy for the shared
 * clip. Reading a property or calling Named creates the clip object, while the render method runs
 * later, when the samples are read, and Synth.ToPcm converts its result. Renderers that need noise
 * create their own Synth with a fixed seed, so they share no state, but adding or reordering
 * random draws inside one changes its sound.
 */
using Holdout.Platform;

namespace Holdout.Game.Audio;

/// <summary>
/// Every sound of the game, synthesised from noise and oscillators the first time it is asked for and
/// shared from then on. The same clip comes out on every run.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Both dictionaries must stay above the clip fields. Static initialisers run from top to
    /// bottom and each Make call writes into both, so moving them below would leave them null at
    /// that point and the type would fail to initialise.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> renderers = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled only during static initialisation and just read afterwards. Ordinal comparison makes
    /// names case-sensitive, so "pistolshot" does not find "PistolShot".
    /// </summary>
    private static readonly Dictionary<string, Lazy<AudioClip>> shared = new(StringComparer.Ordinal);

    /// <summary>
    /// The first argument of Shot seeds the noise, tau and length values are in seconds, and low
    /// and thump frequencies are in Hz. The lambda receives the length given to Make, so the buffer
    /// and the declared sample count agree.
    /// </summary>
    private static readonly Lazy<AudioClip> pistol = Make("PistolShot", 0.32f, l => Shot(1, l, noiseTau: 0.05f, lowFrom: 7000f, lowTo: 900f, thumpFrom: 180f, thumpTo: 70f, thumpTau: 0.04f, thump: 0.7f));
    private static readonly Lazy<AudioClip> colt = Make("ColtShot", 0.45f, l => Shot(2, l, noiseTau: 0.07f, lowFrom: 6000f, lowTo: 700f, thumpFrom: 150f, thumpTo: 55f, thumpTau: 0.06f, thump: 0.9f));
    private static readonly Lazy<AudioClip> shotgun = Make("ShotgunShot", 0.8f, l => Shot(3, l, noiseTau: 0.12f, lowFrom: 4500f, lowTo: 400f, thumpFrom: 110f, thumpTo: 40f, thumpTau: 0.1f, thump: 1.1f, echo: 0.28f));
    private static readonly Lazy<AudioClip> machineGun = Make("MachineGunShot", 0.16f, l => Shot(4, l, noiseTau: 0.03f, lowFrom: 6500f, lowTo: 1500f, thumpFrom: 160f, thumpTo: 90f, thumpTau: 0.025f, thump: 0.8f));
    private static readonly Lazy<AudioClip> ak47 = Make("AK47Shot", 0.26f, l => Shot(5, l, noiseTau: 0.04f, lowFrom: 5500f, lowTo: 1100f, thumpFrom: 140f, thumpTo: 70f, thumpTau: 0.035f, thump: 0.9f));
    private static readonly Lazy<AudioClip> plasma = Make("PlasmaShot", 0.55f, Plasma);
    private static readonly Lazy<AudioClip> flame = Make("FlameLoop", 2f, Flame);
    private static readonly Lazy<AudioClip> sniper = Make("SniperShot", 1.1f, l => Shot(8, l, noiseTau: 0.03f, lowFrom: 9000f, lowTo: 600f, thumpFrom: 130f, thumpTo: 45f, thumpTau: 0.08f, thump: 1f, echo: 0.35f));
    private static readonly Lazy<AudioClip> reload = Make("Reload", 0.9f, RenderReload);
    private static readonly Lazy<AudioClip> groan = Make("ZombieGroan", 1.5f, Groan);
    private static readonly Lazy<AudioClip> zombieBite = Make("ZombieBite", 0.45f, ZombieBiteSound);
    private static readonly Lazy<AudioClip> bark = Make("DogBark", 0.45f, Bark);
    private static readonly Lazy<AudioClip> dogBite = Make("DogBite", 0.35f, DogBiteSound);
    private static readonly Lazy<AudioClip> explosion = Make("Explosion", 1.9f, RenderExplosion);
    private static readonly Lazy<AudioClip> click = Make("Click", 0.06f, RenderClick);
    /// <summary>
    /// LoopLength is declared further down but is a constant, so it already has its value while
    /// these static fields are being initialised.
    /// </summary>
    private static readonly Lazy<AudioClip> menuMusic = Make("MenuMusic", LoopLength, MenuTheme);
    private static readonly Lazy<AudioClip> dayMusic = Make("DayMusic", LoopLength, DayTheme);
    private static readonly Lazy<AudioClip> nightMusic = Make("NightMusic", LoopLength, NightTheme);

    public static AudioClip PistolShot => pistol.Value;
    public static AudioClip ColtShot => colt.Value;
    public static AudioClip ShotgunShot => shotgun.Value;
    public static AudioClip MachineGunShot => machineGun.Value;
    public static AudioClip AK47Shot => ak47.Value;
    public static AudioClip PlasmaShot => plasma.Value;

    /// <summary>The flamethrower's roar, a loop played while it burns.</summary>
    public static AudioClip FlameLoop => flame.Value;

    public static AudioClip SniperShot => sniper.Value;
    public static AudioClip Reload => reload.Value;
    public static AudioClip ZombieGroan => groan.Value;
    public static AudioClip ZombieBite => zombieBite.Value;
    public static AudioClip DogBark => bark.Value;
    public static AudioClip DogBite => dogBite.Value;
    public static AudioClip Explosion => explosion.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip MenuMusic => menuMusic.Value;
    public static AudioClip DayMusic => dayMusic.Value;
    public static AudioClip NightMusic => nightMusic.Value;

    /// <summary>The shared clip of that name (kinds name their shot and voice this way).</summary>
    public static AudioClip Named(string name) =>
        shared.TryGetValue(name, out var clip) ? clip.Value : throw new KeyNotFoundException($"There is no sound named \"{name}\".");

    /// <summary>
    /// Builds a new list on each read and creates any clip object that does not exist yet. The list
    /// is kept by hand: a sound added through Make is found by Named at once, but appears here only
    /// when its property is added too.
    /// </summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        PistolShot, ColtShot, ShotgunShot, MachineGunShot, AK47Shot, PlasmaShot, FlameLoop, SniperShot,
        Reload, ZombieGroan, ZombieBite, DogBark, DogBite, Explosion, Click, MenuMusic, DayMusic, NightMusic,
    ];

    /// <summary>A fresh rendering of the named clip, bypassing the shared copy (tests compare the two).</summary>
    internal static AudioClip Render(string name) => renderers[name]();

    /// <summary>A clip <paramref name="seconds"/> long, rendered (at that length) only when its samples are first read.</summary>
    private static Lazy<AudioClip> Make(string name, float seconds, Func<float, float[]> render) =>
        Register(name, () => new AudioClip(name, Synth.Samples(seconds), () => Synth.ToPcm(render(seconds))));

    private static Lazy<AudioClip> Register(string name, Func<AudioClip> render)
    {
        // The indexer overwrites, so a second clip registered under the same name would replace
        // the first in both dictionaries without an error, while the first field kept its own
        // clip. Names therefore have to be unique.
        renderers[name] = render;
        // With this mode one thread runs the factory and the others wait for it, so callers on
        // different threads get the same clip instance.
        var clip = new Lazy<AudioClip>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        shared[name] = clip;
        return clip;
    }

    // ======================================================================== weapons

    /// <summary>A report: a crack of bright noise darkening as it dies, over a falling thump.</summary>
    private static float[] Shot(uint seed, float length, float noiseTau, float lowFrom, float lowTo, float thumpFrom, float thumpTo, float thumpTau, float thump, float echo = 0f)
    {
        var rng = new Synth(seed);
        var b = Synth.Buffer(length);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // The envelope climbs for 0.8 ms instead of starting at full level, then dies away
            // with noiseTau.
            b[i] = rng.Noise() * Synth.Pluck(t, 0.0008f, noiseTau);
        }
        // Decay is 1 at time zero, so the cutoff starts at lowFrom and sinks toward lowTo. For the
        // pistol that is 7000 Hz at first and about 3140 Hz after 0.075 s (900 + 6100 × 0.368).
        Synth.LowPass(b, t => lowTo + (lowFrom - lowTo) * Synth.Decay(t, noiseTau * 1.5f));
        var crack = Synth.Samples(0.004f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // The extra noise of the first 4 ms is added after the low-pass, which would otherwise
            // dull the attack. It falls in a straight line to nothing, so it leaves no step where
            // it stops.
            if (i < crack)
            {
                b[i] += rng.Noise() * 0.6f * (1f - i / (float)crack);
            }
            // SweepPhase returns accumulated cycles; multiplying t by a changing frequency would
            // give the wrong pitch. The glide lasts three times thumpTau, so the pistol drops from
            // 180 to 70 Hz in 0.12 s.
            b[i] += thump * Synth.Sine(Synth.SweepPhase(t, thumpFrom, thumpTo, thumpTau * 3f)) * Synth.Pluck(t, 0.002f, thumpTau);
        }
        if (echo > 0f)
        {
            // The delays are multiples of 0.11 s. Echo does not lengthen the buffer, so whatever
            // would land past the end is dropped and the clip must be long enough to hold the
            // tail.
            Synth.Echo(b, 0.11f, echo, 3);
        }
        Fade(b, 0.03f);
        // Scaling comes last because the layers can add up to more than 1, which ToPcm would clip.
        // It keeps the faded end at zero.
        Synth.Normalize(b, 0.9f);
        return b;
    }

    private static float[] Plasma(float length)
    {
        var rng = new Synth(6);
        var b = Synth.Buffer(length);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // The pitch falls from 1500 to 170 Hz in 0.4 s, with a 32 Hz wobble of 0.015 cycles on
            // top. The saw below runs on 1.5 times this phase, so it follows the glide a fifth
            // higher.
            var phase = Synth.SweepPhase(t, 1500f, 170f, 0.4f) + 0.015f * Synth.Sine(t * 32f);
            var tone = 0.6f * Synth.Sine(phase) + 0.35f * Synth.Saw(phase * 1.5f);
            b[i] = tone * Synth.Pluck(t, 0.006f, 0.16f) + 0.12f * rng.Noise() * Synth.Decay(t, 0.05f);
        }
        Synth.LowPass(b, 6000f);
        Fade(b, 0.05f);
        Synth.Normalize(b, 0.8f);
        return b;
    }

    private static float[] Flame(float length)
    {
        var rng = new Synth(7);
        // The take has to hold the loop plus its crossfade: 2 s + 0.25 s fits in 2.3 s. A longer
        // loop needs a longer take, since Seamless copies the whole loop length from it.
        var take = Synth.Buffer(2.3f);
        for (var i = 0; i < take.Length; i++)
        {
            take[i] = rng.Noise();
        }
        Synth.LowPass(take, 700f);
        Synth.LowPass(take, 1400f);
        for (var i = 0; i < take.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // The product of two slow sines moves the gain between 0.5 and 1 without an obvious
            // beat. It need not fit the loop length, because Seamless blends the ends afterwards.
            take[i] *= 0.75f + 0.25f * Synth.Sine(t * 3.1f) * Synth.Sine(t * 0.7f + 0.2f);
        }
        // Crackles: short bright pops scattered through the roar.
        for (var k = 0; k < 28; k++)
        {
            // The latest start is 2.25 s and a pop lasts 0.02 s, so none wraps round the 2.3 s
            // take.
            var at = rng.Chance() * 2.25f;
            var level = 0.15f + 0.2f * rng.Chance();
            Synth.Mix(take, at, 0.02f, t => rng.Noise() * level * Synth.Decay(t, 0.004f));
        }
        // The loop's first sample becomes take[n], the one that follows its last sample take[n -
        // 1], so playback runs on across the seam. Fade is not used here, as it would leave a gap
        // at every repeat.
        var loop = Synth.Seamless(take, length, 0.25f);
        Synth.Normalize(loop, 0.7f);
        return loop;
    }

    private static float[] RenderReload(float length)
    {
        var rng = new Synth(9);
        var b = Synth.Buffer(length);
        // One metallic tick: a noise burst of a few milliseconds over a tone at ring Hz that lasts
        // slightly longer. It writes into the b of the enclosing method and draws from its rng, so
        // the order of the calls matters.
        void ClickAt(float at, float level, float ring)
        {
            Synth.Mix(b, at, 0.06f, t => level * (rng.Noise() * Synth.Decay(t, 0.003f) + 0.5f * Synth.Sine(t * ring) * Synth.Decay(t, 0.012f)));
        }
        ClickAt(0.05f, 0.8f, 2600f);
        // The slide: a rising scrape.
        Synth.Mix(b, 0.32f, 0.12f, t => 0.35f * rng.Noise() * Synth.Swell(t, 0.12f, 0.02f, 0.05f) * (0.5f + 0.5f * Synth.Sine(t * (300f + 900f * t))));
        ClickAt(0.6f, 1f, 3100f);
        ClickAt(0.68f, 0.9f, 2200f);
        // Strips the low end from the ticks and the scrape together, leaving them thin and hard.
        Synth.HighPass(b, 600f);
        Fade(b, 0.05f);
        Synth.Normalize(b, 0.8f);
        return b;
    }

    // ======================================================================== the dead

    private static float[] Groan(float length)
    {
        var rng = new Synth(10);
        var b = Synth.Buffer(length);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            var f = 82f + 14f * Synth.Sine(t * 0.9f) + 4f * rng.Noise();
            // The phase is summed sample by sample because f jitters between 64 and 100 Hz.
            // Computing t * f instead would make the phase jump with each change.
            phase += f / Synth.Rate;
            // The second saw sits just off the octave, so the two drift against each other slowly,
            // at a little under one beat a second.
            var voice = Synth.Saw(phase) + 0.5f * Synth.Saw(phase * 2.01f);
            b[i] = (voice + 0.25f * rng.Noise()) * Synth.Swell(t, length, 0.3f, 0.5f);
        }
        // A throat that opens and closes.
        Synth.LowPass(b, t => 350f + 550f * MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f)));
        Synth.LowPass(b, 1200f);
        // No Fade is needed before this, since Swell has already brought the voice down to zero at
        // the end of the clip.
        Synth.Normalize(b, 0.8f);
        return b;
    }

    private static float[] ZombieBiteSound(float length)
    {
        var rng = new Synth(11);
        var b = Synth.Buffer(length);
        // Three crunches, each weaker than the last. They last 0.12 s and start 0.11 s and 0.1 s
        // apart, so their edges overlap, which is fine because Mix adds.
        foreach (var (at, level) in new[] { (0f, 1f), (0.11f, 0.7f), (0.21f, 0.5f) })
        {
            Synth.Mix(b, at, 0.12f, t => level * (rng.Noise() * Synth.Decay(t, 0.025f) + 0.6f * Synth.Sine(t * 150f) * Synth.Decay(t, 0.04f)));
        }
        Synth.LowPass(b, 2600f);
        Fade(b, 0.04f);
        Synth.Normalize(b, 0.85f);
        return b;
    }

    private static float[] Bark(float length)
    {
        var rng = new Synth(12);
        var b = Synth.Buffer(length);
        // The second bark is quieter and a tenth lower, gliding from 504 to 261 Hz instead of 560
        // to 290.
        foreach (var (at, level, pitch) in new[] { (0f, 1f, 1f), (0.2f, 0.7f, 0.9f) })
        {
            Synth.Mix(b, at, 0.18f, t =>
            {
                var p = Synth.SweepPhase(t, 560f * pitch, 290f * pitch, 0.12f);
                return level * (Synth.Square(p, 3f) + 0.35f * rng.Noise()) * Synth.Pluck(t, 0.006f, 0.055f);
            });
        }
        Synth.LowPass(b, 2200f);
        Fade(b, 0.04f);
        Synth.Normalize(b, 0.85f);
        return b;
    }

    private static float[] DogBiteSound(float length)
    {
        var rng = new Synth(13);
        var b = Synth.Buffer(length);
        // A growl: a 115 Hz saw whose phase is shaken 23 times a second. Swell closes at 0.3 s, so
        // the rest of the clip is silent.
        Synth.Mix(b, 0f, 0.35f, t => 0.5f * Synth.Saw(t * 115f + 0.3f * Synth.Sine(t * 23f)) * Synth.Swell(t, 0.3f, 0.03f, 0.15f));
        // The snap of the teeth, laid over the start of the growl.
        Synth.Mix(b, 0.04f, 0.05f, t => rng.Noise() * Synth.Decay(t, 0.006f) + 0.6f * Synth.Sine(t * 3400f) * Synth.Decay(t, 0.01f));
        Synth.LowPass(b, 4000f);
        Fade(b, 0.04f);
        Synth.Normalize(b, 0.85f);
        return b;
    }

    private static float[] RenderExplosion(float length)
    {
        var rng = new Synth(14);
        var b = Synth.Buffer(length);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            b[i] = rng.Noise() * Synth.Pluck(t, 0.003f, 0.45f);
        }
        // The blast darkens from 4150 Hz toward 150 Hz and is at about 1620 Hz after 0.18 s.
        Synth.LowPass(b, t => 150f + 4000f * Synth.Decay(t, 0.18f));
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // The deep boom is added after the filter, so the closing cutoff does not weaken it.
            b[i] += 1.2f * Synth.Sine(Synth.SweepPhase(t, 70f, 28f, 0.8f)) * Synth.Pluck(t, 0.004f, 0.35f);
        }
        for (var k = 0; k < 20; k++)
        {
            // Debris falls between 0.2 and 1.4 s, well inside the 1.9 s clip, so nothing wraps
            // onto the blast.
            var at = 0.2f + rng.Chance() * 1.2f;
            var level = 0.15f * rng.Chance();
            Synth.Mix(b, at, 0.03f, t => rng.Noise() * level * Synth.Decay(t, 0.006f));
        }
        Fade(b, 0.2f);
        Synth.Normalize(b, 0.95f);
        return b;
    }

    private static float[] RenderClick(float length)
    {
        var rng = new Synth(15);
        var b = Synth.Buffer(length);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            b[i] = Synth.Sine(t * 1800f) * Synth.Decay(t, 0.008f) + 0.4f * rng.Noise() * Synth.Decay(t, 0.0015f);
        }
        Fade(b, 0.01f);
        Synth.Normalize(b, 0.7f);
        return b;
    }

    // ======================================================================== music (8-second loops, four bars of 120 beats a minute)

    private const float Bar = 2f;
    private const float Beat = 0.5f;
    /// <summary>
    /// The themes count their own steps (4 bars, 16 beats, 32 eighths, 8 seconds), so changing this
    /// length means changing those loops too.
    /// </summary>
    private const float LoopLength = 4 * Bar;

    private static float[] MenuTheme(float length)
    {
        var b = Synth.Buffer(length);
        // A minor, F, C, G: a calm pad with a plucked arpeggio over it.
        int[][] chords = [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]];
        for (var bar = 0; bar < 4; bar++)
        {
            foreach (var n in chords[bar])
            {
                var f = Synth.Note(n - 24);
                // Each chord rings 0.6 s into the next bar, fading while the next one rises. The
                // last chord wraps round to the start of the buffer, so the repeat begins under
                // its tail.
                Synth.Mix(b, bar * Bar, Bar + 0.6f, t => 0.16f * (Synth.Triangle(t * f) + 0.3f * Synth.Sine(t * f * 2.003f)) * Synth.Swell(t, Bar + 0.6f, 0.5f, 0.8f));
            }
            for (var step = 0; step < 8; step++)
            {
                // Steps cycle through the three chord notes, and the second half of the bar is an
                // octave higher. For the first chord, 0 3 7, this gives -12 -9 -5 -12 3 7 0 3.
                var n = chords[bar][step % 3] + (step >= 4 ? 12 : 0) - 12;
                var f = Synth.Note(n);
                Synth.Mix(b, bar * Bar + step * 0.25f, 0.6f, t => 0.18f * Synth.Triangle(t * f) * Synth.Pluck(t, 0.004f, 0.18f));
            }
        }
        // The plain LowPass starts from silence and would break the seam; this one starts from the
        // state the end of the loop leaves behind.
        Synth.LowPassLoop(b, 3500f);
        Synth.Normalize(b, 0.5f);
        return b;
    }

    private static float[] DayTheme(float length)
    {
        var rng = new Synth(21);
        var b = Synth.Buffer(length);
        int[] roots = [3, -2, 0, -4]; // C, G, A minor, F
        for (var beat = 0; beat < 16; beat++)
        {
            var at = beat * Beat;
            Synth.Mix(b, at, 0.25f, t => 0.9f * Synth.Sine(Synth.SweepPhase(t, 130f, 45f, 0.06f)) * Synth.Decay(t, 0.09f));
            // The backbeat: noise and a 190 Hz body on the second and fourth beat of each bar.
            if (beat % 2 == 1)
            {
                Synth.Mix(b, at, 0.2f, t => 0.35f * (rng.Noise() * Synth.Decay(t, 0.06f) + 0.5f * Synth.Sine(t * 190f) * Synth.Decay(t, 0.04f)));
            }
        }
        for (var eighth = 0; eighth < 32; eighth++)
        {
            var at = eighth * Beat / 2f;
            // The off-beat ticks are the louder ones. The lambda captures the loop variable, which
            // is fine because Mix runs it before returning.
            Synth.Mix(b, at, 0.05f, t => 0.12f * rng.Noise() * Synth.Decay(t, 0.01f) * (eighth % 2 == 1 ? 1f : 0.6f));
            var root = roots[eighth / 8];
            // The root changes every eight eighths, once a bar, and every fourth eighth jumps up a
            // fifth. In the first bar that is 3 - 36 = -33, about 65 Hz, and -26, 98 Hz.
            var f = Synth.Note(root - 36 + (eighth % 4 == 3 ? 7 : 0));
            Synth.Mix(b, at, 0.24f, t => 0.35f * Synth.Square(t * f, 2.5f) * Synth.Pluck(t, 0.005f, 0.12f));
        }
        // A short bright hook in the upper voice.
        int[] hook = [15, 19, 22, 19, 14, 17, 19, 22, 12, 15, 19, 15, 8, 12, 15, 17];
        // One note per beat, so the hook needs exactly 16 entries to fill the loop; a seventeenth
        // would wrap onto the first.
        for (var k = 0; k < hook.Length; k++)
        {
            var f = Synth.Note(hook[k] - 12);
            Synth.Mix(b, k * Beat, 0.45f, t => 0.16f * (Synth.Triangle(t * f) + 0.3f * Synth.Saw(t * f)) * Synth.Pluck(t, 0.01f, 0.2f));
        }
        Synth.LowPassLoop(b, 6000f);
        Synth.Normalize(b, 0.5f);
        return b;
    }

    private static float[] NightTheme(float length)
    {
        var rng = new Synth(31);
        var b = Synth.Buffer(length);
        // A low drone on D that breathes over the whole loop (its LFO fits the loop exactly).
        var drone = Synth.Note(-31);
        // The swell makes two full cycles per loop, 4 s each, and moves the level between 0.2 and
        // 1 times the drone's gain.
        Synth.Mix(b, 0f, LoopLength, t => 0.22f * (Synth.Saw(t * drone) + 0.6f * Synth.Saw(t * drone * 1.498f)) * (0.6f + 0.4f * Synth.Sine(t / LoopLength * 2f)));
        // A heartbeat, lub-dub once a second.
        for (var s = 0; s < 8; s++)
        {
            foreach (var (offset, level) in new[] { (0f, 1f), (0.22f, 0.7f) })
            {
                Synth.Mix(b, s + offset, 0.3f, t => level * 0.8f * Synth.Sine(Synth.SweepPhase(t, 70f, 42f, 0.08f)) * Synth.Decay(t, 0.07f));
            }
        }
        // Sparse bells, slightly out of tune, as far off as the dark.
        int[] bells = [5, 8, 0, 3, 5, 12];
        for (var k = 0; k < bells.Length; k++)
        {
            // The random delay of up to 0.4 s keeps the bells off a strict grid. The last starts
            // at 6.5 s or later and rings for 2 s, so its tail wraps into the start of the loop.
            var at = k * 1.3f + 0.4f * rng.Chance();
            var f = Synth.Note(bells[k] - 7);
            Synth.Mix(b, at, 2f, t => 0.12f * (Synth.Sine(t * f) + 0.4f * Synth.Sine(t * f * 2.76f) * Synth.Decay(t, 0.3f)) * Synth.Pluck(t, 0.003f, 0.7f));
        }
        Synth.LowPassLoop(b, 2500f);
        Synth.Normalize(b, 0.5f);
        return b;
    }

    /// <summary>Fades the last <paramref name="seconds"/> out, so a one-shot never ends on a click.</summary>
    private static void Fade(float[] b, float seconds)
    {
        // The clamp keeps a fade longer than the clip inside the buffer. With n = 4 the last four
        // samples are scaled by 0.75, 0.5, 0.25 and 0, and with n = 0 the loop does not run.
        var n = Math.Min(b.Length, Synth.Samples(seconds));
        for (var i = 0; i < n; i++)
        {
            b[b.Length - 1 - i] *= i / (float)n;
        }
    }
}
