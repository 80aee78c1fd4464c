using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// A viewport (this object's rectangle, clipping its children) over a larger content rectangle that a
/// drag or the wheel moves, kept so the content never leaves a gap inside the viewport.
/// </summary>
public sealed class ScrollView : Component
{
    public UiRect? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    protected internal override void OnCreate()
    {
        if (GetComponent<UiRect>() is { } r)
        {
            r.ClipChildren = true;
        }
    }

    /// <summary>Moves the content by a delta in canvas units, then keeps it inside its limits.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null || GetComponent<UiRect>() is not { } viewport)
        {
            return;
        }
        if (!Horizontal)
        {
            delta.X = 0;
        }
        if (!Vertical)
        {
            delta.Y = 0;
        }
        Content.AnchoredPosition += delta;
        var view = viewport.CanvasRect();
        var content = Content.CanvasRect();
        var fix = Vector2.Zero;
        fix.X = Clamp(content.X, content.XMax, view.X, view.XMax);
        fix.Y = Clamp(content.Y, content.YMax, view.Y, view.YMax);
        Content.AnchoredPosition += fix;
    }

    /// <summary>The shift that keeps [lo, hi] covering [vLo, vHi] (or pinned to the top-left when smaller).</summary>
    private static float Clamp(float lo, float hi, float vLo, float vHi)
    {
        if (hi - lo <= vHi - vLo)
        {
            return vHi - hi;
        }
        if (lo > vLo)
        {
            return vLo - lo;
        }
        if (hi < vHi)
        {
            return vHi - hi;
        }
        return 0f;
    }
}
