using Holdout.Game.Scenes.Characters;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;

namespace Holdout.Game.Ads;

/// <summary>
/// What the game hands the stand-in ad service: the ad units it may serve (the manager's defaults)
/// and the house ads it shows, one per fighter kind, each a front view of that fighter's blocky model
/// in its own colours with a line about how to call it up.
/// </summary>
public static class HouseAds
{
    private static readonly CharacterLook[] Looks =
    [
        CharacterLooks.PistolPolice, CharacterLooks.SwatColtPolice, CharacterLooks.ShotGunPolice, CharacterLooks.MachineGunPolice,
        CharacterLooks.AK47Police, CharacterLooks.PlasmaGunPolice, CharacterLooks.FlameGunPolice, CharacterLooks.SniperPolice,
    ];

    public static void Register(AdService ads)
    {
        var defaults = new MobAdsNetwork();
        ads.AddUnit(defaults.Zelvo_Banner, AdFormat.Banner);
        ads.AddUnit(defaults.Zelvo_Custom_Banner, AdFormat.Banner);
        ads.AddUnit(defaults.Zelvo_Interstitial1, AdFormat.Interstitial);
        ads.AddUnit(defaults.Zelvo_Interstitial2, AdFormat.Interstitial);
        ads.AddUnit(defaults.Zelvo_Interstitial3, AdFormat.Interstitial);
        ads.AddUnit(defaults.Zelvo_Rewarded, AdFormat.Rewarded);
        ads.SetHouseAds(All());
    }

    public static IReadOnlyList<HouseAd> All() =>
        FighterKinds.All.Select(k => new HouseAd(
            k.Title,
            k.Index == 0 ? "Every defence starts with a pistol. Hold the rings!" : $"Win level {k.Index} to call up the {k.Title}.",
            Picture(Looks[k.Index]),
            new Color(0.1f, 0.13f, 0.22f))).ToArray();

    /// <summary>A fighter from the front, in a unit square (y up), from its look's own parts and colours.</summary>
    public static IReadOnlyList<AdPictureBox> Picture(CharacterLook look)
    {
        var b = look.Body;
        var boxes = new List<AdPictureBox>();
        void Box(float x, float y, float w, float h, Color c) => boxes.Add(new AdPictureBox(new RectF(x, y, w, h), c));
        Box(0.22f, 0.02f, 0.56f, 0.03f, new Color(0f, 0f, 0f, 0.35f));
        // Legs and shoes.
        Box(0.36f, 0.05f, 0.12f, 0.05f, b.Shoes);
        Box(0.52f, 0.05f, 0.12f, 0.05f, b.Shoes);
        Box(0.37f, 0.1f, 0.11f, 0.3f, b.Pants);
        Box(0.52f, 0.1f, 0.11f, 0.3f, b.Pants);
        // Torso, vest and badge.
        Box(0.33f, 0.4f, 0.34f, 0.3f, b.Shirt);
        if (look.Vest)
        {
            Box(0.35f, 0.43f, 0.3f, 0.24f, look.VestColor);
        }
        if (look.Badge)
        {
            Box(0.56f, 0.6f, 0.05f, 0.05f, new Color(0.95f, 0.78f, 0.2f));
        }
        // Arms, hands and the gun held across the chest.
        Box(0.24f, 0.44f, 0.09f, 0.26f, b.Sleeves);
        Box(0.67f, 0.44f, 0.09f, 0.26f, b.Sleeves);
        Box(0.24f, 0.4f, 0.09f, 0.05f, b.Hands);
        Box(0.67f, 0.4f, 0.09f, 0.05f, b.Hands);
        var gunLength = look.Gun switch
        {
            GunStyle.Pistol or GunStyle.Colt => 0.22f,
            GunStyle.Sniper => 0.62f,
            GunStyle.None => 0f,
            _ => 0.48f,
        };
        if (gunLength > 0f)
        {
            Box(0.5f - gunLength / 2f, 0.5f, gunLength, 0.06f, look.GunColor);
        }
        // Head and headwear.
        Box(0.4f, 0.71f, 0.2f, 0.18f, b.Skin);
        Box(0.44f, 0.79f, 0.03f, 0.03f, new Color(0.1f, 0.1f, 0.1f));
        Box(0.53f, 0.79f, 0.03f, 0.03f, new Color(0.1f, 0.1f, 0.1f));
        switch (look.Hat)
        {
            case HatStyle.Cap:
                Box(0.38f, 0.86f, 0.24f, 0.07f, look.HatColor);
                Box(0.36f, 0.85f, 0.28f, 0.02f, look.HatColor);
                break;
            case HatStyle.Helmet:
            case HatStyle.Visor:
                Box(0.38f, 0.84f, 0.24f, 0.1f, look.HatColor);
                break;
            case HatStyle.Beret:
            case HatStyle.Beanie:
                Box(0.39f, 0.87f, 0.24f, 0.06f, look.HatColor);
                break;
        }
        return boxes;
    }
}
