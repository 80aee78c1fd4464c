/*
 * Tests how waves are started, spawned, cleared and won, on a level built in code with chosen wave
 * sizes, spawn rate and countdown. Level registers and loads that scene and returns its spawner; a
 * test then sets isPlayerMade to act as the first purchase and runs game time. Enemies are bare
 * objects with the Enemy tag, so tests count and kill them by tag. Progress is read from the
 * spawner and from the shared GameManager, and a small component in the scene reports the win.
 */
using System.Numerics;
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Tests.Waves;

public class WaveSpawnerTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    private const float Frame = TestGame.Frame;

    /// <summary>
    /// Has a tag and no behaviour, so a spawned enemy stays at its spawn point and its position
    /// tells which point made it.
    /// </summary>
    private readonly ObjectTemplate zombie = new("Zombie", o => o.Tag = "Enemy");
    private SceneObject cover = null!;
    private int wins;

    /// <summary>
    /// Each entry of counts is one wave of that many enemies. Spawn points stand 10 apart along X,
    /// so X / 10 gives a point's index.
    /// </summary>
    private WaveSpawner Level(int[] counts, int spawnPoints = 3, float rate = 2f, float between = 5f)
    {
        TestGame.AddScene(World, "level", w =>
        {
            w.CreateObject("reset").AddComponent<ResetVariables>();
            cover = w.CreateObject("ZeroAlphaImage");
            cover.SetActive(false);
            var ui = w.CreateObject("ui");
            ui.AddComponent<GamePlayScript>(g => g.ZeroAlphaImage = cover);
            ui.AddComponent(new WinCounter(() => wins++));
            var points = Enumerable.Range(0, spawnPoints).Select(i =>
            {
                var p = w.CreateObject($"spawn{i}");
                p.Transform.Position = new Vector3(i * 10, 0, 30);
                return p.Transform;
            }).ToArray();
            w.CreateObject("spawner").AddComponent<WaveSpawner>(s =>
            {
                s.spawnPoints = points;
                s.timeBetweenWaves = between;
                s.waves = counts.Select(c => new WaveSpawner.Wave { enemy = [zombie], count = c, rate = rate }).ToArray();
            });
        });
        World.Scenes.Load("level");
        // The spawner is looked up only after two frames, which give the scene time to be built.
        // The countdown may have begun by then, so the tests leave a margin around its end.
        World.Step(Frame);
        World.Step(Frame);
        return World.FindFirst<WaveSpawner>()!;
    }

    /// <summary>Counts wins by watching the outcome flag the win step sets.</summary>
    private sealed class WinCounter(Action won) : Component
    {
        /// <summary>
        /// The win flag stays set over many frames; this latch makes it count once.
        /// </summary>
        private bool seen;

        protected override void Update()
        {
            if (GameManager.Instance.win && !seen)
            {
                seen = true;
                won();
            }
        }
    }

    private int Enemies => World.FindAllWithTag("Enemy").Count;

    private void KillAll()
    {
        foreach (var e in World.FindAllWithTag("Enemy"))
        {
            World.Destroy(e);
        }
    }

    [Fact]
    public void Nothing_spawns_before_the_first_purchase_and_the_first_wave_starts_in_the_frame_of_the_purchase()
    {
        var spawner = Level([3, 3, 3]);
        Assert.Equal(3, GameManager.Instance.TotalZombiesInWave);
        World.RunFor(20f);
        Assert.Equal(0, Enemies);
        Assert.Equal(WaveSpawner.SpawnState.COUNTING, spawner.State);
        // The countdown has run out, but without a purchase the state stays COUNTING. That is why
        // the purchase below needs just one frame to bring the first enemy.
        Assert.True(spawner.WaveCountdown <= 0f);

        GameManager.Instance.isPlayerMade = true;
        World.Step(Frame);
        Assert.Equal(1, Enemies);
        Assert.Equal(WaveSpawner.SpawnState.SPAWNING, spawner.State);
    }

    [Fact]
    public void A_purchase_during_the_countdown_waits_for_the_countdown_to_run_out()
    {
        Level([2, 2, 2], between: 5f);
        GameManager.Instance.isPlayerMade = true;
        // 4.9 s and then 0.2 s put the 5 s countdown's end between the two checks.
        World.RunFor(4.9f);
        Assert.Equal(0, Enemies);
        World.RunFor(0.2f);
        Assert.Equal(1, Enemies);
    }

    [Fact]
    public void With_two_spawn_points_spawns_alternate_strictly_across_waves()
    {
        // The short countdown and high rate let all six enemies of a wave appear within the 1.2 s
        // run below.
        Level([6, 6, 6], spawnPoints: 2, rate: 10f, between: 0.1f);
        GameManager.Instance.isPlayerMade = true;
        var xs = new List<float>();
        for (var wave = 0; wave < 2; wave++)
        {
            World.RunFor(1.2f);
            xs.AddRange(World.FindAllWithTag("Enemy").Select(e => MathF.Round(e.Position.X / 10f)));
            KillAll();
            World.RunFor(1.5f);
        }
        Assert.Equal(12, xs.Count);
        // The comparison at i = 6 sets the last spawn of the first wave against the first of the
        // second, so the alternation must carry over between waves.
        for (var i = 1; i < xs.Count; i++)
        {
            Assert.NotEqual(xs[i - 1], xs[i]);
        }
    }

    [Fact]
    public void During_the_countdown_the_hud_counters_already_show_the_coming_wave()
    {
        Level([2, 5, 7], rate: 10f);
        GameManager.Instance.isPlayerMade = true;
        World.RunFor(5.5f);
        Assert.Equal(2, Enemies);
        KillAll();
        // Long enough for the cleared field to be noticed, yet well inside the next 5 s countdown,
        // so wave 2 and its 5 enemies are announced while none stands.
        World.RunFor(1.2f);
        Assert.Equal((2, 5), (GameManager.Instance.CurrentWaveNumber, GameManager.Instance.TotalZombiesInWave));
        Assert.Equal(0, Enemies);
    }

    [Fact]
    public void Enemies_killed_while_their_wave_still_spawns_do_not_end_it_early()
    {
        var spawner = Level([4, 4, 4], rate: 1f);
        GameManager.Instance.isPlayerMade = true;
        // Just past the 5 s countdown: part of the wave is out, and killing it leaves the field
        // empty with spawns still to come.
        World.RunFor(5.1f);
        KillAll();
        World.RunFor(2f);
        Assert.Equal(WaveSpawner.SpawnState.SPAWNING, spawner.State);
        Assert.Equal(1, GameManager.Instance.CurrentWaveNumber);
    }

    [Fact]
    public void Clearing_the_last_wave_covers_the_screen_at_once_and_wins_four_seconds_later()
    {
        var spawner = Level([1, 0, 1], rate: 10f, between: 1f);
        GameManager.Instance.isPlayerMade = true;
        World.RunFor(1.2f);
        KillAll();
        // The empty second wave is over at the first search that finds nothing.
        World.RunFor(4f);
        Assert.Equal(3, GameManager.Instance.CurrentWaveNumber);
        Assert.Equal(1, Enemies);
        KillAll();
        var t0 = World.Time.Elapsed;
        // The 3 s limit keeps a cover that never comes from hanging the test; the assertions after
        // the loop then fail.
        while (!cover.ActiveSelf && World.Time.Elapsed < t0 + 3f)
        {
            World.Step(Frame);
        }
        Assert.True(cover.ActiveSelf);
        Assert.InRange(World.Time.Elapsed - t0, 0f, 1.1f);
        var covered = World.Time.Elapsed;
        // 3.9 s and then 0.2 s put the win, due 4 s after the cover, between the two checks.
        World.RunFor(3.9f);
        Assert.Equal(0, wins);
        World.RunFor(0.2f);
        Assert.Equal(1, wins);
        Assert.Equal(3, GameManager.Instance.CurrentWaveNumber);
        Assert.True(World.Time.Elapsed - covered >= 4f);
        Assert.Equal(WaveSpawner.SpawnState.COUNTING, spawner.State);

        // Ten times the countdown: a spawner that began its waves again would have shown an enemy
        // by now.
        World.RunFor(10f);
        Assert.Equal(0, Enemies);
    }

    [Fact]
    public void Any_active_enemy_in_the_scene_keeps_the_wave_waiting()
    {
        var spawner = Level([1, 1, 1], rate: 10f);
        var stray = World.CreateObject("stray");
        stray.Tag = "Enemy";
        GameManager.Instance.isPlayerMade = true;
        World.RunFor(5.2f);
        // The stray was made first, so the last one listed is taken to be the spawned enemy, and
        // the stray alone holds the wave.
        World.Destroy(World.FindAllWithTag("Enemy").Last());
        World.RunFor(3f);
        Assert.Equal(WaveSpawner.SpawnState.WAITING, spawner.State);
        // Switched off and not destroyed: an inactive enemy must not hold the wave either.
        stray.SetActive(false);
        World.RunFor(1.1f);
        Assert.Equal(2, GameManager.Instance.CurrentWaveNumber);
    }

    [Fact]
    public void While_the_time_scale_is_zero_nothing_advances()
    {
        var spawner = Level([3, 3, 3]);
        GameManager.Instance.isPlayerMade = true;
        World.Time.Scale = 0f;
        var countdown = spawner.WaveCountdown;
        // Counted in frames, because game time stands still at scale zero.
        World.Run(600);
        Assert.Equal(0, Enemies);
        Assert.Equal(countdown, spawner.WaveCountdown);
    }

    [Fact]
    public void A_level_without_spawn_points_says_so_in_the_log()
    {
        Level([1, 1, 1], spawnPoints: 0);
        // This error is expected, so the test collects it from the watched log itself.
        Assert.Contains("No spawn points referenced.", LoggedErrors.Take(World));
    }

    public void Dispose() => game.Dispose();
}
