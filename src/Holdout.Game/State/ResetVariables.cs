using Holdout.Platform;

namespace Holdout.Game.State;

/// <summary>
/// Puts the level's part of the game state back to its starting values when a level scene is
/// entered. It runs in the creation step, so the first-frame steps of the spawner and the level
/// controller write over these values, never the reverse.
/// </summary>
public sealed class ResetVariables : Component
{
    protected override void OnCreate()
    {
        var gm = GameManager.Instance;
        gm.gameover = false;
        gm.win = false;
        gm.isPlayerMade = false;
        gm.isRingSelected = false;
        gm.isHaveSupplyBoxTrigger = false;
        gm.TotalZombiesInWave = 0;
        gm.CurrentWaveNumber = 1;
        gm.MaxWaves = 0;
        gm.CountFighters = 0;
    }
}
