using Holdout.Platform;

namespace Holdout.Game.State;

/// <summary>
/// The saved integers, one getter and one setter per key, straight through to the settings store of
/// the running world: no cache, no clamping. A key never written reads 0.
/// </summary>
public class _ProgressStore
{
    public const string LevelKey = "Level";
    public const string CurrentLevelKey = "levelConditions";
    public const string WeaponKey = "Weapon";
    public const string CoinsKey = "Coins";
    public const string PolicyKey = "Policy";
    public const string RateKey = "Rate";
    public const string CurrentDollarsKey = "CurrentDollars";
    public const string TotalDollarsKey = "TotalDollars";
    public const string ConsentKey = "Consent";
    public const string ConsentSetKey = "ConsentSet";

    private static SettingsStore Store =>
        World.Current?.Settings ?? throw new InvalidOperationException("Saved progress is reached through a running world, and none is running.");

    /// <summary>Highest level unlocked.</summary>
    public static void SetLevelNumber(int value) => Store.SetInt(LevelKey, value);
    public static int GetLevelNumber() => Store.GetInt(LevelKey);

    /// <summary>The level chosen to be played.</summary>
    public static void SetCurrentLevelNumber(int value) => Store.SetInt(CurrentLevelKey, value);
    public static int GetCurrentLevelNumber() => Store.GetInt(CurrentLevelKey);

    /// <summary>How many fighter kinds the shop offers, from the first kind.</summary>
    public static void SetWeapon(int value) => Store.SetInt(WeaponKey, value);
    public static int GetWeapon() => Store.GetInt(WeaponKey);

    public static void SetCoins(int value) => Store.SetInt(CoinsKey, value);
    public static int GetCoins() => Store.GetInt(CoinsKey);

    /// <summary>The privacy policy has been accepted (1).</summary>
    public static void SetPolicy(int value) => Store.SetInt(PolicyKey, value);
    public static int GetPolicy() => Store.GetInt(PolicyKey);

    /// <summary>The player chose to rate the game (1).</summary>
    public static void SetRateUs(int value) => Store.SetInt(RateKey, value);
    public static int GetRateUs() => Store.GetInt(RateKey);

    /// <summary>Dollars of the level being played.</summary>
    public static void SetCurrentDollars(int value) => Store.SetInt(CurrentDollarsKey, value);
    public static int GetCurrentDollars() => Store.GetInt(CurrentDollarsKey);

    public static void SetTotalDollars(int value) => Store.SetInt(TotalDollarsKey, value);
    public static int GetTotalDollars() => Store.GetInt(TotalDollarsKey);

    /// <summary>The consent panel has been answered (1).</summary>
    public static void SetConsent(int value) => Store.SetInt(ConsentKey, value);
    public static int GetConsent() => Store.GetInt(ConsentKey);
}
