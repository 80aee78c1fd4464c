using Holdout.Game.Ads;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Screens;

/// <summary>
/// The main menu: play, the privacy-policy prompt shown until the player accepts it, the consent
/// prompt, the exit dialog (Escape or the quit button) and the link to the policy's web page. The
/// ad service is started once the policy is accepted or the consent prompt answered.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>Where the privacy policy is published.</summary>
    public const string PrivacyPolicyAddress = "https://holdout-game.example.org/privacy-policy.html";

    public SceneObject? Dailog;
    public SceneObject? policy;
    public SceneObject? consent;
    public AudioSource? click;

    /// <summary>The policy's page; a setting of the game.</summary>
    public string policyAddress = PrivacyPolicyAddress;

    private bool isPress;

    // Escape that is still held from the screen before (its back key) must not open the dialog here.
    private bool escapeReleased;

    /// <summary>The options panel over the menu.</summary>
    public OptionsPanel? options;

    /// <summary>The field guide over the menu.</summary>
    public FieldGuide? guide;

    // The options or the guide is open: the menu's own panels and Escape wait for it.
    private bool sidePanelOpen;

    /// <summary>Whether a panel the menu opened itself is up (it keeps Escape and the policy button shut).</summary>
    public bool IsPanelUp => isPress;

    protected override void Start()
    {
        Time.Scale = 1f;
        World.Audio.Paused = false;
        isPress = false;
        if (Find("AudioSource")?.GetComponent<AudioSource>() is { } music)
        {
            music.Volume = 1f;
        }
        Invoke(nameof(SetFade), 0.3f);
        if (_ProgressStore.GetPolicy() != 0)
        {
            InitializeAds();
            return;
        }
        isPress = true;
        policy?.SetActive(true);
        Settings.SetInt(_ProgressStore.ConsentSetKey, 1);
    }

    protected override void Update()
    {
        if (!Input.GetKey(Key.Escape))
        {
            escapeReleased = true;
        }
        else if (escapeReleased)
        {
            BtnExit();
        }
        if (sidePanelOpen && options?.panel is not { ActiveSelf: true } && guide?.panel is not { ActiveSelf: true })
        {
            // The options or the guide closed (their Done, or Escape): the menu is the player's again,
            // but the Escape that closed them must be let go before it means leaving.
            sidePanelOpen = false;
            isPress = false;
            escapeReleased = false;
        }
    }

    public void BtnOptions()
    {
        if (isPress || options is null)
        {
            return;
        }
        click?.Play();
        isPress = sidePanelOpen = true;
        options.Open();
    }

    public void BtnFieldGuide()
    {
        if (isPress || guide is null)
        {
            return;
        }
        click?.Play();
        isPress = sidePanelOpen = true;
        guide.Open();
    }

    public void BtnPlay()
    {
        click?.Play();
        Scenes.Load("1_LevelSelection");
    }

    public void BtnPrivacyPolicy()
    {
        if (isPress)
        {
            return;
        }
        click?.Play();
        isPress = true;
        policy?.SetActive(true);
    }

    /// <summary>The quit button does what Escape does.</summary>
    public void BtnQuit()
    {
        if (!isPress)
        {
            click?.Play();
        }
        BtnExit();
    }

    private void BtnExit()
    {
        if (isPress)
        {
            return;
        }
        isPress = true;
        Dailog?.SetActive(true);
    }

    public void BtnYes()
    {
        click?.Play();
        App.Quit();
    }

    public void BtnNo()
    {
        click?.Play();
        isPress = false;
        Dailog?.SetActive(false);
    }

    public void BtnSiteLink()
    {
        click?.Play();
        App.OpenUrl(policyAddress);
    }

    public void BtnAccept()
    {
        click?.Play();
        isPress = false;
        _ProgressStore.SetPolicy(1);
        policy?.SetActive(false);
        InitializeAds();
        // The consent question comes once, right after the policy is first accepted.
        if (_ProgressStore.GetConsent() == 0 && consent is not null)
        {
            isPress = true;
            consent.SetActive(true);
        }
    }

    public void BtnDecline()
    {
        click?.Play();
        isPress = false;
        policy?.SetActive(false);
    }

    public void BtnAgree()
    {
        click?.Play();
        isPress = false;
        consent?.SetActive(false);
        _ProgressStore.SetConsent(1);
        Settings.SetInt(_ProgressStore.ConsentSetKey, 1);
        InitializeAds();
    }

    public void BtnNothanks() => BtnAgree();

    private void SetFade() => FadeScript.Static?.FadeOut();

    private static void InitializeAds() => MobAdsNetwork.instance?.InitializeAds();
}
