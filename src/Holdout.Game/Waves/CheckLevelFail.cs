using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Waves;

/// <summary>Watches for defeat: once a fighter has been bought, the first frame with none left loses the level.</summary>
public sealed class CheckLevelFail : Component
{
    private bool gameLose;

    protected override void Start() => gameLose = false;

    protected override void Update() => CheckForLevelFail();

    public void CheckForLevelFail()
    {
        if (FindWithTag("Player") is null && GameManager.Instance.isPlayerMade && !gameLose)
        {
            gameLose = true;
            GamePlayScript.Static?.ZeroAlphaImage?.SetActive(true);
            Invoke(nameof(GameLose), 1f);
        }
    }

    private void GameLose() => GamePlayScript.Static?.LevelFail();
}
