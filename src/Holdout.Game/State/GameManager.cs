namespace Holdout.Game.State;

/// <summary>
/// The run-wide record of the level in progress. Created on first use, kept for the life of the
/// process across every scene load, and never saved: progress that outlives a launch lives in
/// <see cref="_ProgressStore"/>.
/// </summary>
public sealed class GameManager
{
    private static GameManager? instance;

    private GameManager()
    {
    }

    /// <summary>The one record, made on the first call.</summary>
    public static GameManager Instance => instance ??= new GameManager();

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

    /// <summary>Forgets the record, as a new launch of the game would (tests only).</summary>
    internal static void DropForNewRun() => instance = null;
}
