namespace Holdout.Platform;

/// <summary>
/// A full-screen ad that the player may watch to its end for a reward; closing it early gives none.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdService service, string adUnit, HouseAd creative)
        : base(service, adUnit, creative)
    {
    }

    public override AdFormat Format => AdFormat.Rewarded;

    /// <summary>Shows the ad; <paramref name="onReward"/> runs (on a worker thread) once it has been watched to the end.</summary>
    public void Show(Action<AdReward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        Present(onReward);
    }
}
