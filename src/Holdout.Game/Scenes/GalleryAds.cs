using System.Numerics;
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

        var panel = Ui.Panel(world, "AdsBar", canvas, new Vector2(1f, 1f), new Vector2(-10, -90), new Vector2(700, 70), new Color(0.08f, 0.1f, 0.16f, 0.9f));
        var p = panel.Transform;
        var left = new Vector2(0f, 0.5f);
        Ui.Label(world, "AdsTitle", p, left, new Vector2(16, 0), new Vector2(90, 56), "Ads", 28, GameScenes.TitleColor, bold: true).Alignment = TextAlignment.MiddleLeft;
        Ui.Button(world, "BannerAdButton", p, left, new Vector2(100, 0), new Vector2(180, 56), "Banners", new Color(0.2f, 0.45f, 0.75f), ToggleBanners);
        Ui.Button(world, "InterstitialAdButton", p, left, new Vector2(292, 0), new Vector2(200, 56), "Interstitial", new Color(0.2f, 0.45f, 0.75f),
            () => MobAdsNetwork.instance?.ShowInterstitial());
        Ui.Button(world, "RewardedAdButton", p, left, new Vector2(504, 0), new Vector2(180, 56), "Rewarded", new Color(0.2f, 0.45f, 0.75f),
            () => MobAdsNetwork.instance?.ShowRewardedAd(null, null));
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
