using Holdout.Platform;

namespace Holdout.Game.Ads;

/// <summary>The ad manager's object in the main menu; the menu scene makes it with one call.</summary>
public static class AdManagerAuthoring
{
    public const string ObjectName = "MobAdsNetwork";

    /// <summary>
    /// The manager as the menu authors it. The custom banner is loaded but authored hidden: nothing in
    /// the game ever hides it again, so shown it would sit over the title in the menus and over the
    /// controls in every level for the rest of the run.
    /// </summary>
    public static MobAdsNetwork Author(World world)
    {
        var manager = world.CreateObject(ObjectName).AddComponent<MobAdsNetwork>();
        manager.statusOfCustomBanner = MobAdsNetwork.BannerStatus.Hide;
        return manager;
    }
}
