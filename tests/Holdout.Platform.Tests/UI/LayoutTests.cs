/*
 * Pins down the arithmetic that turns anchors, pivots, scales, groups and canvas order into the
 * nodes returned by LayOut. Some tests call the calculation directly (CanvasScaler.ScaleFactor,
 * UiRect.LayOut, Image.FilledRect), while the others build a small tree on a UiFixture and read
 * the laid-out nodes. Fixture sizes are in canvas units and node rectangles in window pixels, so
 * expected values are multiplied by the scale factor.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.4142135f)]
    [InlineData(960, 1080, 0.5f, 0.70710677f)]
    public void The_canvas_scaler_blends_width_and_height_matches_in_log_space(int w, int h, float match, float expected)
    {
        // The ratios to the reference size are averaged as logarithms, weighted by match. For
        // 3840x1080 they are 2 and 1, so match 0 gives 2, match 1 gives 1, and 0.5 gives 2^0.5 =
        // 1.4142.
        var factor = CanvasScaler.ScaleFactor(new Vector2(1920, 1080), match, w, h);
        Assert.Equal(expected, factor, 4);
    }

    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta -> rect in a 1000x500 parent at (0, 0)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 890f, 430f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1000f, 500f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 980f, 460f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 5f, 0f, 30f, 0f, 255f, 1000f, 30f)]
    public void A_rectangle_is_laid_out_from_its_anchors_pivot_position_and_size_delta(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        using var world = TestWorld.Create();
        var r = world.CreateObject("r").AddComponent<UiRect>();
        r.AnchorMin = new(aMinX, aMinY);
        r.AnchorMax = new(aMaxX, aMaxY);
        r.Pivot = new(pX, pY);
        r.AnchoredPosition = new(posX, posY);
        r.SizeDelta = new(sdX, sdY);
        // Size is the anchor span plus the size delta, and the pivot sits at its fraction of that
        // span plus the anchored position. Third row: the pivot lands at (1000 - 10, 500 - 20) =
        // (990, 480), and taking off 100x50 gives (890, 430). Fifth row: the width is 1000 - 20 =
        // 980 around x 500, so x is 10.
        Assert.Equal(new RectF(x, y, w, h), r.LayOut(new RectF(0, 0, 1000, 500)));
    }

    [Fact]
    public void A_corner_button_stays_in_its_corner_at_any_window_size()
    {
        using var f = new UiFixture();
        var o = f.World.CreateObject("b", f.Canvas.Transform);
        // Place makes the pivot equal to the anchor, here the bottom-right corner, so the offset
        // of -40 is measured to the button's right edge and not to its centre.
        o.AddComponent<UiRect>().Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(200, 100));
        o.AddComponent<Image>();

        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600) })
        {
            f.World.Input.SetScreenSize(w, h);
            var node = Assert.Single(f.World.Ui.LayOut());
            // Repeats the fixture scaler's default reference size and match. At 800x600 the factor
            // is about 0.481, so the button is about 96 pixels wide and ends about 19 pixels from
            // the right edge.
            var s = CanvasScaler.ScaleFactor(new Vector2(1920, 1080), 0.5f, w, h);
            Assert.Equal(w - 40 * s, node.Rect.XMax, 3);
            Assert.Equal(40 * s, node.Rect.Y, 3);
            Assert.Equal(200 * s, node.Rect.Width, 3);
        }
    }

    [Fact]
    public void Children_follow_their_parent_and_its_scale_about_its_pivot()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", new Vector2(960, 540), new Vector2(400, 200));
        var child = f.World.CreateObject("child", panel.Transform);
        child.AddComponent<UiRect>().Stretch();
        child.AddComponent<Image>();

        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var nodes = f.World.Ui.LayOut();
        // The panel spans x 760 to 1160 and y 440 to 640. Doubled about its centre (960, 540) it
        // starts at (560, 340) and measures 800x400. The stretched child must match it, so one
        // rectangle serves for both nodes.
        var expected = new RectF(560 * UiFixture.Scale, 340 * UiFixture.Scale, 800 * UiFixture.Scale, 400 * UiFixture.Scale);
        foreach (var n in nodes)
        {
            Assert.Equal(expected.X, n.Rect.X, 3);
            Assert.Equal(expected.Width, n.Rect.Width, 3);
            Assert.Equal(expected.Y, n.Rect.Y, 3);
        }
    }

    [Fact]
    public void Setting_the_local_position_to_zero_puts_the_pivot_on_the_parents_pivot()
    {
        using var f = new UiFixture();
        var list = f.Box("list", new Vector2(960, 540), new Vector2(600, 300));
        var content = f.World.CreateObject("content", list.Transform).AddComponent<UiRect>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(2000, 300);
        content.AnchoredPosition = new Vector2(-700, 0);

        // LocalPosition is measured from the parent's pivot, the list's centre. The top-left
        // anchor lies at (-300, 150) from there, and the anchored -700 brings x to -1000.
        Assert.Equal(new Vector3(-1000, 150, 0), content.LocalPosition);
        content.LocalPosition = Vector3.Zero;
        Assert.Equal(Vector3.Zero, content.LocalPosition);
        // Setting LocalPosition writes back through AnchoredPosition: zero minus the anchor's
        // (-300, 150) gives (300, -150).
        Assert.Equal(new Vector2(300, -150), content.AnchoredPosition);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_a_disabled_canvas_draws_nothing()
    {
        // The canvases are created in the order 0, 5, -1, so a list in creation order would fail.
        // Nodes come back to front.
        using var f = new UiFixture();
        var top = f.MakeCanvas("top", 5);
        f.Box("over", new Vector2(100, 100), new Vector2(50, 50), top.Transform);
        f.Box("under", new Vector2(100, 100), new Vector2(50, 50));
        var behind = f.MakeCanvas("behind", -1);
        f.Box("back", new Vector2(100, 100), new Vector2(50, 50), behind.Transform);

        Assert.Equal(["back", "under", "over"], f.World.Ui.LayOut().Select(n => n.Object.Name));
        top.Enabled = false;
        Assert.Equal(["back", "under"], f.World.Ui.LayOut().Select(n => n.Object.Name));
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_a_group_can_ignore_the_ones_above()
    {
        using var f = new UiFixture();
        var outer = f.Box("outer", new Vector2(500, 500), new Vector2(400, 400));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var mid = f.Box("mid", new Vector2(200, 200), new Vector2(100, 100), outer.Transform);
        mid.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var own = f.Box("own", new Vector2(200, 200), new Vector2(100, 100), outer.Transform);
        var g = own.SceneObject.AddComponent<CanvasGroup>();
        g.Alpha = 0.8f;
        g.IgnoreParentGroups = true;

        var alpha = f.World.Ui.LayOut().ToDictionary(n => n.Object.Name, n => n.Alpha);
        // A group also fades the graphic on its own object. mid gets 0.5 * 0.5 = 0.25, while own
        // keeps 0.8 and not 0.4 because it ignores outer.
        Assert.Equal(0.5f, alpha["outer"]);
        Assert.Equal(0.25f, alpha["mid"]);
        Assert.Equal(0.8f, alpha["own"]);
    }

    [Theory]
    [InlineData(ImageFill.Horizontal, 0, 0.25f, 0f, 0f, 25f, 10f)]
    [InlineData(ImageFill.Horizontal, 1, 0.25f, 75f, 0f, 25f, 10f)]
    [InlineData(ImageFill.Vertical, 0, 0.5f, 0f, 0f, 100f, 5f)]
    [InlineData(ImageFill.Horizontal, 0, 7f, 0f, 0f, 100f, 10f)]
    [InlineData(ImageFill.Horizontal, 0, -1f, 0f, 0f, 0f, 10f)]
    public void A_filled_image_shows_the_filled_part_with_the_amount_kept_between_0_and_1(ImageFill fill, int origin, float amount, float x, float y, float w, float h)
    {
        var img = new Image { Fill = fill, FillOrigin = origin, FillAmount = amount };
        Assert.InRange(img.FillAmount, 0f, 1f);
        // With origin 1 the fill grows from the far side: 25 of 100 starts at x 75. An amount of 7
        // counts as 1 and -1 as 0, which leaves a rectangle of zero width and full height.
        Assert.Equal(new RectF(x, y, w, h), img.FilledRect(new RectF(0, 0, 100, 10)));
    }
}
