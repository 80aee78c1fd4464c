/*
 * Drives a scripted mouse through a test world and checks which pointer callbacks reach a
 * component. A replaced ray caster stands in for physics and records each ray, while Grab journals
 * the callbacks in order, so the test can compare both after the last step.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Input;

public class PointerEventTests
{
    private sealed class Grab : Component
    {
        public List<string> Journal { get; } = [];

        protected internal override void OnPointerPress() => Journal.Add("press");
        protected internal override void OnPointerDrag() => Journal.Add("drag");
        protected internal override void OnPointerRelease() => Journal.Add("release");
    }

    [Fact]
    public void A_press_on_an_object_drags_it_every_held_frame_and_releases_it_wherever_the_pointer_ends()
    {
        using var world = TestWorld.Create();
        var input = new ScriptedInput(world);
        var cam = world.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var box = world.CreateObject("box");
        var grab = box.AddComponent<Grab>();
        var casts = new List<Ray>();
        // Only the middle of the window sees the box.
        world.RayCaster = (ray, length, mask) =>
        {
            // Misses are recorded too, so the final count of 2 shows one cast per press and none
            // while the button is held or let go.
            casts.Add(ray);
            return MathF.Abs(ray.Direction.X) < 0.05f && MathF.Abs(ray.Direction.Y) < 0.05f ? new ObjectHit(box, ray.GetPoint(5), 5) : null;
        };

        input.MouseAt(new Vector2(100, 100)).MouseButton(0, true).Step();
        input.MouseButton(0, false).Step();
        Assert.Empty(grab.Journal);

        input.MouseAt(new Vector2(640, 360)).MouseButton(0, true).Step();
        input.MouseAt(new Vector2(900, 100)).Step();
        input.Step();
        input.MouseButton(0, false).Step();
        input.Step();
        // The press frame gives no drag and the release frame gives only the release, although the
        // pointer left the box two frames earlier.
        Assert.Equal(["press", "drag", "drag", "release"], grab.Journal);
        Assert.Equal(2, casts.Count);
        Assert.True(Vector3.Distance(Vector3.UnitZ, casts[1].Direction) < 1e-4f);
    }
}
