using System.Numerics;

namespace Holdout.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>How far through its life, 0 to 1.</summary>
    public readonly float Life => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>A number of particles let out at a time into a play.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Particles simulated in game time: emitted at a rate and in bursts from a cone along the object's
/// forward axis, moving with gravity, changing size and colour over their life. Drawn by the host.
/// </summary>
public sealed class ParticleSystem : Component, IRosterMember
{
    int IRosterMember.RosterSlot { get; set; } = -1;

    private readonly List<Particle> particles = [];
    private float playTime;
    private float emitDebt;
    private int nextBurst;

    public bool PlayOnAwake { get; set; } = true;
    public bool Loop { get; set; } = true;

    /// <summary>Seconds of one play; a looping system starts again after it.</summary>
    public float Duration { get; set; } = 5f;

    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 3f;

    /// <summary>The speed is picked between StartSpeed times (1 - this) and StartSpeed.</summary>
    public float SpeedSpread { get; set; } = 0.3f;

    public float StartSize { get; set; } = 0.2f;

    /// <summary>Size at the end of a particle's life, as a fraction of its start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }

    public float RateOverTime { get; set; } = 10f;

    /// <summary>Half-angle in degrees of the cone particles leave in; 180 sends them every way.</summary>
    public float ConeAngle { get; set; } = 25f;

    public int MaxParticles { get; set; } = 500;
    public List<ParticleBurst> Bursts { get; } = [];
    public ParticleLook Renderer { get; } = new();

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or with particles still alive.</summary>
    public bool IsAlive => IsPlaying || particles.Count > 0;

    public int ParticleCount => particles.Count;
    public IReadOnlyList<Particle> Particles => particles;

    protected internal override void OnEnable()
    {
        World.Rendering.Particles.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => World.Rendering.Particles.Remove(this);

    public void Play()
    {
        IsPlaying = true;
        playTime = 0f;
        emitDebt = 0f;
        nextBurst = 0;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => particles.Clear();

    public void Emit(int count)
    {
        for (var i = 0; i < count && particles.Count < MaxParticles; i++)
        {
            particles.Add(NewParticle());
        }
    }

    protected internal override void Update() => Simulate(Time.Delta);

    /// <summary>Advances the particles and the emitter by <paramref name="dt"/> game seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        var g = new Vector3(0f, -9.81f * GravityModifier, 0f);
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!IsPlaying)
        {
            return;
        }
        playTime += dt;
        emitDebt += RateOverTime * dt;
        // A hair of tolerance so 10 per second over 50 steps of 0.02 s gives exactly 10.
        var whole = (int)(emitDebt + 1e-4f);
        emitDebt = MathF.Max(0f, emitDebt - whole);
        Emit(whole);
        EmitDueBursts();
        if (playTime >= Duration)
        {
            if (Loop)
            {
                playTime -= Duration;
                nextBurst = 0;
                EmitDueBursts();
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void EmitDueBursts()
    {
        if (nextBurst >= Bursts.Count)
        {
            return;
        }
        // Bursts are nearly always listed in time order: walk them as they stand, and sort (stably,
        // so equal times keep their listed order) only when they are not.
        var ordered = InTimeOrder(Bursts) ? Bursts : [.. Bursts.OrderBy(b => b.Time)];
        while (nextBurst < ordered.Count && ordered[nextBurst].Time <= playTime + 1e-6f)
        {
            Emit(ordered[nextBurst].Count);
            nextBurst++;
        }
    }

    private static bool InTimeOrder(List<ParticleBurst> bursts)
    {
        for (var i = 1; i < bursts.Count; i++)
        {
            // The comparer the sort uses, so a NaN time counts as out of order just as it sorts.
            if (bursts[i - 1].Time.CompareTo(bursts[i].Time) > 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The colour and size of a particle as drawn now.</summary>
    public (Color Color, float Size) Look(in Particle p)
    {
        var t = p.Life;
        var c = Color.Lerp(StartColor, EndColor, t);
        return (c, p.Size * (1f + (EndSizeFactor - 1f) * t));
    }

    private Particle NewParticle()
    {
        var rot = Transform.Rotation;
        var angle = Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad;
        // Uniform over the spherical cap of the cone.
        var cos = 1f - Random.Value * (1f - MathF.Cos(angle));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = Random.Value * MathF.Tau;
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var speed = StartSpeed * (1f - SpeedSpread * Random.Value);
        return new Particle
        {
            Position = Transform.Position,
            Velocity = Vector3.Transform(local, rot) * speed,
            Lifetime = StartLifetime,
            Size = StartSize,
            Color = StartColor,
        };
    }
}
