namespace Holdout.Platform;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, sized to the window through its scaler.</summary>
    ScreenOverlay,

    /// <summary>Placed in the scene like any object; one canvas unit is one local unit of its transform.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a piece of user interface: its object and children with <see cref="UiRect"/>s are laid
/// out, drawn and hit-tested together. Disabling the component hides the whole canvas and its input.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;

    /// <summary>Order among screen canvases: higher draws later and takes the pointer first.</summary>
    public int SortOrder { get; set; }

    protected internal override void OnEnable() => World.Ui.Add(this);

    protected internal override void OnDisable() => World.Ui.Remove(this);
}
