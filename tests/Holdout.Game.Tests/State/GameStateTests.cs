/*
 * Checks the life of the shared GameManager record: zeros at first, a reset when a level loads,
 * and a rating count that lasts for one run of the game. The tests write to GameManager.Instance,
 * load a small scene holding ResetVariables and read the record back after a frame or two. The
 * record is reached statically, so it is the TestGame built for each test that gives it a clean
 * start.
 */
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.State;

public class GameStateTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    private const float Frame = TestGame.Frame;

    [Fact]
    public void The_first_access_yields_a_record_of_zeros_and_falses()
    {
        var gm = GameManager.Instance;
        Assert.Same(gm, GameManager.Instance);
        Assert.False(gm.gameover || gm.win || gm.isPlayerMade || gm.isRingSelected || gm.isHaveSupplyBoxTrigger);
        Assert.Equal(0, gm.CurrentWaveNumber);
        Assert.Equal(0, gm.TotalZombiesInWave + gm.MaxWaves + gm.CountFighters + gm.CountForRateUs);
    }

    [Fact]
    public void Entering_a_level_after_a_lost_level_resets_the_level_but_keeps_the_rating_count()
    {
        // The reference is taken before the load and read after it, so the reset must clear this
        // same object and not put a new one in its place.
        var gm = GameManager.Instance;
        gm.gameover = true;
        gm.win = true;
        gm.isPlayerMade = true;
        gm.isRingSelected = true;
        gm.isHaveSupplyBoxTrigger = true;
        gm.TotalZombiesInWave = 7;
        gm.CurrentWaveNumber = 3;
        gm.MaxWaves = 4;
        gm.CountFighters = 2;
        gm.CountForRateUs = 2;

        TestGame.AddScene(World, "level", w => w.CreateObject("reset").AddComponent<ResetVariables>());
        World.Scenes.Load("level");
        World.Step(Frame);

        Assert.False(gm.gameover || gm.win || gm.isPlayerMade || gm.isRingSelected || gm.isHaveSupplyBoxTrigger);
        // The wave number goes back to 1, not to 0 as in a record that was never reset.
        Assert.Equal((0, 1, 0, 0), (gm.TotalZombiesInWave, gm.CurrentWaveNumber, gm.MaxWaves, gm.CountFighters));
        Assert.Equal(2, gm.CountForRateUs);
    }

    [Fact]
    public void The_reset_runs_before_any_first_frame_step_so_those_steps_write_over_it()
    {
        TestGame.AddScene(World, "level", w =>
        {
            // The spawner-like component comes first in the scene, the reset last: order must not matter.
            w.CreateObject("spawner").AddComponent<WritesWaveCountAtStart>();
            w.CreateObject("reset").AddComponent<ResetVariables>();
        });
        World.Scenes.Load("level");
        World.Run(2);
        Assert.Equal(12, GameManager.Instance.TotalZombiesInWave);
    }

    /// <summary>
    /// Writes 12 in its first-frame step. Were the reset to run after that step, the test would
    /// read 0.
    /// </summary>
    private sealed class WritesWaveCountAtStart : Component
    {
        protected override void Start() => GameManager.Instance.TotalZombiesInWave = 12;
    }

    [Fact]
    public void The_rating_count_survives_scene_loads_but_not_a_new_run_of_the_game()
    {
        GameManager.Instance.CountForRateUs = 2;
        TestGame.AddScene(World, "level", w => w.CreateObject("reset").AddComponent<ResetVariables>());
        World.Scenes.Load("level");
        World.Run(2);
        World.Scenes.Load("level");
        World.Run(2);
        Assert.Equal(2, GameManager.Instance.CountForRateUs);

        // Building another TestGame counts as a new run, even while the first one is still alive.
        using var nextRun = new TestGame();
        Assert.Equal(0, GameManager.Instance.CountForRateUs);
    }

    public void Dispose() => game.Dispose();
}
