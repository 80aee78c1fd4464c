namespace Holdout.Platform;

public enum ImageFill
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A bar growing from the left (or, with the origin at 1, from the right).</summary>
    Horizontal,

    /// <summary>A bar growing from the bottom (or, with the origin at 1, from the top).</summary>
    Vertical,

    /// <summary>A pie growing clockwise from the top.</summary>
    Radial360,
}

/// <summary>A coloured rectangle, or a named sprite tinted by the colour, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>
    /// The name of a sprite the host knows: a drawn shape or icon ("Rounded", "Circle", "Ring", "Pause",
    /// "Play", "Close", "Check", "Star", "Lock", "Arrow") or a shipped image; null for a plain rectangle.
    /// </summary>
    public string? Sprite { get; set; }

    public ImageFill Fill { get; set; } = ImageFill.None;

    /// <summary>0: fill from the left or bottom; 1: from the right or top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>How much of a filled image shows, from 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill covers.</summary>
    public RectF FilledRect(RectF r) => Fill switch
    {
        ImageFill.Horizontal => FillOrigin == 1
            ? new RectF(r.XMax - r.Width * fillAmount, r.Y, r.Width * fillAmount, r.Height)
            : new RectF(r.X, r.Y, r.Width * fillAmount, r.Height),
        ImageFill.Vertical => FillOrigin == 1
            ? new RectF(r.X, r.YMax - r.Height * fillAmount, r.Width, r.Height * fillAmount)
            : new RectF(r.X, r.Y, r.Width, r.Height * fillAmount),
        _ => r,
    };
}
