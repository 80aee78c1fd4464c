using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// Scales a screen canvas so a layout made for <see cref="ReferenceResolution"/> fits any window:
/// the scale blends (in log space) between matching the width and matching the height.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 referenceResolution = new(1920, 1080);
    private float matchWidthOrHeight = 0.5f;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = value;
            UiSystem.LayoutChanged(this);
        }
    }

    /// <summary>0 matches the window's width, 1 its height, between them a blend.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = value;
            UiSystem.LayoutChanged(this);
        }
    }

    protected internal override void OnEnable() => UiSystem.LayoutChanged(this);

    protected internal override void OnDisable() => UiSystem.LayoutChanged(this);

    public float ScaleFactor(float screenWidth, float screenHeight) =>
        ScaleFactor(ReferenceResolution, MatchWidthOrHeight, screenWidth, screenHeight);

    public static float ScaleFactor(Vector2 reference, float match, float screenWidth, float screenHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }
        var w = MathF.Log2(screenWidth / reference.X);
        var h = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, w + (h - w) * Math.Clamp(match, 0f, 1f));
    }
}
