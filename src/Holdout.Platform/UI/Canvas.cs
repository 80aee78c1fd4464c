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
    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenOverlay;
    private int sortOrder;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            UiSystem.LayoutChanged(this);
        }
    }

    /// <summary>Order among screen canvases: higher draws later and takes the pointer first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            UiSystem.LayoutChanged(this);
        }
    }

    protected internal override void OnEnable()
    {
        UiSystem.Joined(this);
        World.Ui.Add(this);
    }

    protected internal override void OnDisable() => World.Ui.Remove(this);
}
