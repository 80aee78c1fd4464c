using Holdout.Game.Content;
using Holdout.Game.State;
using Holdout.Platform;
using Holdout.Game.Screens;

namespace Holdout.Game.Waves;

/// <summary>
/// Turns the level scene into the chosen level: switches on its layout, sets the waves the HUD
/// announces and fades the screen in; holds the level-wide markers and the supply-box template.
/// </summary>
public sealed class Game_Controller : Component
{
    public static Game_Controller? Static;

    public SceneObject?[] LPlay = [];
    public SceneObject? player;
    public SceneObject? whiteRing;
    public SceneObject? orangeRing;
    public ObjectTemplate? supplyBox;

    protected override void OnCreate()
    {
        Static = this;
        LevelActivation();
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    protected override void Start()
    {
        SetMaxWaves();
        FadeScript.Static?.FadeOut();
    }

    /// <summary>
    /// Switches on the layout of "levelConditions". A hand-edited value outside 1..10 picks the nearest
    /// level rather than failing on the layout list.
    /// </summary>
    public void LevelActivation()
    {
        if (LPlay.Length == 0)
        {
            return;
        }
        var index = Math.Clamp(_ProgressStore.GetCurrentLevelNumber() - 1, 0, LPlay.Length - 1);
        LPlay[index]?.SetActive(true);
    }

    /// <summary>The wave total of the level that plays: a hand-edited level number counts the nearest level's waves, as it plays its layout.</summary>
    public void SetMaxWaves()
    {
        var level = Math.Clamp(_ProgressStore.GetCurrentLevelNumber(), 1, LevelFile.WaveTotals.Count);
        GameManager.Instance.MaxWaves = LevelFile.WaveTotals[level - 1];
    }
}
