namespace Holdout.Platform;

/// <summary>A full-window layer drawn over all user interface (test adverts, screen covers), with an optional label.</summary>
public sealed class ScreenCover
{
    public Color Color { get; set; } = Color.Black;
    public string? Label { get; set; }
    public Color LabelColor { get; set; } = Color.White;
    public bool Visible { get; set; } = true;

    /// <summary>Draw order among covers: higher on top.</summary>
    public int Order { get; set; }
}
