using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// The level's panels and the controls around play; here, the level-end steps: the outcome flags,
/// the win or failure panel, the unlocks and the freeze.
/// </summary>
public sealed class GamePlayScript : Component
{
    public static GamePlayScript? Static;

    /// <summary>Panels by slot: 0 pause, 1 failure, 2 win, 3 win of level 10, 4 unused, 5 rate prompt.</summary>
    public SceneObject?[] popups = new SceneObject?[6];

    /// <summary>Story panel per level, slot = level number - 1.</summary>
    public SceneObject?[] stories = [];

    public SceneObject? canvas;
    public SceneObject? loading;
    public SceneObject? ZeroAlphaImage;

    protected override void OnCreate()
    {
        Static = this;
        Speed1x();
        if (Find("AudioSource")?.GetComponent<AudioSource>() is { } music)
        {
            music.Volume = 0.2f;
        }
    }

    protected override void Start() => World.Audio.Paused = false;

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    public void Speed1x() => Time.Scale = 1f;

    public void Speed1Px() => Time.Scale = 1.5f;

    public void Speed2x() => Time.Scale = 2f;

    public void LevelWin()
    {
        var gm = GameManager.Instance;
        gm.win = true;
        ShowCanvas();
        if (!gm.gameover)
        {
            CheckForRateUs();
            Show(_ProgressStore.GetCurrentLevelNumber() == 10 ? 3 : 2);
            OpenLock();
        }
        StartSequence(TimeZero());
    }

    public void LevelFail()
    {
        var gm = GameManager.Instance;
        gm.gameover = true;
        App.Vibrate();
        ShowCanvas();
        if (!gm.win)
        {
            Show(1);
        }
        StartSequence(TimeZero());
    }

    private void ShowCanvas()
    {
        if (canvas?.GetComponent<Canvas>() is { } c)
        {
            c.Enabled = true;
        }
    }

    private void Show(int slot)
    {
        if (slot < popups.Length)
        {
            popups[slot]?.SetActive(true);
        }
    }

    private IEnumerator<Wait?> TimeZero()
    {
        yield return Wait.Seconds(0.1f);
        Time.Scale = 0f;
    }

    private void CheckForRateUs()
    {
        if (_ProgressStore.GetRateUs() != 0)
        {
            return;
        }
        var gm = GameManager.Instance;
        gm.CountForRateUs++;
        if (gm.CountForRateUs == 3)
        {
            gm.CountForRateUs = 0;
            Show(5);
        }
    }

    private static void OpenLock()
    {
        var level = _ProgressStore.GetLevelNumber();
        if (level <= 9 && _ProgressStore.GetCurrentLevelNumber() == level)
        {
            _ProgressStore.SetLevelNumber(level + 1);
        }
        UnlockWeapons();
    }

    private static void UnlockWeapons()
    {
        var level = _ProgressStore.GetLevelNumber();
        if (level is >= 2 and <= 8 && _ProgressStore.GetWeapon() == level - 1)
        {
            _ProgressStore.SetWeapon(level);
        }
    }

    public void BtnNo() => popups[5]?.SetActive(false);

    public void BtnRateUs()
    {
        popups[5]?.SetActive(false);
        _ProgressStore.SetRateUs(1);
    }

    public void BtnMenu()
    {
        Time.Scale = 1f;
        loading?.SetActive(true);
        StartSequence(LoadLevel());
    }

    private IEnumerator<Wait?> LoadLevel()
    {
        yield return Wait.RealSeconds(3f);
        Scenes.Load("0_MainMenu");
    }

    public void BtnReplay()
    {
        Time.Scale = 1f;
        loading?.SetActive(true);
        Scenes.Load(Scenes.Active.BuildIndex);
    }

    public void BtnNextLevel()
    {
        var level = _ProgressStore.GetCurrentLevelNumber();
        if (level <= 9)
        {
            _ProgressStore.SetCurrentLevelNumber(level + 1);
        }
        loading?.SetActive(true);
        Scenes.Load(Scenes.Active.BuildIndex);
    }
}
