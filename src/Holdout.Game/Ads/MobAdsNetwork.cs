using Holdout.Platform;

namespace Holdout.Game.Ads;

/// <summary>
/// The ad manager: starts the ad service once the player has agreed, loads the banner, the custom
/// banner, three interstitials and the rewarded ad, loads each full-screen ad again once it has been
/// closed, and shows them when the screens ask. It lives for the whole run; a copy that comes with a
/// later scene removes itself. Every answer of the ad service arrives on its worker thread and is
/// handed to the main thread before it touches the manager's slots and flags.
/// </summary>
public sealed class MobAdsNetwork : Component
{
    public enum AdSizes
    {
        Banner = 0,
        SmartBanner = 1,
    }

    public enum BannerStatus
    {
        Show = 0,
        Hide = 1,
    }

    /// <summary>The live ad manager, or null before the first one is created.</summary>
    public static MobAdsNetwork? instance;

    private InterstitialAd? interstitial1, interstitial2, interstitial3;
    private BannerView? bannerView;
    private BannerView? customBannerView;
    private RewardedAd? rewardedAd;

    public string PackageName = "";
    public AdSizes _bannerType = AdSizes.Banner;
    public AdPosition _bannerPosition = AdPosition.Top;
    public BannerStatus statusOfBanner = BannerStatus.Show;
    public string Zelvo_Banner = "ca-app-pub-3940256099942544/6300978111";
    public AdPosition _customBannerPosition = AdPosition.Top;
    public BannerStatus statusOfCustomBanner = BannerStatus.Show;
    public string Zelvo_Custom_Banner = "ca-app-pub-3940256099942544/6300978111";
    public string Zelvo_Interstitial1 = "ca-app-pub-3940256099942544/1033173712";
    public string Zelvo_Interstitial2 = "ca-app-pub-3940256099942544/1033173712";
    public string Zelvo_Interstitial3 = "ca-app-pub-3940256099942544/1033173712";
    public string Zelvo_Rewarded = "ca-app-pub-3940256099942544/5224354917";
    public bool initialized;
    private bool isRewardedAdLoaded;
    public Action? successAction;
    public Action? failAction;

    /// <summary>The store address <see cref="RateUs"/> opens, before the package name.</summary>
    public const string StoreAddress = "market://details?id=";

    // Read by tests and the host; the manager's own fields stay private as authored.
    internal InterstitialAd? Interstitial(int slot) => slot switch { 1 => interstitial1, 2 => interstitial2, 3 => interstitial3, _ => null };
    internal BannerView? Banner => bannerView;
    internal BannerView? CustomBanner => customBannerView;
    internal RewardedAd? Rewarded => rewardedAd;
    internal bool IsRewardedAdLoaded => isRewardedAdLoaded;

