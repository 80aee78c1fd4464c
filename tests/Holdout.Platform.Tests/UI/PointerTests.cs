/*
 * Drives buttons, groups and a scroll view with scripted mouse and finger input and checks what
 * the pointer hits, hovers, selects and clicks. Most tests place elements on a UiFixture in canvas
 * units, convert points with UiFixture.Px, queue input on f.Input and call Step before reading the
 * result. The world-space test builds its own world and camera instead. HitTest is also called
 * directly where the question is which element lies on top.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// In canvas units from the bottom-left. A button here covers x 300 to 500 and y 250 to 350,
    /// clear of one of the same size at (800, 300) and of the point (1500, 900) used as empty
    /// space.
    /// </summary>
    private static readonly Vector2 Center = new(400, 300);
    private static readonly Vector2 Size = new(200, 100);

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_interactable_button()
    {
        using var f = new UiFixture();
        var a = f.ButtonAt("a", Center, Size);
        var b = f.ButtonAt("b", new Vector2(800, 300), Size);
        var clicks = new List<string>();
        a.OnClick.AddListener(() => clicks.Add("a"));
        b.OnClick.AddListener(() => clicks.Add("b"));

        f.Input.Click(UiFixture.Px(Center));
        Assert.Equal(["a"], clicks);

        // Pressed on a, released on b: neither.
        f.Input.MouseAt(UiFixture.Px(Center)).MouseButton(0, true).Step();
        // The move and the release fall in the same step, so the button under the release differs
        // from the one that took the press.
        f.Input.MouseAt(UiFixture.Px(new Vector2(800, 300))).MouseButton(0, false).Step();
        Assert.Equal(["a"], clicks);

        // A finger works the same way.
        f.Input.Tap(UiFixture.Px(new Vector2(800, 300)));
        Assert.Equal(["a", "b"], clicks);

        a.Interactable = false;
        f.Input.Click(UiFixture.Px(Center));
        Assert.Equal(["a", "b"], clicks);
        Assert.Equal(ButtonLook.Disabled, a.Look);
    }

    [Fact]
    public void A_button_looks_pressed_while_held_over_it_and_the_look_tints_its_image()
    {
        using var f = new UiFixture();
        var a = f.ButtonAt("a", Center, Size);
        f.Input.MouseAt(UiFixture.Px(Center)).MouseButton(0, true).Step();
        Assert.Equal(ButtonLook.Pressed, a.Look);
        Assert.Equal(a.PressedColor, a.GetComponent<Image>()!.Tint);
        f.Input.MouseButton(0, false).Step();
        // The mouse still rests on the button after the release, so the look falls back to
        // Highlighted and reaches Normal once the mouse leaves.
        Assert.Equal(ButtonLook.Highlighted, a.Look);
        f.Input.MouseAt(new Vector2(5, 5)).Step();
        Assert.Equal(ButtonLook.Normal, a.Look);
    }

    [Fact]
    public void A_resting_mouse_sees_the_interface_change_under_it()
    {
        using var f = new UiFixture();
        var a = f.ButtonAt("a", Center, Size);
        var far = new Vector2(800, 300);
        f.Input.MouseAt(UiFixture.Px(far)).Step();
        Assert.Null(f.World.Ui.Hovered);

        // The button slides under the still mouse, then away again.
        a.GetComponent<UiRect>()!.AnchoredPosition += far - Center;
        // No input is queued before this step, so the hover has to be worked out again from the
        // changed layout and not from mouse movement.
        f.Input.Step();
        Assert.Same(a, f.World.Ui.Hovered);
        Assert.Equal(ButtonLook.Highlighted, a.Look);

        // Nothing moved, but the button was locked: its look follows.
        a.Interactable = false;
        f.Input.Step();
        Assert.Equal(ButtonLook.Disabled, a.Look);

        a.GetComponent<UiRect>()!.AnchoredPosition -= far - Center;
        f.Input.Step();
        // Moving away ends the hover even though the button is still locked.
        Assert.Null(f.World.Ui.Hovered);
    }

    [Fact]
    public void Taps_that_do_not_rest_still_find_what_the_interface_shows_where_they_land()
    {
        using var f = new UiFixture();
        f.World.Input.PointerRests = false;
        var a = f.ButtonAt("a", Center, Size);
        var far = new Vector2(800, 300);
        f.Input.Click(UiFixture.Px(far));
        // The tap lands on empty space. The same pixel is tapped again after each move below, so
        // an answer remembered for that pixel would give a wrong count.
        Assert.Equal(0, a.ClickCount);

        // Moved to where the last tap landed: a tap there now presses it.
        a.GetComponent<UiRect>()!.AnchoredPosition += far - Center;
        f.Input.Step();
        f.Input.Click(UiFixture.Px(far));
        Assert.Equal(1, a.ClickCount);

        a.GetComponent<UiRect>()!.AnchoredPosition -= far - Center;
        f.Input.Step();
        f.Input.Click(UiFixture.Px(far));
        // The button has left this point, so the count stays at 1; the next tap, at its old place,
        // raises it to 2.
        Assert.Equal(1, a.ClickCount);
        f.Input.Click(UiFixture.Px(Center));
        Assert.Equal(2, a.ClickCount);
    }

    [Fact]
    public void A_group_that_is_not_interactable_keeps_its_buttons_from_clicking_but_still_takes_the_pointer()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", new Vector2(960, 540), new Vector2(1920, 1080));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // The button's own Interactable is untouched: the group on its parent is what keeps it
        // from clicking.
        group.Interactable = false;
        var a = f.ButtonAt("a", Center, Size, panel.Transform);

        f.Input.Click(UiFixture.Px(Center));
        Assert.Equal(0, a.ClickCount);
        f.Input.MouseAt(UiFixture.Px(Center)).Step();
        Assert.True(f.World.Ui.IsPointerOverUi());
    }

    [Fact]
    public void A_cover_that_stops_blocking_lets_the_pointer_through_to_what_lies_under_it()
    {
        using var f = new UiFixture();
        var a = f.ButtonAt("a", Center, Size);
        // Sort order 100 puts the cover above the button, so it takes the first click although it
        // is a plain image with no handler.
        var coverCanvas = f.MakeCanvas("cover", 100);
        var cover = f.Box("cover", new Vector2(960, 540), new Vector2(1920, 1080), coverCanvas.Transform);
        var group = cover.SceneObject.AddComponent<CanvasGroup>();

        f.Input.Click(UiFixture.Px(Center));
        Assert.Equal(0, a.ClickCount);

        group.BlocksRaycasts = false;
        f.Input.Click(UiFixture.Px(Center));
        Assert.Equal(1, a.ClickCount);

        // The cover still spans this point and no button does, so a false answer shows that a
        // group that does not block is left out of the pointer test as well.
        f.Input.MouseAt(UiFixture.Px(new Vector2(1500, 900))).Step();
        Assert.False(f.World.Ui.IsPointerOverUi());
    }

    [Fact]
    public void The_pointer_stops_at_the_topmost_raycast_target()
    {
        using var f = new UiFixture();
        f.Box("under", Center, Size);
        // Created after "under" on the same canvas with the same rectangle, so it lies on top. The
        // ghost lies higher still but is skipped because it is not a raycast target.
        var over = f.Box("over", Center, Size);
        var top = f.MakeCanvas("top", 1);
        var ghost = f.Box("ghost", Center, Size, top.Transform);
        ghost.RaycastTarget = false;

        Assert.Equal("over", f.World.Ui.HitTest(UiFixture.Px(Center))?.Object.Name);
        over.RaycastTarget = false;
        Assert.Equal("under", f.World.Ui.HitTest(UiFixture.Px(Center))?.Object.Name);
        Assert.Null(f.World.Ui.HitTest(UiFixture.Px(new Vector2(1500, 900))));
    }

    [Fact]
    public void Pressing_a_button_selects_it_and_pressing_elsewhere_clears_the_selection()
    {
        using var f = new UiFixture();
        var a = f.ButtonAt("a", Center, Size);
        f.Input.Click(UiFixture.Px(Center));
        Assert.Same(a.SceneObject, f.World.Ui.Selected);

        f.Input.Click(UiFixture.Px(new Vector2(1500, 900)));
        Assert.Null(f.World.Ui.Selected);

        // The selection is already empty here, so this checks that pressing a locked button does
        // not select it.
        a.Interactable = false;
        f.Input.Click(UiFixture.Px(Center));
        Assert.Null(f.World.Ui.Selected);
    }

    [Fact]
    public void Is_pointer_over_ui_sees_fingers_as_well_as_the_mouse()
    {
        using var f = new UiFixture();
        f.Box("a", Center, Size);
        // The mouse is parked in window pixels off the box, so a true answer without an id can
        // come only from finger 3. Finger 4 is never put down.
        f.Input.MouseAt(new Vector2(1200, 700)).Down(3, UiFixture.Px(Center)).Step();
        Assert.True(f.World.Ui.IsPointerOverUi());
        Assert.True(f.World.Ui.IsPointerOverUi(3));
        Assert.False(f.World.Ui.IsPointerOverUi(4));
        f.Input.Up(3).Step();
        // One more step after the finger lifts, before the pointer is expected to be off the
        // interface.
        f.Input.Step();
        Assert.False(f.World.Ui.IsPointerOverUi());
    }

    [Fact]
    public void Operations_bound_by_name_run_on_click_and_a_wrong_name_is_one_logged_error()
    {
        using var f = new UiFixture();
        var a = f.ButtonAt("a", Center, Size);
        var target = f.World.CreateObject("t").AddComponent<Counter>();
        a.OnClick.Bind(target, nameof(Counter.BtnAdd));
        a.OnClick.Bind(target, nameof(Counter.BtnAddAmount), 5);
        a.OnClick.Bind(target, "BtnMissing");

        f.Input.Click(UiFixture.Px(Center));
        // BtnAdd adds 1 and BtnAddAmount adds the bound 5. The missing name neither stops these
        // two nor throws, though the fixture rethrows faults.
        Assert.Equal(6, target.Count);
        Assert.Equal(["The button operation 'BtnMissing' was not found on Counter."], f.World.Log.Errors);
    }

    [Fact]
    public void A_drag_in_a_scroll_view_moves_its_content_within_limits_and_is_not_a_click()
    {
        using var f = new UiFixture();
        var viewport = f.Box("viewport", new Vector2(960, 540), new Vector2(600, 200));
        var sv = viewport.SceneObject.AddComponent<ScrollView>();
        sv.Vertical = false;
        var content = f.World.CreateObject("content", viewport.Transform).AddComponent<UiRect>();
        // Anchor and pivot sit on the viewport's left edge, so AnchoredPosition.X is 0 at the
        // start of the content and goes negative as it scrolls left.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(1800, 200);
        sv.Content = content;
        var item = f.World.CreateObject("item", content.Transform);
        item.AddComponent<UiRect>().Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(100, 100));
        item.AddComponent<Image>();
        var button = item.AddComponent<Button>();

        // Content starts at the viewport's left edge (canvas x 660); the item's centre is at x 760.
        var start = UiFixture.Px(new Vector2(760, 540));
        f.Input.MouseAt(start).MouseButton(0, true).Step();
        // The pointer ends at canvas x 460, left of the viewport's edge at 660, and the content
        // still follows for the full 300 units.
        f.Input.MouseAt(start - new Vector2(300, 0) * UiFixture.Scale).Step();
        f.Input.MouseButton(0, false).Step();
        Assert.Equal(0, button.ClickCount);
        Assert.Equal(-300, content.AnchoredPosition.X, 2);

        // Far past the end, it stops with the content's right edge on the viewport's.
        sv.ScrollBy(new Vector2(-5000, 300));
        Assert.Equal(-1200, content.AnchoredPosition.X, 2);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);

        // The wheel over a row moves it back towards its start.
        f.Input.MouseAt(UiFixture.Px(new Vector2(960, 540))).Wheel(2).Step();
        // Holds as long as two wheel steps come to no more than 1200 units; beyond that the
        // content would stop at its start.
        Assert.Equal(-1200 + 2 * sv.WheelStep, content.AnchoredPosition.X, 2);

        // Items outside the viewport are clipped for the pointer.
        var hiddenPoint = UiFixture.Px(new Vector2(400, 540));
        Assert.Null(f.World.Ui.HitTest(hiddenPoint));
    }

    [Fact]
    public void A_world_space_canvas_is_hit_where_the_main_camera_sees_it()
    {
        using var world = TestWorld.Create();
        var input = new ScriptedInput(world, 1280, 720);
        var camObj = world.CreateObject("cam");
        camObj.Tag = Camera.MainCameraTag;
        camObj.AddComponent<Camera>();
        var canvasObj = world.CreateObject("panel");
        canvasObj.Transform.Position = new Vector3(0, 0, 10);
        // At 0.01 world units per canvas unit, the 200x100 panel measures 2x1 in the world.
        canvasObj.Transform.LocalScale = new Vector3(0.01f);
        canvasObj.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        canvasObj.AddComponent<UiRect>().SizeDelta = new Vector2(200, 100);
        canvasObj.AddComponent<Image>();
        var button = canvasObj.AddComponent<Button>();

        // The camera looks along +Z from the origin, so the panel at z 10 appears in the middle of
        // the 1280x720 window.
        input.Click(new Vector2(640, 360));
        Assert.Equal(1, button.ClickCount);

        // Two world units wide at 10 units away with a 60 degree view: about 2 / 11.55 of 720 pixels.
        var node = Assert.Single(world.Ui.LayOut());
        // The visible height at distance 10 is 2 * 10 * tan(30°) = 11.55, so the node is about
        // 124.7 pixels wide.
        Assert.Equal(2f / (2f * 10f * MathF.Tan(MathF.PI / 6f)) * 720f, node.Rect.Width, 1);

        // Puts the camera past the panel, which is then behind it and yields no node.
        camObj.Transform.Position = new Vector3(0, 0, 20);
        Assert.Empty(world.Ui.LayOut());
    }

    [Fact]
    public void While_input_is_blocked_no_button_clicks_and_the_pointer_counts_as_over_the_ui()
    {
        using var f = new UiFixture();
        var a = f.ButtonAt("a", Center, Size);
        f.World.Input.Blocked = true;
        f.Input.Click(UiFixture.Px(Center));
        Assert.Equal(0, a.ClickCount);
        // True although the click did nothing, so code that asks this before acting on the world
        // also holds back while input is blocked.
        Assert.True(f.World.Ui.IsPointerOverUi());
    }

    /// <summary>
    /// Target for binding by name, with one operation that takes no argument and one that takes an
    /// int. Its class name is part of the expected error text, so renaming it means changing that
    /// string too.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count { get; private set; }

        public void BtnAdd() => Count++;

        public void BtnAddAmount(int amount) => Count += amount;
    }
}
