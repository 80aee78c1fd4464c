namespace Holdout.Platform;

/// <summary>Something drawn on a canvas: an image or a text. Only graphics take the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic (and so is "over the UI").</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by a button on its target graphic to show its state.</summary>
    public Color Tint { get; internal set; } = Color.White;

    protected internal override void OnEnable() => UiSystem.Joined(this);

    protected internal override void OnDisable() => UiSystem.LayoutChanged(this);

    /// <summary>The colour as drawn before canvas-group alpha: colour times the button tint.</summary>
    public Color DrawnColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);
}
