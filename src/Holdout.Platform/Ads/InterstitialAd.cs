namespace Holdout.Platform;

/// <summary>A full-screen ad with a close button that comes after a short countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdService service, string adUnit, HouseAd creative)
        : base(service, adUnit, creative)
    {
    }

    public override AdFormat Format => AdFormat.Interstitial;

    public void Show() => Present(null);
}
