/*
 * Drives the panning component through simulated fingers, mouse and wheel and checks where the
 * camera ends and how wide it sees. Each test gets its own game from Make, queues input, and calls
 * Step so that a frame reads it; only then is the camera looked at. The expected numbers rest on
 * three scales: 64 pixels a unit across, 36 pixels a unit up or down, and a view that starts at 60
 * degrees and stays within 30 to 70.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.Game.Cameras;

namespace Holdout.Game.Tests.Cameras;

public class CameraPanningTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which is why each test binds it to a
    /// using variable. The last step runs a frame without input, before a test starts its gesture.
    /// </summary>
    private static (TestGame Game, Camera Cam, CameraPanning Pan) Make(bool touch, Vector3 start)
    {
        var game = new TestGame(touch: touch);
        var o = game.World.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = start;
        o.Transform.EulerAngles = new Vector3(50, 0, 0);
        var cam = o.AddComponent<Camera>();
        var pan = o.AddComponent<CameraPanning>();
        game.Input.Step();
        return (game, cam, pan);
    }

    /// <summary>
    /// The move is the drag divided by 64 across and by 36 down, then each axis is clamped alone.
    /// So 320 pixels give 0 - 5 = -5, while 1280 would give -20 and stops at -12. In the last case
    /// x would reach -14 and z would reach 5; they stop at -12 and 20.
    /// </summary>
    [Theory]
    // start x, start z, drag in pixels (x, y) -> end x, end z
    [InlineData(0f, 25f, 1280f, 0f, -12f, 25f)]
    [InlineData(0f, 25f, 320f, 0f, -5f, 25f)]
    [InlineData(0f, 25f, -1280f, 0f, 3f, 25f)]
    [InlineData(-4f, 25f, 0f, 72f, -4f, 23f)]
    [InlineData(-4f, 25f, 0f, -720f, -4f, 29f)]
    [InlineData(-4f, 25f, 640f, 720f, -12f, 20f)]
    public void A_one_finger_drag_moves_the_camera_against_the_drag_and_clamps_each_axis(float x, float z, float dx, float dy, float endX, float endZ)
    {
        var (game, cam, _) = Make(touch: true, new Vector3(x, 14f, z));
        using var _g = game;
        game.Input.Drag(new Vector2(200, 200), new Vector2(200 + dx, 200 + dy), frames: 8);
        Assert.Equal(endX, cam.Transform.Position.X, 3);
        Assert.Equal(endZ, cam.Transform.Position.Z, 3);
        Assert.Equal(14f, cam.Transform.Position.Y);
    }

    [Fact]
    public void A_pinch_records_on_its_first_frame_then_zooms_a_tenth_of_a_degree_per_pixel_down_to_zoom_in()
    {
        var (game, cam, _) = Make(touch: true, new Vector3(0, 14, 25));
        using var _g = game;
        var input = game.Input;
        // The fingers start 200 pixels apart. Later steps compare with the step before: 250 apart
        // gives 60 - 5 = 55, 750 apart would give 5 and stops at 30, and 10 apart would give 104
        // and stops at 70.
        input.Down(0, new Vector2(500, 300)).Down(1, new Vector2(700, 300)).Step();
        Assert.Equal(60f, cam.FieldOfView);
        input.Move(1, new Vector2(750, 300)).Step();
        Assert.Equal(55f, cam.FieldOfView, 4);
        input.Move(1, new Vector2(1250, 300)).Step();
        Assert.Equal(30f, cam.FieldOfView);
        input.Move(1, new Vector2(510, 300)).Step();
        Assert.Equal(70f, cam.FieldOfView);
    }

    [Fact]
    public void Only_the_finger_that_began_the_drag_pans()
    {
        var (game, cam, _) = Make(touch: true, new Vector3(0, 14, 25));
        using var _g = game;
        var input = game.Input;
        // A pinch, then finger 0 lifts: finger 1 did not begin a drag, so it does not pan.
        input.Down(0, new Vector2(500, 300)).Down(1, new Vector2(700, 300)).Step();
        input.Up(0).Step();
        input.Move(1, new Vector2(400, 300)).Step();
        Assert.Equal(0f, cam.Transform.Position.X);
    }

    /// <summary>
    /// The wheel is fed ten times the units, so 10 counts as one. Four units would take 60 down to
    /// 20, which the limit holds at 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 50f)]
    [InlineData(4f, 30f)]
    [InlineData(-1f, 70f)]
    public void The_wheel_zooms_ten_degrees_per_unit_between_the_limits(float units, float fov)
    {
        var (game, cam, _) = Make(touch: false, new Vector3(0, 14, 25));
        using var _g = game;
        game.Input.Wheel(units * 10f).Step();
        Assert.Equal(fov, cam.FieldOfView, 3);
    }

    [Fact]
    public void Without_touch_the_left_mouse_button_drags_the_view()
    {
        var (game, cam, _) = Make(touch: false, new Vector3(0, 14, 25));
        using var _g = game;
        var input = game.Input;
        input.MouseAt(new Vector2(600, 300)).MouseButton(0, true).Step();
        // 64 pixels to the right is one unit to the left, the same scale as for a finger.
        input.MouseAt(new Vector2(664, 300)).Step();
        input.MouseButton(0, false).Step();
        Assert.Equal(-1f, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void A_web_build_on_a_touch_device_uses_the_mouse_and_ignores_fingers()
    {
        var (game, cam, _) = Make(touch: true, new Vector3(0, 14, 25));
        using var _g = game;
        game.World.App.IsWebBuild = true;
        // Read as a finger drag, these 640 pixels would move the camera 10 units, so an x of 0
        // shows that the fingers were ignored.
        game.Input.Drag(new Vector2(200, 200), new Vector2(840, 200));
        Assert.Equal(0f, cam.Transform.Position.X);
        game.Input.Wheel(10).Step();
        Assert.Equal(50f, cam.FieldOfView, 3);
    }

    [Fact]
    public void While_disabled_neither_fingers_nor_the_mouse_move_or_zoom_the_view()
    {
        var (game, cam, pan) = Make(touch: true, new Vector3(0, 14, 25));
        using var _g = game;
        pan.Enabled = false;
        game.Input.Drag(new Vector2(200, 200), new Vector2(840, 200));
        game.Input.Pinch(new Vector2(640, 360), 100, 400);
        // Turning touch off lets the wheel be tried as mouse input too, after the finger gestures
        // have been tried with touch on.
        game.World.App.IsTouchSupported = false;
        game.Input.Wheel(10).Step();
        Assert.Equal(new Vector3(0, 14, 25), cam.Transform.Position);
        Assert.Equal(60f, cam.FieldOfView);
    }
}
