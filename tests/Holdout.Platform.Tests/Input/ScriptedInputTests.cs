/*
 * Checks that the scripted input helper turns chained finger and wheel calls into the touches and
 * axis values the world reports. The calls describe what happens before the next Step, and the
 * world's input is read after it, so each reading belongs to one frame.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void Fingers_report_began_moved_stationary_and_ended_once_with_their_movement()
    {
        using var world = TestWorld.Create();
        var input = new ScriptedInput(world);
        var seen = new List<(int, TouchPhase, Vector2)>();
        // Copies id, phase and movement into one running list, so a frame without touches adds
        // nothing and a finger reported twice as ended would show up as an extra entry.
        void Record() => seen.AddRange(world.Input.Touches.Select(t => (t.FingerId, t.Phase, t.DeltaPosition)));

        input.Down(7, new Vector2(10, 10)).Step();
        Record();
        input.Move(7, new Vector2(15, 12)).Step();
        Record();
        input.Step();
        Record();
        input.Up(7).Step();
        Record();
        input.Step();
        Record();

        Assert.Equal(
            [
                (7, TouchPhase.Began, Vector2.Zero),
                (7, TouchPhase.Moved, new Vector2(5, 2)),
                (7, TouchPhase.Stationary, Vector2.Zero),
                (7, TouchPhase.Ended, Vector2.Zero),
            ],
            seen);
    }

    [Fact]
    public void A_pinch_keeps_two_fingers_down_with_their_ids_until_both_lift()
    {
        using var world = TestWorld.Create();
        var input = new ScriptedInput(world);
        var counts = new List<int>();
        input.Down(0, new Vector2(100, 100)).Down(1, new Vector2(200, 100)).Step();
        counts.Add(world.Input.TouchCount);
        input.Move(1, new Vector2(250, 100)).Step();
        counts.Add(world.Input.TouchCount);
        Assert.Equal([0, 1], world.Input.Touches.Select(t => t.FingerId));
        Assert.Equal(new Vector2(50, 0), world.Input.GetTouch(1).DeltaPosition);
        input.Up(0).Up(1).Step();
        // A lifted finger is still reported for one frame, as Ended, so a second step is needed
        // before the count falls to 0.
        input.Step();
        counts.Add(world.Input.TouchCount);
        Assert.Equal([2, 2, 0], counts);
    }

    [Fact]
    public void The_wheel_reads_a_tenth_of_the_scroll_axis_per_notch_for_one_frame()
    {
        using var world = TestWorld.Create();
        var input = new ScriptedInput(world);
        input.Wheel(2).Step();
        // Two notches at a tenth each give 0.2, compared to five decimals; the next step must
        // bring the axis back to 0.
        Assert.Equal(0.2f, world.Input.GetAxis(InputState.ScrollAxis), 5);
        input.Step();
        Assert.Equal(0f, world.Input.GetAxis(InputState.ScrollAxis));
    }
}