    protected override void OnCreate()
    {
        Scenes.KeepAcrossLoads(SceneObject);
        // A manager left over from a world that has ended does not count.
        if (instance is { } first && first != this && first.World == World && first.Exists)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // ================================================================ start-up

    public void InitializeAds()
    {
        if (initialized)
        {
            return;
        }
        Ads.Initialize(InitComplete);
    }

    /// <summary>Runs on the ad service's thread: the ready step goes to the main thread.</summary>
    public void InitComplete(AdInitStatus status)
    {
        Ads.RunOnMainThread(() =>
        {
            // A second start asked for before the first answer brings a second answer; the ads
            // are requested once, or the first loads would be thrown away and the banners flicker.
            if (!Exists || initialized)
            {
                return;
            }
            initialized = true;
            RequestBanner();
            RequestCustomBanner();
            RequestInterstitial1();
            RequestInterstitial2();
            RequestInterstitial3();
            CreateAndLoadRewardedAd();
        });
    }

    // ================================================================ banners

    private void RequestBanner()
    {
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        var view = Ads.CreateBanner(Zelvo_Banner, _bannerType == AdSizes.SmartBanner ? AdSize.SmartBanner : AdSize.Banner, _bannerPosition);
        bannerView = view;
        view.AdLoaded += () => OnMainThread(() =>
        {
            // A replaced banner's late news is not about the banner we hold.
            if (view == bannerView)
            {
                BannerAdLoaded();
            }
        });
        view.LoadAd(new AdRequest());
    }

    public void RequestCustomBanner()
    {
        if (customBannerView is not null)
        {
            customBannerView.Destroy();
            customBannerView = null;
        }
        var view = Ads.CreateBanner(Zelvo_Custom_Banner, AdSize.MediumRectangle, _customBannerPosition);
        customBannerView = view;
        view.AdLoaded += () => OnMainThread(() =>
        {
            if (view == customBannerView)
            {
                CustomBannerAdLoaded();
            }
        });
        view.LoadAd(new AdRequest());
    }

    private void BannerAdLoaded()
    {
        if (statusOfBanner != BannerStatus.Hide)
        {
            ShowBanner();
        }
        else
        {
            bannerView?.Hide();
        }
    }

    private void CustomBannerAdLoaded()
    {
        if (statusOfCustomBanner == BannerStatus.Hide)
        {
            customBannerView?.Hide();
        }
        else
        {
            ShowCustomBanner();
        }
    }

    // ================================================================ interstitials

    private void RequestInterstitial1() => RequestInterstitial(1);

    private void RequestInterstitial2() => RequestInterstitial(2);

    private void RequestInterstitial3() => RequestInterstitial(3);

    private void RequestInterstitial(int slot)
    {
        var unit = slot switch { 1 => Zelvo_Interstitial1, 2 => Zelvo_Interstitial2, _ => Zelvo_Interstitial3 };
        if (Interstitial(slot) is { } old)
        {
            old.Destroy();
            SetInterstitial(slot, null);
        }
        Ads.LoadInterstitial(unit, new AdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (ad is null || error is not null)
            {
                Log.Error($"interstitial ad{slot} failed to load an ad with error : {error}");
                return;
            }
            Log.Info($"Interstitial ad{slot} loaded with response : ");
            // Two loads of one slot can be under way at once; the slot owns only the newest ad.
            if (Interstitial(slot) is { } earlier && earlier != ad)
            {
                earlier.Destroy();
            }
            SetInterstitial(slot, ad);
            ad.Closed += () => OnMainThread(() =>
            {
                Log.Info($"Interstitial ad{slot} full screen content closed.");
                RequestInterstitial(slot);
            });
        }));
    }

    private void SetInterstitial(int slot, InterstitialAd? ad)
    {
        switch (slot)
        {
            case 1:
                interstitial1 = ad;
                break;
            case 2:
                interstitial2 = ad;
                break;
            default:
                interstitial3 = ad;
                break;
        }
    }

    // ================================================================ the rewarded ad

    public void CreateAndLoadRewardedAd()
    {
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Ads.LoadRewarded(Zelvo_Rewarded, new AdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (ad is not null && error is null)
            {
                Log.Info("Rewarded ad loaded with response : ");
                if (rewardedAd is { } earlier && earlier != ad)
                {
                    earlier.Destroy();
                }
                rewardedAd = ad;
                isRewardedAdLoaded = true;
                ad.Closed += () => OnMainThread(() =>
                {
                    CreateAndLoadRewardedAd();
                    Log.Info("Rewarded ad full screen content closed.");
                });
            }
            else
            {
                Log.Error($"Rewarded ad failed to load an ad with error : {error}");
                isRewardedAdLoaded = false;
            }
        }));
    }

    // ================================================================ what the screens call

    public void ShowBanner()
    {
        statusOfBanner = BannerStatus.Show;
        if (bannerView is not null)
        {
            bannerView.Show();
        }
        else
        {
            RequestBanner();
        }
    }

    public void HideBanner()
    {
        statusOfBanner = BannerStatus.Hide;
        bannerView?.Hide();
    }

    public void RemoveBanner()
    {
        if (bannerView is null)
        {
            return;
        }
        try
        {
            bannerView.Destroy();
        }
        catch (Exception e) when (IsServiceFailure(e))
        {
            Log.Info(e.Message);
        }
        bannerView = null;
    }

    public void ShowCustomBanner()
    {
        statusOfCustomBanner = BannerStatus.Show;
        if (customBannerView is not null)
        {
            customBannerView.Show();
        }
        else
        {
            RequestCustomBanner();
        }
    }

    public void HideCustomBanner()
    {
        statusOfCustomBanner = BannerStatus.Hide;
        customBannerView?.Hide();
    }

    public void ShowInterstitial()
    {
        try
        {
            for (var slot = 1; slot <= 3; slot++)
            {
                if (Interstitial(slot) is { } ad && ad.CanShow())
                {
                    ad.Show();
                    return;
                }
            }
            RequestInterstitial1();
            RequestInterstitial2();
            RequestInterstitial3();
        }
        catch (Exception e) when (IsServiceFailure(e))
        {
            Log.Info(e.Message);
        }
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd is null || !rewardedAd.CanShow())
        {
            CreateAndLoadRewardedAd();
            return;
        }
        rewardedAd.Show(_ => { });
    }

    public void ShowRewardedAd(Action? Success, Action? Fail)
    {
        successAction = Success;
        failAction = Fail;
        try
        {
            if (!isRewardedAdLoaded)
            {
                Fail?.Invoke();
                CreateAndLoadRewardedAd();
                return;
            }
            if (rewardedAd is { } ad && ad.CanShow())
            {
                // The reward comes on the service's thread; the listener runs on the main thread.
                ad.Show(_ => OnMainThread(() => successAction?.Invoke()));
            }
        }
        catch (Exception e) when (IsServiceFailure(e))
        {
            Log.Info(e.Message);
        }
    }

    public void RateUs() => App.OpenUrl(StoreAddress + PackageName);

    // ================================================================ helpers

    /// <summary>Hands a step of the ad service's thread to the main thread; none runs once the manager has gone.</summary>
    private void OnMainThread(Action step) => Ads.RunOnMainThread(() =>
    {
        if (Exists)
        {
            step();
        }
    });

    private static bool IsServiceFailure(Exception e) => e is AdServiceException or ArgumentException;
}
