using Holdout.Platform;

namespace Holdout.Game.Ads;

/// <summary>The ad manager's object in the main menu; the menu scene makes it with one call.</summary>
public static class AdManagerAuthoring
{
    public const string ObjectName = "MobAdsNetwork";

    public static MobAdsNetwork Author(World world) =>
        world.CreateObject(ObjectName).AddComponent<MobAdsNetwork>();
}
