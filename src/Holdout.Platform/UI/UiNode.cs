namespace Holdout.Platform;

/// <summary>
/// One laid-out graphic of a canvas, in window pixels from the bottom-left corner: where it is drawn,
/// where it may show (<see cref="Clip"/>), and what its canvas groups make of it.
/// </summary>
public readonly record struct UiNode(
    Graphic Graphic,
    Canvas Canvas,
    RectF Rect,
    RectF Clip,
    float Alpha,
    bool Interactable,
    bool BlocksRaycasts,
    float PixelsPerUnit)
{
    public SceneObject Object => Graphic.SceneObject;

    public bool TakesPointer(System.Numerics.Vector2 p) =>
        Graphic.RaycastTarget && BlocksRaycasts && Rect.Contains(p) && Clip.Contains(p);
}
