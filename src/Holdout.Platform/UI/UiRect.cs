using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>
/// The rectangle of a user-interface element inside its parent's rectangle, y up. The anchors are
/// fractions of the parent (min and max corners); the pivot is the fraction of this rectangle that
/// sits at the anchored position; the size delta is added to the anchored span.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private bool clipChildren;

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>Children are drawn and hit only inside this rectangle (a scroll view's viewport).</summary>
    public bool ClipChildren { get => clipChildren; set => Set(ref clipChildren, value); }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            UiSystem.LayoutChanged(this);
        }
    }

    protected internal override void OnEnable() => UiSystem.Joined(this);

    protected internal override void OnDisable() => UiSystem.LayoutChanged(this);

    /// <summary>Fills the parent: anchors at its corners, no size delta.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0-1 each way), at an offset, with a size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The rectangle laid out inside a parent rectangle (both in the parent's units, unscaled).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RectF LayOut(RectF parent)
    {
        var aMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var min = pivotPoint - Pivot * size;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// The pivot's offset from the parent's pivot, in canvas units (z is kept at 0). Setting it moves
    /// the anchored position by the same amount.
    /// </summary>
    public Vector3 LocalPosition
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var (parentRect, parentPivot) = ParentFrame();
            var aMin = AnchorMin * parentRect.Size;
            var aMax = AnchorMax * parentRect.Size;
            var anchorRef = Vector2.Lerp(aMin, aMax, Pivot) - parentPivot * parentRect.Size;
            var p = anchorRef + AnchoredPosition;
            return new Vector3(p, 0f);
        }
        set
        {
            var current = LocalPosition;
            AnchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
        }
    }

    /// <summary>This element's rectangle in canvas units, unscaled, from the canvas's own rectangle down.</summary>
    public RectF CanvasRect() => World.Ui.CanvasRectOf(this);

    private (RectF Rect, Vector2 Pivot) ParentFrame()
    {
        var parent = Transform.Parent?.SceneObject.GetComponentInParent<UiRect>();
        return parent is null ? (new RectF(0, 0, 0, 0), Vector2.Zero) : (parent.CanvasRect(), parent.Pivot);
    }
}
