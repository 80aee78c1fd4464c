namespace Holdout.Platform;

public enum ButtonLook
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A clickable element: a click is a press and a release that both land on it while it is
/// interactable. Its look tints the target graphic (the image on its object unless set).
/// </summary>
public sealed class Button : Component
{
    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the look; null uses the graphic on the button's own object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public ButtonLook Look { get; private set; } = ButtonLook.Normal;

    /// <summary>Keys that press this button as a click on it would, while it is shown, usable and on top.</summary>
    public Key[] Shortcuts { get; set; } = [];

    /// <summary>What the button does, shown when the pointer rests on it (with its key, if it has one).</summary>
    public string? Tooltip { get; set; }

    /// <summary>The tooltip as shown: its text and the key that does the same.</summary>
    public string? TooltipText => Tooltip is null ? null : Shortcuts.Length == 0 ? Tooltip : $"{Tooltip} ({KeyNames.Of(Shortcuts[0])})";

    /// <summary>Clicks so far (for tests and the desktop checks).</summary>
    public int ClickCount { get; private set; }

    internal void SetLook(ButtonLook look)
    {
        Look = look;
        if ((TargetGraphic ?? GetComponent<Graphic>()) is { } g)
        {
            g.Tint = look switch
            {
                ButtonLook.Highlighted => HighlightedColor,
                ButtonLook.Pressed => PressedColor,
                ButtonLook.Disabled => DisabledColor,
                _ => NormalColor,
            };
        }
    }

    /// <summary>Runs the bound operations as a click would.</summary>
    public void Click()
    {
        ClickCount++;
        OnClick.Invoke(Log, (what, e) => World.ReportStepFailure(this, what, e));
    }
}
