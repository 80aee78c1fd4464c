using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>
/// Slides a panel in from one screen edge each time it is switched on, closing the same share of the
/// remaining distance every frame, so it comes in fast and settles.
/// </summary>
public sealed class UISlideIn : Component
{
    public enum SlideType
    {
        FromBottom = 0,
        FromTop = 1,
        FromLeft = 2,
        FromRight = 3,
    }

    public SlideType slideType = SlideType.FromBottom;

    /// <summary>Share of the way closed per frame, as a smooth step of this value clamped to [0, 1].</summary>
    public float smooth;

    private UiRect? rectObject;
    private Vector2 anchoredPosition;
    private Vector2 startingPosition;

    private bool Horizontal => slideType is SlideType.FromLeft or SlideType.FromRight;

    protected override void OnCreate()
    {
        rectObject = GetComponent<UiRect>();
        anchoredPosition = rectObject?.AnchoredPosition ?? Vector2.Zero;
        startingPosition = anchoredPosition;
    }

    protected override void OnEnable() => OpenWindow();

    /// <summary>Puts the panel one screen away beyond its edge, to slide in from there.</summary>
    public void OpenWindow()
    {
        // Not back to the resting place first: a panel opened again mid-slide starts from where it was.
        float w = Input.ScreenWidth, h = Input.ScreenHeight;
        startingPosition += slideType switch
        {
            SlideType.FromBottom => new Vector2(0f, -h),
            SlideType.FromTop => new Vector2(0f, h),
            SlideType.FromLeft => new Vector2(-w, 0f),
            SlideType.FromRight => new Vector2(w, 0f),
            _ => Vector2.Zero,
        };
        Place();
    }

    protected override void Update()
    {
        if (Horizontal)
        {
            startingPosition.X = SmoothStep(startingPosition.X, anchoredPosition.X, smooth);
        }
        else
        {
            startingPosition.Y = SmoothStep(startingPosition.Y, anchoredPosition.Y, smooth);
        }
        Place();
    }

    private void Place()
    {
        if (rectObject is not null)
        {
            rectObject.AnchoredPosition = startingPosition;
        }
    }

    private static float SmoothStep(float from, float to, float t)
    {
        var c = Math.Clamp(t, 0f, 1f);
        var s = 3f * c * c - 2f * c * c * c;
        return from + (to - from) * s;
    }
}
