using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// Where the ad service's ads sit in the window (pixels from the bottom-left corner, y up), sized in
/// interface units scaled as the game's screen canvases are. The host draws them there and the
/// service hit-tests the close button there, so both agree.
/// </summary>
public static class AdLayout
{
    /// <summary>The interface's reference size, as the game's canvas scalers use it.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public const float CloseButtonUnits = 84f;
    public const float CloseMarginUnits = 28f;

    public static float Scale(float screenWidth, float screenHeight) =>
        CanvasScaler.ScaleFactor(ReferenceResolution, 0.5f, screenWidth, screenHeight);

    /// <summary>Screens taller than this many pixels get the high smart banner.</summary>
    public const float TallScreenPixels = 720f;

    /// <summary>A banner's size in pixels; the smart banner spans the width and is 90 units high on screens taller than 720 pixels, else 50.</summary>
    public static Vector2 BannerPixels(AdSize size, float screenWidth, float screenHeight)
    {
        var k = Scale(screenWidth, screenHeight);
        if (size.IsSmart)
        {
            var high = screenHeight > TallScreenPixels ? 90f : 50f;
            return new Vector2(screenWidth, high * k);
        }
        return new Vector2(size.Width * k, size.Height * k);
    }

    public static RectF BannerRect(AdSize size, AdPosition position, float screenWidth, float screenHeight)
    {
        var s = BannerPixels(size, screenWidth, screenHeight);
        var left = 0f;
        var middle = (screenWidth - s.X) / 2f;
        var right = screenWidth - s.X;
        var top = screenHeight - s.Y;
        var bottom = 0f;
        var centre = (screenHeight - s.Y) / 2f;
        var (x, y) = position switch
        {
            AdPosition.Top => (middle, top),
            AdPosition.Bottom => (middle, bottom),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            _ => (middle, centre),
        };
        return new RectF(x, y, s.X, s.Y);
    }

    public static RectF BannerRect(BannerView banner, float screenWidth, float screenHeight) =>
        BannerRect(banner.Size, banner.Position, screenWidth, screenHeight);

    /// <summary>The close button of a full-screen ad: the top-right corner.</summary>
    public static RectF CloseButton(float screenWidth, float screenHeight)
    {
        var k = Scale(screenWidth, screenHeight);
        var size = CloseButtonUnits * k;
        var margin = CloseMarginUnits * k;
        return new RectF(screenWidth - margin - size, screenHeight - margin - size, size, size);
    }
}
