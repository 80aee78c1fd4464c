/*
 * Checks three other camera components with simulated input: one moved by a finger, one zoomed by
 * pinch or wheel, and one that pans by holding on to a point and also zooms. Each test builds a
 * small scene, queues input and steps a frame before it reads the camera. Gestures need at least
 * two steps, one to put the fingers or the button down and one to move, because the change between
 * frames is what counts. The zooming tests start from a view of 60 degrees and end within 30 to
 * 80.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.Game.Cameras;

namespace Holdout.Game.Tests.Cameras;

public class ClickDragCameraTests
{
    [Fact]
    public void A_moving_finger_moves_the_object_against_it_along_its_own_axes_and_z_always_ends_at_30_4()
    {
        using var game = new TestGame(touch: true);
        var o = game.World.CreateObject("cam");
        o.Transform.Position = new Vector3(0, 25, 10);
        o.AddComponent<ClickDragCamera>();

        game.Input.Down(0, new Vector2(100, 100)).Step();
        // One pixel is one unit here, so 10 pixels to the right take x from 0 to -10. The z of 10
        // is replaced by 30.4 in the same go.
        game.Input.Move(0, new Vector2(110, 100)).Step();
        Assert.Equal(new Vector3(-10, 25, 30.4f), o.Transform.Position);

        // Held still, or far past the box.
        game.Input.Step();
        Assert.Equal(new Vector3(-10, 25, 30.4f), o.Transform.Position);
        // From the last position this is 90 pixels across and 400 down, far more than the box
        // allows, so x stops at -12 and y at 20.
        game.Input.Move(0, new Vector2(200, 500)).Step();
        Assert.Equal(new Vector3(-12, 20, 30.4f), o.Transform.Position);
    }
}

public class PinchZoomTests
{
    /// <summary>
    /// Hands the game over undisposed, so each caller must dispose it. The step at the end runs a
    /// frame before any finger is down.
    /// </summary>
    private static (TestGame, Camera) Make(bool orthographic)
    {
        var game = new TestGame(touch: true);
        var o = game.World.CreateObject("cam");
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        o.AddComponent<PinchZoom>();
        game.Input.Step();
        return (game, cam);
    }

    /// <summary>
    /// Half a degree per pixel from 60: a spread of 10 gives 55, 100 would give 10 and stops at 30,
    /// and -100 would give 110 and stops at 80.
    /// </summary>
    [Theory]
    [InlineData(10f, 55f)]
    [InlineData(-10f, 65f)]
    [InlineData(100f, 30f)]
    [InlineData(-100f, 80f)]
    public void Fingers_moving_apart_narrow_the_view_half_a_degree_per_pixel_within_the_limits(float spread, float fov)
    {
        var (game, cam) = Make(orthographic: false);
        using var _g = game;
        game.Input.Down(0, new Vector2(500, 300)).Down(1, new Vector2(700, 300)).Step();
        game.Input.Move(1, new Vector2(700 + spread, 300)).Step();
        Assert.Equal(fov, cam.FieldOfView, 3);
    }

    [Fact]
    public void An_orthographic_pinch_grows_the_size_and_the_size_never_drops_below_a_tenth()
    {
        var (game, cam) = Make(orthographic: true);
        using var _g = game;
        game.Input.Down(0, new Vector2(500, 300)).Down(1, new Vector2(700, 300)).Step();
        // Closing the fingers by 10 pixels brings the size to 10. Opening them by 510 afterwards
        // runs into the floor of 0.1, which keeps the size above zero.
        game.Input.Move(1, new Vector2(690, 300)).Step();
        Assert.Equal(10f, cam.OrthographicSize, 3);
        game.Input.Move(1, new Vector2(1200, 300)).Step();
        Assert.Equal(0.1f, cam.OrthographicSize, 4);
    }

    /// <summary>
    /// Two units would take 60 down to 20 and stop at 30; minus two would reach 100 and stop at 80.
    /// The field of view is what changes in both projections, although an orthographic pinch
    /// changes the size instead.
    /// </summary>
    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(2f, 30f)]
    [InlineData(-2f, 80f)]
    public void The_wheel_zooms_twenty_degrees_per_unit_even_on_an_orthographic_camera(float units, float fov)
    {
        foreach (var ortho in new[] { false, true })
        {
            var (game, cam) = Make(ortho);
            using var _g = game;
            game.Input.Wheel(units * 10f).Step();
            Assert.Equal(fov, cam.FieldOfView, 3);
        }
    }
}

public class PanZoomTests
{
    [Fact]
    public void Dragging_keeps_the_grabbed_ground_point_under_the_pointer()
    {
        using var game = new TestGame();
        var o = game.World.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = new Vector3(0, 2, -10);
        var cam = o.AddComponent<Camera>();
        o.AddComponent<PanZoom>(p => p.cam = cam);
        game.Input.Step();

        // Gives the point where the ray through a pixel meets the upright plane z = 0. It uses the
        // camera as it stands at the time of the call, so the same pixel gives another point once
        // the camera has moved. The camera must look towards the plane, since the result of
        // Raycast is not examined.
        Vector3 Under(Vector2 mouse)
        {
            var ray = cam.ScreenPointToRay(new Vector3(mouse, 0));
            RayPlane.FromNormalAndPoint(Vector3.UnitZ, Vector3.Zero).Raycast(ray, out var d);
            return ray.GetPoint(d);
        }

        var press = new Vector2(700, 400);
        // Must be taken before the drag moves the camera; the second point is taken after it,
        // through the new pixel. The two agree only if the camera moved by just the right amount,
        // give or take float rounding.
        var grabbed = Under(press);
        game.Input.MouseAt(press).MouseButton(0, true).Step();
        var to = new Vector2(900, 250);
        game.Input.MouseAt(to).Step();
        var now = Under(to);
        Assert.True(Vector3.Distance(grabbed, now) < 1e-3f, $"{grabbed} vs {now}");
        Assert.Equal(-10f, cam.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(3f, 30f)]
    [InlineData(-2f, 80f)]
    public void The_wheel_zooms_the_main_camera_twenty_degrees_per_unit(float units, float fov)
    {
        using var game = new TestGame();
        var o = game.World.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        o.AddComponent<PanZoom>(p => p.cam = cam);
        game.Input.Wheel(units * 10f).Step();
        Assert.Equal(fov, cam.FieldOfView, 3);
    }

    [Fact]
    public void Two_fingers_moving_apart_zoom_the_main_camera_in()
    {
        using var game = new TestGame(touch: true);
        var o = game.World.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        o.AddComponent<PanZoom>(p => p.cam = cam);
        game.Input.Down(0, new Vector2(500, 300)).Down(1, new Vector2(700, 300)).Step();
        // 10 pixels further apart at half a degree each take 60 down to 55.
        game.Input.Move(1, new Vector2(710, 300)).Step();
        Assert.Equal(55f, cam.FieldOfView, 3);
    }
}
