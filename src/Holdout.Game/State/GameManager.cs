using Holdout.Platform;

namespace Holdout.Game.State;

/// <summary>
/// The run-wide record of the level in progress. Created on first use, kept for the life of the
/// running world across every scene load, and never saved: progress that outlives a launch lives in
/// <see cref="_ProgressStore"/>. A new world is a new run of the game and starts a fresh record.
/// </summary>
public sealed class GameManager
{
    private static GameManager? instance;
    private readonly World? run;

    private GameManager(World? run) => this.run = run;

    /// <summary>The one record of the running world, made on the first call in that world.</summary>
    public static GameManager Instance
    {
        get
        {
            var world = World.Current;
            if (instance is null || instance.run != world)
            {
                instance = new GameManager(world);
            }
            return instance;
        }
    }

    /// <summary>The level is lost.</summary>
    public bool gameover;

    /// <summary>The level is won.</summary>
    public bool win;

    /// <summary>Wins counted towards the next rate-the-game prompt; untouched by the level reset.</summary>
    public int CountForRateUs;

    /// <summary>Zombies of the current wave still to be killed, as the HUD shows them.</summary>
    public int TotalZombiesInWave;

    /// <summary>The running wave, counted from 1.</summary>
    public int CurrentWaveNumber;

    /// <summary>How many waves the HUD announces for the level.</summary>
    public int MaxWaves;

    /// <summary>Fighters standing on the field.</summary>
    public int CountFighters;

    /// <summary>At least one fighter has been bought in this level.</summary>
    public bool isPlayerMade;

    /// <summary>A placement ring has been touched in this level.</summary>
    public bool isRingSelected;

    /// <summary>A fighter has picked up the supply box now on the field.</summary>
    public bool isHaveSupplyBoxTrigger;
}
