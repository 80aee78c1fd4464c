namespace Holdout.Platform;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line or block of text in its rectangle.</summary>
public sealed class Text : Graphic
{
    private int fontSize = 36;

    public Text() => Color = new Color(0.1f, 0.1f, 0.1f);

    public string Value { get; set; } = "";

    /// <summary>Size in canvas units (a screen canvas scales it with the window).</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Clamp(value, 1, 300);
    }

    public bool Bold { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalFraction => (int)Alignment % 3 * 0.5f;

    /// <summary>0 bottom, 0.5 middle, 1 top (y up).</summary>
    public float VerticalFraction => 1f - (int)Alignment / 3 * 0.5f;
}
