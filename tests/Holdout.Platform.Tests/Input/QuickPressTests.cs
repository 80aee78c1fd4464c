/*
 * Feeds raw mouse and key changes to a world's input between steps and reads back the held, down
 * and up states after each step. Changes queue up, and each step lets one through per button, so a
 * press and its release are seen on successive frames.
 */
namespace Holdout.Platform.Tests.Input;

/// <summary>Presses and releases that come between two frames are shown, one change a frame, never dropped.</summary>
public class QuickPressTests
{
    private static (bool Held, bool Down, bool Up) Button(World w) =>
        (w.Input.GetMouseButton(0), w.Input.GetMouseButtonDown(0), w.Input.GetMouseButtonUp(0));

    [Fact]
    public void A_press_and_release_between_frames_clicks_once_over_two_frames()
    {
        using var world = TestWorld.Create();
        world.Input.SetMouseButton(0, true);
        world.Input.SetMouseButton(0, false);
        world.Step(TestWorld.Frame);
        // Held is still true here although the button is already up: the release waits for the
        // next step.
        Assert.Equal((true, true, false), Button(world));
        world.Step(TestWorld.Frame);
        Assert.Equal((false, false, true), Button(world));
        world.Step(TestWorld.Frame);
        Assert.Equal((false, false, false), Button(world));
    }

    [Fact]
    public void Three_clicks_that_came_together_are_three_downs_in_turn()
    {
        using var world = TestWorld.Create();
        for (var i = 0; i < 3; i++)
        {
            world.Input.ClickMouseButton(0);
        }
        var downs = 0;
        // Three clicks are six changes and need six frames; the other two show that no further
        // down appears and the button ends up released.
        for (var f = 0; f < 8; f++)
        {
            world.Step(TestWorld.Frame);
            downs += world.Input.GetMouseButtonDown(0) ? 1 : 0;
        }
        Assert.Equal(3, downs);
        Assert.False(world.Input.GetMouseButton(0));
    }

    [Fact]
    public void A_key_tapped_between_frames_is_down_for_one_frame_and_a_held_key_is_not_tapped_again()
    {
        using var world = TestWorld.Create();
        world.Input.TapKey(Key.Space);
        world.Step(TestWorld.Frame);
        Assert.True(world.Input.GetKeyDown(Key.Space));
        world.Step(TestWorld.Frame);
        Assert.True(world.Input.GetKeyUp(Key.Space));

        world.Input.SetKey(Key.Space, true);
        world.Step(TestWorld.Frame);
        // Tapping a key that is already held, then setting it held again, must leave it held
        // without a second down.
        world.Input.TapKey(Key.Space);
        world.Input.SetKey(Key.Space, true);
        world.Step(TestWorld.Frame);
        Assert.True(world.Input.GetKey(Key.Space));
        Assert.False(world.Input.GetKeyDown(Key.Space));
    }
}
