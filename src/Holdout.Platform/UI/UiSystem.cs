using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// The world's user interface: the enabled canvases, their layout in window pixels, what the pointer
/// is over, the selected element, and button presses and clicks. The pointer is touch 0 when a finger
/// is down, else the mouse with its left button; it is read once per frame, before any Update.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Window pixels a press may travel before it becomes a scroll drag instead of a click.</summary>
    public const float DragThreshold = 10f;

    private readonly World world;
    private readonly List<Canvas> canvases = [];
    private readonly List<UiNode> scratch = [];
    private Button? pressed;
    private Button? hovered;
    private ScrollView? dragging;
    private Vector2 pressAt;
    private Vector2 lastPointer;
    private bool dragStarted;
    private SceneObject? selected;
    private readonly HashSet<Button> looked = [];
    private readonly List<Canvas> ordered = [];
    private readonly List<(Canvas C, int I, float D)> sorting = [];
    private readonly List<UiNode> screenNodes = [];
    private int layoutVersion;
    private int screenNodesVersion = -1;
    private int screenNodesW = -1;
    private int screenNodesH = -1;
    // What the last hit test saw: while none of it changes, what is under the pointer cannot have either.
    private int hitVersion = -1;
    private Vector2 hitPoint;
    private int hitW = -1;
    private int hitH = -1;
    private int hitTouches = -1;
    private bool hitBlocked;

    internal UiSystem(World world) => this.world = world;

    /// <summary>
    /// Something a layout reads changed (a rectangle, a group, an element come or gone, a scale):
    /// screen canvases are laid out again at the next look. World canvases are laid out every time,
    /// since they follow the camera and their objects.
    /// </summary>
    internal void LayoutChanged() => layoutVersion++;

    /// <summary>The player's interface size on top of the canvas scalers, from 0.75 to 1.5.</summary>
    public float Scale
    {
        get;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : 1f, MinScale, MaxScale);
            if (v != field)
            {
                field = v;
                LayoutChanged();
            }
        }
    } = 1f;

    public const float MinScale = 0.75f;
    public const float MaxScale = 1.5f;

    internal static void LayoutChanged(Component c)
    {
        if (c.Exists)
        {
            c.World.Ui.LayoutChanged();
        }
    }

    /// <summary>A part of an interface is enabled: its transform now counts as one, and the layout changes.</summary>
    internal static void Joined(Component c)
    {
        c.Transform.InUi = true;
        c.World.Ui.LayoutChanged();
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Full-window layers drawn over every canvas, lowest <see cref="ScreenCover.Order"/> first.</summary>
    public List<ScreenCover> Covers { get; } = [];

    /// <summary>The element last pressed (a button), or null once a press lands elsewhere.</summary>
    public SceneObject? Selected
    {
        get => selected is { Exists: true, ActiveInHierarchy: true } ? selected : null;
        set => selected = value;
    }

    internal void Add(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            canvases.Add(c);
            LayoutChanged();
        }
    }

    internal void Remove(Canvas c)
    {
        if (canvases.Remove(c))
        {
            LayoutChanged();
        }
    }

    // ================================================================ layout

    /// <summary>Every visible graphic in drawing order: world canvases far to near, then screen canvases by sort order.</summary>
    public List<UiNode> LayOut()
    {
        var list = new List<UiNode>();
        LayOut(list);
        return list;
    }

    public void LayOut(List<UiNode> into)
    {
        into.Clear();
        OrderCanvases(ordered);
        var fresh = screenNodesVersion != layoutVersion || screenNodesW != world.Input.ScreenWidth || screenNodesH != world.Input.ScreenHeight;
        if (fresh)
        {
            screenNodes.Clear();
        }
        foreach (var c in ordered)
        {
            if (c.RenderMode == CanvasRenderMode.WorldSpace)
            {
                LayOutCanvas(c, into);
            }
            else if (fresh)
            {
                LayOutCanvas(c, screenNodes);
            }
        }
        if (fresh)
        {
            screenNodesVersion = layoutVersion;
            screenNodesW = world.Input.ScreenWidth;
            screenNodesH = world.Input.ScreenHeight;
        }
        into.AddRange(screenNodes);
    }

    /// <summary>Canvases in drawing order.</summary>
    public List<Canvas> OrderedCanvases()
    {
        var list = new List<Canvas>();
        OrderCanvases(list);
        return list;
    }

    /// <summary>World canvases far to near, then screen canvases by sort order; ties in the order they were enabled.</summary>
    private void OrderCanvases(List<Canvas> into)
    {
        into.Clear();
        var cam = Camera.MainOf(world);
        sorting.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.RenderMode == CanvasRenderMode.WorldSpace && c.IsActiveAndEnabled)
            {
                sorting.Add((c, i, cam is null ? 0f : Vector3.DistanceSquared(cam.Transform.Position, c.Transform.Position)));
            }
        }
        sorting.Sort(static (a, b) => a.D != b.D ? b.D.CompareTo(a.D) : a.I.CompareTo(b.I));
        foreach (var t in sorting)
        {
            into.Add(t.C);
        }
        sorting.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.RenderMode == CanvasRenderMode.ScreenOverlay && c.IsActiveAndEnabled)
            {
                sorting.Add((c, i, c.SortOrder));
            }
        }
        sorting.Sort(static (a, b) => a.D != b.D ? a.D.CompareTo(b.D) : a.I.CompareTo(b.I));
        foreach (var t in sorting)
        {
            into.Add(t.C);
        }
    }

    private float ScreenW => world.Input.ScreenWidth;
    private float ScreenH => world.Input.ScreenHeight;

    /// <summary>How a canvas's units map to window pixels: pixel = offset + scale * unit. False when it is not on screen.</summary>
    private bool Frame(Canvas c, out RectF root, out Vector2 offset, out float scale)
    {
        if (c.RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            scale = (c.GetComponent<CanvasScaler>() is { } s ? s.ScaleFactor(ScreenW, ScreenH) : 1f) * Scale;
            root = new RectF(0, 0, ScreenW / scale, ScreenH / scale);
            offset = Vector2.Zero;
            return true;
        }
        root = WorldRoot(c);
        offset = Vector2.Zero;
        scale = 0f;
        var cam = Camera.MainOf(world);
        if (cam is null)
        {
            return false;
        }
        var screen = cam.WorldToScreenPoint(c.Transform.Position);
        if (screen.Z <= cam.NearClip)
        {
            return false;
        }
        var worldPerPixel = cam.Orthographic
            ? 2f * cam.OrthographicSize / MathF.Max(1f, cam.PixelHeight)
            : 2f * screen.Z * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad) / MathF.Max(1f, cam.PixelHeight);
        scale = c.Transform.LossyScale.X / worldPerPixel;
        offset = new Vector2(screen.X, screen.Y);
        return true;
    }

    private static RectF WorldRoot(Canvas c)
    {
        var r = c.GetComponent<UiRect>();
        var size = r?.SizeDelta ?? new Vector2(100, 100);
        var pivot = r?.Pivot ?? new Vector2(0.5f, 0.5f);
        return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    private void LayOutCanvas(Canvas c, List<UiNode> into)
    {
        if (!Frame(c, out var root, out var offset, out var scale))
        {
            return;
        }
        var whole = new RectF(-1e9f, -1e9f, 2e9f, 2e9f);
        Walk(c.SceneObject, c, root, offset, new Vector2(scale), 1f, true, true, whole, into, isRoot: true);
    }

    private static void Walk(SceneObject o, Canvas canvas, RectF parentUnits, Vector2 offset, Vector2 k, float alpha, bool interactable, bool blocks, RectF clip, List<UiNode> into, bool isRoot)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var r = o.GetComponent<UiRect>();
        var units = isRoot || r is null ? parentUnits : r.LayOut(parentUnits);
        if (!isRoot)
        {
            var s = o.Transform.LocalScale;
            if (s.X != 1f || s.Y != 1f)
            {
                var pivot = r?.Pivot ?? new Vector2(0.5f, 0.5f);
                var pp = units.Min + pivot * units.Size;
                var sv = new Vector2(s.X, s.Y);
                offset += k * pp * (Vector2.One - sv);
                k *= sv;
            }
        }
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
        {
            if (g.IgnoreParentGroups)
            {
                alpha = g.Alpha;
                interactable = g.Interactable;
                blocks = g.BlocksRaycasts;
            }
            else
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }
        var min = offset + k * units.Min;
        var size = k * units.Size;
        var rect = new RectF(size.X < 0 ? min.X + size.X : min.X, size.Y < 0 ? min.Y + size.Y : min.Y, MathF.Abs(size.X), MathF.Abs(size.Y));
        foreach (var comp in o.Components)
        {
            if (comp is Graphic { IsActiveAndEnabled: true } graphic)
            {
                into.Add(new UiNode(graphic, canvas, rect, clip, alpha, interactable, blocks, MathF.Abs(k.Y)));
            }
        }
        if (r is { ClipChildren: true })
        {
            clip = clip.Intersect(rect);
        }
        foreach (var child in o.Transform.Children)
        {
            // A canvas inside a canvas is laid out on its own (and hidden with its component).
            if (child.SceneObject.GetComponent<Canvas>() is not null)
            {
                continue;
            }
            Walk(child.SceneObject, canvas, units, offset, k, alpha, interactable, blocks, clip, into, isRoot: false);
        }
    }

    /// <summary>The unscaled rectangle of an element in its canvas's units.</summary>
    internal RectF CanvasRectOf(UiRect target)
    {
        var chain = new List<SceneObject>();
        Canvas? canvas = null;
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            chain.Add(t.SceneObject);
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
            {
                canvas = c;
                break;
            }
        }
        chain.Reverse();
        RectF rect;
        var start = 0;
        if (canvas is null)
        {
            rect = new RectF(0, 0, 0, 0);
        }
        else
        {
            rect = canvas.RenderMode == CanvasRenderMode.WorldSpace ? WorldRoot(canvas) : Frame(canvas, out var root, out _, out _) ? root : default;
            start = 1;
        }
        for (var i = start; i < chain.Count; i++)
        {
            if (chain[i].GetComponent<UiRect>() is { } r)
            {
                rect = r.LayOut(rect);
            }
        }
        return rect;
    }

    // ================================================================ the pointer

    /// <summary>The top-most graphic under a window point that takes the pointer, if any.</summary>
    public UiNode? HitTest(Vector2 point)
    {
        LayOut(scratch);
        return HitTest(scratch, point);
    }

    private static UiNode? HitTest(List<UiNode> nodes, Vector2 point)
    {
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            if (nodes[i].TakesPointer(point))
            {
                return nodes[i];
            }
        }
        return null;
    }

    /// <summary>Whether the mouse, or any finger, is over an element that takes the pointer.</summary>
    public bool IsPointerOverUi()
    {
        var input = world.Input;
        if (input.Blocked || (input.MousePresent && world.Ads.IsOverBanner(input.MousePosition)))
        {
            return true;
        }
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (world.Ads.IsOverBanner(input.GetTouch(i).Position))
            {
                return true;
            }
        }
        if (canvases.Count == 0)
        {
            return false;
        }
        LayOut(scratch);
        if (input.MousePresent && HitTest(scratch, input.MousePosition) is not null)
        {
            return true;
        }
        foreach (var t in input.Touches)
        {
            if (HitTest(scratch, t.Position) is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether one finger is over an element that takes the pointer.</summary>
    public bool IsPointerOverUi(int fingerId)
    {
        foreach (var t in world.Input.Touches)
        {
            if (t.FingerId == fingerId)
            {
                return HitTest(t.Position) is not null;
            }
        }
        return false;
    }

    /// <summary>Presses, drags, clicks and wheel for this frame; run by the world right after it takes the input.</summary>
    internal void BeginFrame()
    {
        if (canvases.Count == 0 && pressed is null && dragging is null)
        {
            return;
        }
        var input = world.Input;
        Vector2 point;
        bool down, up, held;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            point = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            point = input.MousePosition;
            down = input.GetMouseButtonDown(0);
            up = input.GetMouseButtonUp(0);
            held = input.GetMouseButton(0);
        }
        if (input.Blocked)
        {
            down = false;
            held = false;
            up = pressed is not null || dragging is not null;
            pressed = null;
        }

        var wheel = input.GetAxis(InputState.ScrollAxis);
        if (!down && !up && !(held && dragging is not null) && wheel == 0f && !input.AnyKeyDown && SameAsLastHit(input, point))
        {
            // Nothing pressed, moved or changed under the pointer: the last look still holds.
            RunShortcuts();
            if (hitVersion == layoutVersion)
            {
                UpdateLooks();
            }
            return;
        }
        hitVersion = layoutVersion;
        hitPoint = point;
        hitW = input.ScreenWidth;
        hitH = input.ScreenHeight;
        hitTouches = input.TouchCount;
        hitBlocked = input.Blocked;

        LayOut(scratch);
        var hit = HitTest(scratch, point);
        var hitButton = ButtonAt(hit);
        hovered = input.Blocked ? null : hitButton;

        if (down)
        {
            // Only a button that can be used takes the selection; a press anywhere else clears it.
            var usable = hitButton is not null && IsInteractable(hitButton, hit) ? hitButton : null;
            selected = usable?.SceneObject;
            pressed = usable;
            pressAt = point;
            lastPointer = point;
            dragStarted = false;
            dragging = hit?.Object.GetComponentInParent<ScrollView>();
        }
        else if (held && dragging is not null)
        {
            if (!dragStarted && Vector2.Distance(point, pressAt) > DragThreshold)
            {
                // A press that turns into a drag is no longer a click.
                dragStarted = true;
                pressed = null;
            }
            if (dragStarted)
            {
                dragging.ScrollBy((point - lastPointer) / PixelsPerUnitOf(dragging));
            }
            lastPointer = point;
        }
        if (up)
        {
            var wasPressed = pressed;
            pressed = null;
            dragging = null;
            if (wasPressed is not null && wasPressed == hitButton && IsInteractable(wasPressed, hit))
            {
                wasPressed.Click();
                LayOut(scratch);
            }
        }

        if (wheel != 0f && hit?.Object.GetComponentInParent<ScrollView>() is { } sv)
        {
            // Forward turns go back towards the start: the top of a list, or the left of a row.
            var step = wheel * 10f * sv.WheelStep;
            sv.ScrollBy(sv.Vertical ? new Vector2(0f, -step) : new Vector2(step, 0f));
        }

        RunShortcuts();
        UpdateLooks();
    }

    /// <summary>
    /// Whether a hit test now would find what the last one found. A changed layout counts only while a
    /// pointer rests over the window; world canvases follow the camera, so they count as changed each frame.
    /// </summary>
    private bool SameAsLastHit(InputState input, Vector2 point)
    {
        if (point != hitPoint || input.TouchCount != hitTouches || input.Blocked != hitBlocked
            || input.ScreenWidth != hitW || input.ScreenHeight != hitH)
        {
            return false;
        }
        if (!input.PointerRests && input.TouchCount == 0)
        {
            return true;
        }
        if (hitVersion != layoutVersion)
        {
            return false;
        }
        foreach (var c in canvases)
        {
            if (c.RenderMode == CanvasRenderMode.WorldSpace && c.IsActiveAndEnabled)
            {
                return false;
            }
        }
        return true;
    }

    private float PixelsPerUnitOf(ScrollView sv)
    {
        foreach (var n in scratch)
        {
            if (n.Object.Transform.IsChildOf(sv.Transform))
            {
                return MathF.Max(1e-4f, n.PixelsPerUnit);
            }
        }
        return 1f;
    }

    private static Button? ButtonAt(UiNode? hit)
    {
        var b = hit?.Object.GetComponentInParent<Button>();
        return b is { IsActiveAndEnabled: true } ? b : null;
    }

    private static bool IsInteractable(Button b, UiNode? node) =>
        b.Interactable && b.IsActiveAndEnabled && (node?.Interactable ?? true);

    private void UpdateLooks()
    {
        looked.Clear();
        foreach (var n in scratch)
        {
            var b = n.Object.GetComponent<Button>();
            if (b is null || !looked.Add(b))
            {
                continue;
            }
            var look = !b.Interactable || !n.Interactable ? ButtonLook.Disabled
                : pressed == b && hovered == b ? ButtonLook.Pressed
                : hovered == b && world.Input.TouchCount == 0 ? ButtonLook.Highlighted
                : ButtonLook.Normal;
            b.SetLook(look);
        }
    }
}
