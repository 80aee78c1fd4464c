/*
 * Exercises particles, trails, the flame with its beam, and the choice of a scene's look, all
 * without drawing anything. Each effect is a component in a fresh world. It is set up through the
 * AddComponent callback where its settings matter from the start, then time is played in short
 * frames and its public counts and values are read. The checks on elapsed time sit a little before
 * or after the moment of interest, so rounding in the summed frame lengths does not decide them.
 * The fog check at the end needs no world and tests a plain formula.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Effects;

public class ParticleTests
{
    [Fact]
    public void A_burst_comes_out_when_played_and_the_rate_adds_particles_per_second_of_game_time()
    {
        using var world = TestWorld.Create();
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>(p =>
        {
            // The callback's settings count from the beginning: with this off, the system stays
            // empty until Play is called.
            p.PlayOnAwake = false;
            p.RateOverTime = 10f;
            // Longer than the whole test, so no particle dies and the count is simply everything
            // let out so far.
            p.StartLifetime = 100f;
            p.Bursts.Add(new ParticleBurst(0f, 25));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        Assert.Equal(25, ps.ParticleCount);

        world.RunFor(1f, 0.02f);
        // 25 at the start, 5 from the burst at 0.5 s, and 10 from one second at a rate of 10.
        Assert.Equal(25 + 5 + 10, ps.ParticleCount);

        world.Time.Scale = 0f;
        world.Run(30);
        Assert.Equal(40, ps.ParticleCount);
    }

    /// <summary>
    /// The early burst stands first, in the middle and last, so a system that expected its bursts
    /// sorted by time would fail at least one row.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.5f, 0.5f })]
    [InlineData(new[] { 0.5f, 0f, 0.5f })]
    [InlineData(new[] { 0.5f, 0.5f, 0f })]
    public void Bursts_come_out_at_their_times_however_they_are_listed_and_again_each_loop(float[] times)
    {
        using var world = TestWorld.Create();
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.RateOverTime = 0f;
            p.StartLifetime = 100f;
            p.Duration = 1f;
            // Sizes tell the bursts apart: 1, 10 and 100 particles.
            for (var i = 0; i < times.Length; i++)
            {
                p.Bursts.Add(new ParticleBurst(times[i], (int)Math.Pow(10, i)));
            }
        });
        // The particles due by time t within one loop. With times 0.5, 0, 0.5 only the second
        // burst is due at 0, so At(0) is 10.
        int At(float t) => times.Select((x, i) => x <= t ? (int)Math.Pow(10, i) : 0).Sum();

        ps.Play();
        Assert.Equal(At(0f), ps.ParticleCount);
        world.RunFor(0.4f, 0.02f);
        Assert.Equal(At(0f), ps.ParticleCount);
        world.RunFor(0.2f, 0.02f);
        // 0.6 s have passed, so all three bursts are out: 1 + 10 + 100.
        Assert.Equal(111, ps.ParticleCount);
        // The loop starts again at 1 s and lets out the bursts at 0 once more.
        world.RunFor(0.5f, 0.02f);
        Assert.Equal(111 + At(0f), ps.ParticleCount);
        world.RunFor(0.5f, 0.02f);
        // At 1.6 s the second loop has passed its own 0.5 s mark, so every burst has come out
        // twice.
        Assert.Equal(222, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_play_that_does_not_loop_ends_after_its_duration()
    {
        using var world = TestWorld.Create();
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>(p =>
        {
            p.Loop = false;
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.StartLifetime = 0.3f;
            p.Bursts.Add(new ParticleBurst(0f, 8));
        });
        // Nothing here turns PlayOnAwake off or calls Play, yet the burst at 0 is already out when
        // AddComponent returns.
        Assert.Equal(8, ps.ParticleCount);
        world.RunFor(0.2f, 0.02f);
        Assert.Equal(8, ps.ParticleCount);
        world.RunFor(0.2f, 0.02f);
        Assert.Equal(0, ps.ParticleCount);
        world.RunFor(0.2f, 0.02f);
        // 0.6 s have passed, beyond the duration of 0.5 s. The particles were gone by 0.4 s, so
        // neither playing nor leftovers keep the system alive.
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_colour_and_size_follow_their_life()
    {
        using var world = TestWorld.Create();
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 2f;
            p.StartSize = 1f;
            p.EndSizeFactor = 0f;
            p.StartColor = Color.White;
            p.EndColor = Color.Black;
        });
        ps.Emit(1);
        ps.Simulate(1f);
        var p = ps.Particles[0];
        // A drop of about 9.81 fits one step of a full second in which the speed changes before
        // the position: -9.81 times 1 s. Many smaller steps would end nearer to half of that.
        Assert.InRange(p.Position.Y, -9.82f, -9.8f);
        var (color, size) = ps.Look(p);
        // At an age of 1 s out of 2 the particle is halfway: size from 1 to 0 gives 0.5, and white
        // to black gives 0.5 in red.
        Assert.Equal(0.5f, size, 4);
        Assert.Equal(0.5f, color.R, 4);
    }

    [Fact]
    public void Emission_never_goes_past_the_particle_limit()
    {
        using var world = TestWorld.Create();
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.MaxParticles = 50;
            p.StartLifetime = 10f;
        });
        ps.Emit(500);
        // The request for 500 is cut to the limit without an exception, and the 50 that fit are
        // still made.
        Assert.Equal(50, ps.ParticleCount);
    }
}

public class TrailTests
{
    [Fact]
    public void A_trail_lays_points_as_its_object_moves_and_drops_them_after_their_lifetime()
    {
        using var world = TestWorld.Create();
        var o = world.CreateObject("bolt");
        var trail = o.AddComponent<TrailRenderer>(t =>
        {
            t.Lifetime = 0.1f;
            t.MinVertexDistance = 0.5f;
        });
        world.Step(0.02f);
        Assert.Single(trail.Points);

        o.Transform.Position = new Vector3(0.2f, 0, 0);
        world.Step(0.02f);
        // The object is 0.2 from its last point, less than the minimum of 0.5, so no point is
        // added.
        Assert.Single(trail.Points);

        o.Transform.Position = new Vector3(1f, 0, 0);
        world.Step(0.02f);
        // Now 1 unit from that first point, which at about 0.04 s old is still within its lifetime
        // of 0.1 s.
        Assert.Equal(2, trail.Points.Count);

        // Without this the trail could go on laying points and the list need not become empty.
        trail.Emitting = false;
        world.RunFor(0.2f, 0.02f);
        Assert.Empty(trail.Points);
    }
}

public class FlameTests
{
    [Fact]
    public void The_flame_fades_in_and_out_with_its_visible_flag_in_game_time()
    {
        using var world = TestWorld.Create();
        var flame = world.CreateObject("flame").AddComponent<FlameEffect>(f =>
        {
            f.FadeInTime = 0.2f;
            f.FadeOutTime = 1f;
        });
        world.RunFor(0.1f, 0.02f);
        // 0.1 s of a 0.2 s fade in is half strength; by the next check, at 0.3 s, it has to stop
        // at exactly 1.
        Assert.Equal(0.5f, flame.Strength, 3);
        world.RunFor(0.2f, 0.02f);
        Assert.Equal(1f, flame.Strength);

        flame.Visible = false;
        world.RunFor(0.5f, 0.02f);
        Assert.Equal(0.5f, flame.Strength, 3);
        world.RunFor(0.6f, 0.02f);
        // 1.1 s of a 1 s fade out have passed, so the strength must stop at 0 and not go below.
        Assert.Equal(0f, flame.Strength);
    }

    [Fact]
    public void The_beam_casts_along_its_forward_axis_for_the_travel_distance_plus_one_on_every_frame_but_the_first()
    {
        using var world = TestWorld.Create();
        // Turned +90 degrees about Y, the beam runs along +X, 7 units: to the zombie, short of the one beyond.
        var target = world.CreateObject("zombie");
        target.Layer = 9;
        target.Transform.Position = new Vector3(7.5f, 2, 3);
        target.AddComponent(new SphereCollider { Radius = 0.5f });
        var beyond = world.CreateObject("beyond reach");
        beyond.Layer = 9;
        beyond.Transform.Position = new Vector3(8.5f, 2, 3);
        // Starts at x = 8.1, while a beam from x = 1 with a length of 6 + 1 ends at x = 8. It is
        // on the right layer, so only the distance keeps it out.
        beyond.AddComponent(new SphereCollider { Radius = 0.4f });
        var other = world.CreateObject("other layer");
        other.Transform.Position = new Vector3(3, 2, 3);
        // Stands right in the path, nearer than the zombie. Its layer is left alone, so only the
        // mask keeps it from being hit first.
        other.AddComponent(new SphereCollider { Radius = 0.5f });
        var o = world.CreateObject("flame");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        o.AddComponent<FlameEffect>(f =>
        {
            f.TravelDistance = 6f;
            f.LayerMask = 1 << 9;
        });
        var beam = o.AddComponent<FlameBeam>();
        var hits = new List<SceneObject>();
        beam.Hit += h => hits.Add(h.Object);

        world.Step(0.02f);
        Assert.Equal(0, beam.CastCount);
        world.Run(3, 0.02f);
        Assert.Equal(3, beam.CastCount);
        Assert.Equal([target, target, target], hits);

        // Switched off and on again, it skips one frame once more.
        o.SetActive(false);
        o.SetActive(true);
        world.Step(0.02f);
        Assert.Equal(3, beam.CastCount);
        target.SetActive(false);
        world.Step(0.02f);
        // The beam casts again in this frame, but with the zombie inactive nothing is left in
        // reach, so Hit is not raised.
        Assert.Equal(3, hits.Count);
    }

    [Fact]
    public void A_beam_with_nothing_in_reach_hits_nothing()
    {
        using var world = TestWorld.Create();
        var beam = world.CreateObject("flame").AddComponent<FlameBeam>();
        var hit = false;
        beam.Hit += _ => hit = true;
        world.Run(5);
        Assert.False(hit);
        // Casts are counted whether or not they hit: five frames less the first one.
        Assert.Equal(4, beam.CastCount);
    }
}

public class SceneLookTests
{
    [Fact]
    public void A_scene_built_in_the_background_keeps_its_look_to_itself_until_it_runs()
    {
        using var world = TestWorld.Create();
        world.AddScene("day", w => w.CreateObject("look").AddComponent<SceneLook>().Look = RenderEnvironment.DayLook());
        world.Scenes.Register("night", Night);
        world.Scenes.Load("day");
        world.Step(0.02f);
        Assert.False(SceneLook.Of(world).Night);

        var load = world.Scenes.LoadInBackground("night")!;
        world.Step(0.02f);
        Assert.False(load.IsDone);
        // The night scene is still loading, so the look of the running day scene has to hold.
        Assert.False(SceneLook.Of(world).Night);
        world.Run(3, 0.02f);
        Assert.True(load.IsDone);
        Assert.True(SceneLook.Of(world).Night);

        static IEnumerable<float> Night(World w)
        {
            // Made before the first yield, so this look can exist while the rest of the scene is
            // still being built. That is the stretch in which it must not show.
            w.CreateObject("look").AddComponent<SceneLook>().Look = RenderEnvironment.NightLook();
            yield return 0.5f;
            w.CreateObject("more");
            yield return 1f;
        }
    }

    [Fact]
    public void A_look_switched_off_gives_way_to_the_worlds_and_comes_back_when_switched_on()
    {
        using var world = TestWorld.Create();
        // Set to the opposite of the look below, so the flag tells which of the two is in use.
        world.Environment.Night = false;
        var look = world.CreateObject("look").AddComponent<SceneLook>();
        look.Look = RenderEnvironment.NightLook();
        world.Step(0.02f);
        Assert.True(SceneLook.Of(world).Night);
        look.Enabled = false;
        // No frame is played between the switches and the checks, so each change must take effect
        // at once.
        Assert.False(SceneLook.Of(world).Night);
        look.Enabled = true;
        Assert.True(SceneLook.Of(world).Night);
        look.SceneObject.SetActive(false);
        Assert.False(SceneLook.Of(world).Night);
        look.SceneObject.SetActive(true);
        Assert.True(SceneLook.Of(world).Night);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(50f, 0.53575f)]
    public void Fog_keeps_less_of_a_surfaces_colour_with_distance(float distance, float keep) =>
        Assert.Equal(keep, new RenderEnvironment { FogDensity = 0.0158f }.FogKeep(distance), 3);
}
