using System.Globalization;
using Holdout.Game.Ads;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// The level-selection screen: ten levels with the locks of those not yet won, the chosen level's
/// outline, picture and wave count, and the start of the chosen level behind a loading panel whose
/// bar follows the level scene's background load. A locked level can be looked at, not started.
/// </summary>
public sealed class LevelSelection : Component
{
    private SceneLoad? bar;
    public SceneObject?[] locks = [];
    public SceneObject?[] outlines = [];
    public SceneObject?[] LImage = [];
    public SceneObject? loading;
    public SceneObject? filling;
    public SceneObject? btnContinue;
    public AudioSource? click;
    public Text? waveText;
    public float[] maxWaves = [];
    private bool isOk;
    private int levelNum;

    /// <summary>Says why the continue button does not react while a locked level is chosen.</summary>
    public Text? lockedText;

    /// <summary>The chosen level's number on the picture.</summary>
    public Text? levelTitle;

    // Escape still held from the menu's exit dialog must not leave at once.
    private bool escapeReleased;
    private List<Graphic> continueLooks = [];

    public int LevelNum => levelNum;

    /// <summary>The running background load of the level scene, once it has begun.</summary>
    public SceneLoad? Load => bar;

    protected override void Start()
    {
        Time.Scale = 1f;
        World.Audio.Paused = false;
        levelNum = 1;
        continueLooks = btnContinue?.GetComponentsInChildren<Graphic>() ?? [];
        if (Find("AudioSource")?.GetComponent<AudioSource>() is { } music)
        {
            music.Volume = 1f;
        }
        if (_ProgressStore.GetLevelNumber() == 0)
        {
            _ProgressStore.SetLevelNumber(1);
        }
        if (_ProgressStore.GetCurrentLevelNumber() == 0)
        {
            _ProgressStore.SetCurrentLevelNumber(1);
        }
        var unlocked = Math.Min(_ProgressStore.GetLevelNumber(), locks.Length);
        for (var i = 0; i < unlocked; i++)
        {
            locks[i]?.SetActive(false);
        }
        Invoke(nameof(SetFade), 0.2f);
        CheckLevelAtStart();
    }

    private void SetFade() => FadeScript.Static?.FadeOut();

    private void CheckLevelAtStart()
    {
        levelNum = _ProgressStore.GetCurrentLevelNumber();
        Slot(outlines, levelNum)?.SetActive(true);
        Slot(LImage, levelNum)?.SetActive(true);
        ShowLevel(levelNum);
    }

    public void BtnLevel(int num)
    {
        click?.Play();
        levelNum = num;
        foreach (var o in outlines)
        {
            o?.SetActive(false);
        }
        foreach (var p in LImage)
        {
            p?.SetActive(false);
        }
        Slot(outlines, num)?.SetActive(true);
        Slot(LImage, num)?.SetActive(true);
        ShowLevel(num);
    }

    private void ShowLevel(int num)
    {
        if (waveText is not null && num >= 1 && num <= maxWaves.Length)
        {
            waveText.Value = maxWaves[num - 1].ToString(CultureInfo.InvariantCulture);
        }
        if (levelTitle is not null)
        {
            levelTitle.Value = string.Create(CultureInfo.InvariantCulture, $"Level {num}, by {(num % 2 == 1 ? "day" : "night")}");
        }
    }

    protected override void Update()
    {
        if (!Input.GetKey(Key.Escape))
        {
            escapeReleased = true;
        }
        else if (escapeReleased)
        {
            BtnBack();
        }
        if (isOk && bar is not null && filling?.GetComponent<Image>() is { } fill)
        {
            fill.FillAmount = bar.IsDone ? 1f : bar.Progress;
        }
        var level = _ProgressStore.GetLevelNumber();
        var open = levelNum <= level;
        if (btnContinue is not null)
        {
            if (btnContinue.GetComponent<Image>() is { } img)
            {
                img.RaycastTarget = open;
            }
            // The face keeps its own colour; the whole button, label too, goes half transparent.
            foreach (var g in continueLooks)
            {
                var c = g.Color;
                g.Color = new Color(c.R, c.G, c.B, open ? 1f : 0.5f);
            }
            if (btnContinue.GetComponent<Button>() is { } button)
            {
                button.Enabled = open;
            }
        }
        if (lockedText is not null)
        {
            lockedText.Enabled = !open;
            if (!open)
            {
                lockedText.Value = string.Create(CultureInfo.InvariantCulture, $"Locked: win level {levelNum - 1} to open it");
            }
        }
    }

    public void BtnContinue()
    {
        if (levelNum > _ProgressStore.GetLevelNumber() || levelNum < 1)
        {
            return;
        }
        if (loading is { ActiveSelf: true })
        {
            // Already starting: a second press must not start a second load.
            return;
        }
        click?.Play();
        _ProgressStore.SetCurrentLevelNumber(levelNum);
        loading?.SetActive(true);
        StartSequence(AdCall());
        StartSequence(LoadLevel());
    }

    private IEnumerator<Wait?> AdCall()
    {
        yield return Wait.Seconds(1.5f);
        ShowInterstitial();
    }

    private IEnumerator<Wait?> LoadLevel()
    {
        yield return Wait.Seconds(3f);
        var level = _ProgressStore.GetCurrentLevelNumber();
        var scene = level % 2 == 1 ? "2_DayGamePlay" : "3_NightGamePlay";
        bar = Scenes.LoadInBackground(scene);
        isOk = true;
    }

    public void BtnBack()
    {
        click?.Play();
        Scenes.Load("0_MainMenu");
    }

    private static void ShowInterstitial() => MobAdsNetwork.instance?.ShowInterstitial();

    private static SceneObject? Slot(SceneObject?[] items, int level) =>
        level >= 1 && level <= items.Length ? items[level - 1] : null;
}
