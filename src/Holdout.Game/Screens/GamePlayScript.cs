using Holdout.Game.Ads;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// The level's panels and the controls around play: pause and resume, the three game speeds, the
/// story panel, replay, next level and the way back to the menu; and the level-end steps: the
/// outcome flags, the win or failure panel, the unlocks and the freeze.
/// </summary>
public sealed class GamePlayScript : Component
{
    public static GamePlayScript? Static;

    /// <summary>Panels by slot: 0 pause, 1 failure, 2 win, 3 win of level 10, 4 unused, 5 rate prompt.</summary>
    public SceneObject?[] popups = new SceneObject?[6];

    /// <summary>Story panel per level, slot = level number - 1.</summary>
    public SceneObject?[] stories = [];

    /// <summary>Slot 0 pause button; 1, 2, 3 the 1x, 1.5x and 2x buttons; each with an image.</summary>
    public SceneObject?[] speedBtns = [];

    public SceneObject? canvas;
    public SceneObject? loading;
    public SceneObject? ZeroAlphaImage;
    public AudioSource? clickSound;

    /// <summary>Button looks: 0 pause in play, 1 pause while paused, 2/3 1x off/on, 4/5 1.5x off/on, 6/7 2x off/on.</summary>
    public string?[] images = new string?[8];

    protected override void OnCreate()
    {
        Static = this;
        Speed1x();
        if (Find("AudioSource")?.GetComponent<AudioSource>() is { } music)
        {
            music.Volume = 0.2f;
        }
    }

    private float chosenSpeed = 1f;

    /// <summary>The speed the speed buttons show; closing the shop, resuming and closing the story come back to it.</summary>
    public float ChosenSpeed => chosenSpeed;

    protected override void Start()
    {
        World.Audio.Paused = false;
        HideBanner();
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    protected override void Update()
    {
        // O closes the story panel; with none shown it must not restart a frozen or paused level.
        if (Input.GetKey(Key.O) && StoryShown())
        {
            BtnOk();
        }
    }

    public void Speed1x() => SetSpeed(1f, 3, 4, 6);

    public void Speed1Px() => SetSpeed(1.5f, 2, 5, 6);

    public void Speed2x() => SetSpeed(2f, 2, 4, 7);

    private void SetSpeed(float scale, int look1x, int look15x, int look2x)
    {
        chosenSpeed = scale;
        Time.Scale = scale;
        Look(1, look1x);
        Look(2, look15x);
        Look(3, look2x);
    }

    private void Look(int button, int image)
    {
        if (button < speedBtns.Length && image < images.Length && speedBtns[button]?.GetComponent<Image>() is { } img)
        {
            img.Sprite = images[image];
        }
    }

    private bool StoryShown()
    {
        foreach (var story in stories)
        {
            if (story is { ActiveSelf: true })
            {
                return true;
            }
        }
        return false;
    }

    public void ShowStory()
    {
        var slot = _ProgressStore.GetCurrentLevelNumber() - 1;
        if (slot >= 0 && slot < stories.Length)
        {
            stories[slot]?.SetActive(true);
        }
    }

    public void BtnOk()
    {
        Time.Scale = chosenSpeed;
        foreach (var story in stories)
        {
            story?.SetActive(false);
        }
        FadeScript.Static?.FadeOut();
        World.Audio.Paused = false;
        Waves.Game_Controller.Static?.LevelActivation();
    }

    public void BtnPause()
    {
        clickSound?.Play();
        World.Audio.Paused = true;
        var gm = GameManager.Instance;
        if (!gm.gameover && !gm.win)
        {
            Look(0, 1);
            Show(0);
            StartSequence(AdCallOnPause());
        }
        Time.Scale = 0f;
    }

    private IEnumerator<Wait?> AdCallOnPause()
    {
        yield return Wait.RealSeconds(0.5f);
        ShowInterstitial();
    }

    public void BtnResume()
    {
        Time.Scale = chosenSpeed;
        World.Audio.Paused = false;
        clickSound?.Play();
        Look(0, 0);
        if (popups.Length > 0)
        {
            popups[0]?.SetActive(false);
        }
    }

    public void ColorChangeToOne() => World.Audio.Paused = false;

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
            ShowChart();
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
            ShowQuorixAd();
        }
        StartSequence(TimeZero());
    }

    private void ShowChart()
    {
        World.Audio.Paused = true;
        StartSequence(ShowAd());
    }

    private void ShowQuorixAd()
    {
        World.Audio.Paused = true;
        StartSequence(ShowAd());
    }

    private IEnumerator<Wait?> ShowAd()
    {
        yield return Wait.RealSeconds(0.5f);
        ShowInterstitial();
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
        RateUs();
    }

    public void BtnMenu()
    {
        // The battle stays still under the cover for the wait: at speed it would play on behind the
        // pause panel, and a loss could come up over it.
        Time.Scale = 0f;
        clickSound?.Play();
        loading?.SetActive(true);
        StartSequence(AdCall());
        StartSequence(LoadLevel());
    }

    private IEnumerator<Wait?> AdCall()
    {
        yield return Wait.RealSeconds(1.5f);
        ShowBanner();
        ShowInterstitial();
    }

    private IEnumerator<Wait?> LoadLevel()
    {
        yield return Wait.RealSeconds(3f);
        Scenes.Load("0_MainMenu");
    }

    public void BtnReplay()
    {
        Time.Scale = 1f;
        clickSound?.Play();
        loading?.SetActive(true);
        Scenes.Load(Scenes.Active.BuildIndex);
    }

    public void BtnNextLevel()
    {
        clickSound?.Play();
        var level = _ProgressStore.GetCurrentLevelNumber();
        if (level <= 9)
        {
            _ProgressStore.SetCurrentLevelNumber(level + 1);
        }
        loading?.SetActive(true);
        Scenes.Load(Scenes.Active.BuildIndex);
    }

    private static void ShowBanner() => MobAdsNetwork.instance?.ShowBanner();

    private static void HideBanner()
    {
        MobAdsNetwork.instance?.HideBanner();
        // The large banner of the menus would sit over the HUD's counters in play.
        MobAdsNetwork.instance?.HideCustomBanner();
    }

    private static void ShowInterstitial() => MobAdsNetwork.instance?.ShowInterstitial();

    private static void RateUs() => MobAdsNetwork.instance?.RateUs();
}
