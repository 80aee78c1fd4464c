using Holdout.Game.Ads;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// The gallery's ads: an ad manager started with the gallery, and buttons that show the banners,
/// an interstitial and the rewarded ad as players will meet them.
/// </summary>
internal sealed class GalleryAds : Component
{
    public static void Author(World world, Transform canvas)
    {
        var manager = AdManagerAuthoring.Author(world);
        // The banners wait for their button rather than covering the gallery's bar.
        manager.statusOfBanner = MobAdsNetwork.BannerStatus.Hide;
        manager.statusOfCustomBanner = MobAdsNetwork.BannerStatus.Hide;
        manager._bannerPosition = AdPosition.Bottom;
        manager._customBannerPosition = AdPosition.Center;
        manager.SceneObject.AddComponent<GalleryAds>();

        var panel = Ui.Panel(canvas, "AdsBar", Place.TopRight(-10, -90, 700, 70), new Color(0.08f, 0.1f, 0.16f, 0.9f));
        var p = panel.Transform;
        Ui.Label(p, "AdsTitle", Place.Left(16, 0, 90, 56), "Ads", 28, Palette.Gold, bold: true).Alignment = TextAlignment.MiddleLeft;
        Ui.Button(p, "BannerAdButton", Place.Left(100, 0, 180, 56), "Banners", Palette.InfoBlue, ToggleBanners);
        Ui.Button(p, "InterstitialAdButton", Place.Left(292, 0, 200, 56), "Interstitial", Palette.InfoBlue, () => MobAdsNetwork.instance?.ShowInterstitial());
        Ui.Button(p, "RewardedAdButton", Place.Left(504, 0, 180, 56), "Rewarded", Palette.InfoBlue, () => MobAdsNetwork.instance?.ShowRewardedAd(null, null));
    }

    private static void ToggleBanners()
    {
        if (MobAdsNetwork.instance is not { } m)
        {
            return;
        }
        if (m.statusOfBanner == MobAdsNetwork.BannerStatus.Hide)
        {
            m.ShowBanner();
            m.ShowCustomBanner();
        }
        else
        {
            m.HideBanner();
            m.HideCustomBanner();
        }
    }

    protected override void Start() => GetComponent<MobAdsNetwork>()?.InitializeAds();
}
