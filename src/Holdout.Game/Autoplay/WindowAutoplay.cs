using System.Numerics;
using Holdout.Game.Defenders;
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Autoplay;

/// <summary>
/// The built-in player in the window, for whoever watches: the same taps as the headless run, one
/// input frame per drawn frame, and the speed button pressed again whenever the game falls back to
/// 1x (every purchase closes the shop at normal speed). A few seconds after the level's end it
/// prints the outcome line and closes the game; <see cref="ExitCode"/> is 1 if the level was lost
/// or any error was logged.
/// </summary>
public sealed class WindowAutoplay
{
    /// <summary>Real seconds the end panel stays before the game closes.</summary>
    public const float EndSeconds = 4f;

    private readonly World world;
    private readonly int level;
    private readonly ulong seed;
    private readonly int speedButton;
    private readonly float speed;
    private readonly TextWriter output;
    private readonly Queue<(Vector2 At, bool Down)> frames = new();
    private readonly AutoPlayer player;
    private readonly Taps taps;
    private double? endedAt;

    /// <param name="speed">1, 1.5 or 2: the game speed the player keeps.</param>
    public WindowAutoplay(World world, int level, ulong seed, float speed, TextWriter output)
    {
        this.world = world;
        this.level = level;
        this.seed = seed;
        this.output = output;
        (speedButton, this.speed) = speed switch
        {
            >= 2f => (3, 2f),
            >= 1.5f => (2, 1.5f),
            _ => (1, 1f),
        };
        var input = new ScriptedInput(world, world.Input.ScreenWidth, world.Input.ScreenHeight)
        {
            FrameSink = (at, down) => frames.Enqueue((at, down)),
        };
        player = new AutoPlayer(world, input);
        taps = new Taps(world, input);
        Scenes.GameScenes.Register(world);
        HeadlessRun.Reach(world, level);
    }

    public int ExitCode { get; private set; }

    /// <summary>Called before every frame: plays the next input frame over the window's own.</summary>
    public void BeforeFrame(World w)
    {
        if (frames.Count == 0)
        {
            Plan();
        }
        if (frames.TryDequeue(out var f))
        {
            w.Input.SetMousePosition(f.At);
            w.Input.SetMouseButton(0, f.Down);
        }
    }

    private void Plan()
    {
        var gm = GameManager.Instance;
        if (gm.win || gm.gameover)
        {
            endedAt ??= world.Time.RealElapsedExact;
            if (world.Time.RealElapsedExact - endedAt >= EndSeconds && !world.App.QuitRequested)
            {
                Finish(gm);
            }
            return;
        }
        if (NeedsSpeed(gm) && GamePlayScript.Static?.speedBtns is { } buttons && speedButton < buttons.Length && taps.Ui(buttons[speedButton]))
        {
            return;
        }
        player.Step();
    }

    private bool NeedsSpeed(GameManager gm) =>
        !player.Busy && gm.isPlayerMade && world.Time.Scale > 0f && MathF.Abs(world.Time.Scale - speed) > 0.01f
        && AddFighter.Static?.fighterCanvas?.GetComponent<Canvas>() is not { Enabled: true } && !taps.Covered();

    private void Finish(GameManager gm)
    {
        var outcome = gm.win ? "won" : "lost";
        var result = new PlayResult(level, seed, outcome, gm.win ? gm.MaxWaves : Math.Max(0, gm.CurrentWaveNumber - 1),
            player.FightersBought, player.UpgradesBought, _ProgressStore.GetCurrentDollars(),
            world.Time.ElapsedExact, world.Time.RealElapsedExact, world.Log.ErrorCount);
        output.WriteLine(result.ToJson());
        ExitCode = gm.win && world.Log.ErrorCount == 0 ? 0 : 1;
        world.App.Quit();
    }
}
