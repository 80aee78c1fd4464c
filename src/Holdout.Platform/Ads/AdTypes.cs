using System.Globalization;

namespace Holdout.Platform;

/// <summary>How the stand-in ad service answers loads: with an ad, with none, with an error, or late.</summary>
public enum AdMode
{
    Fill,
    NoFill,
    Error,
    Slow,
}

/// <summary>What an ad unit serves; a load of a unit for another format fails.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>The seven places a banner can sit, numbered as the game's authored positions are.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>
/// A banner's size in interface units (scaled like the rest of the interface). The smart banner
/// takes the screen's full width and is 50 or 90 units high depending on the screen's height.
/// </summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Width of a size that spans the screen.</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize SmartBanner = new(FullWidth, 0);

    public bool IsSmart => Width == FullWidth;

    public override string ToString() =>
        IsSmart ? "smart banner" : string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}

/// <summary>What a load asks for; the stand-in takes no targeting, so it is always empty.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load failed. Its text form names the ad unit.</summary>
public sealed class AdError
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NoFill = 3;

    public AdError(int code, string message, string adUnit)
    {
        Code = code;
        Message = message;
        AdUnit = adUnit;
    }

    public int Code { get; }
    public string Message { get; }
    public string AdUnit { get; }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Code: {Code}, Message: {Message}, Ad unit: {AdUnit}");
}

/// <summary>What a player earns by watching a rewarded ad to its end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>The state the ad service reports when it has started.</summary>
public sealed class AdInitStatus
{
    internal AdInitStatus(bool ready) => Ready = ready;

    public bool Ready { get; }
}

/// <summary>A failure the ad service raises at once, from the call itself.</summary>
public sealed class AdServiceException : InvalidOperationException
{
    public AdServiceException(string message)
        : base(message)
    {
    }

    public AdServiceException()
    {
    }

    public AdServiceException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>One coloured box of a house ad's picture, in a unit square with y up.</summary>
public readonly record struct AdPictureBox(RectF Box, Color Color);

/// <summary>
/// A house ad: the game's own picture (one of its fighters or levels, as boxes) and a line of text.
/// Nothing is fetched; the game hands its house ads to the service.
/// </summary>
public sealed record HouseAd(string Title, string Line, IReadOnlyList<AdPictureBox> Picture, Color Background);
