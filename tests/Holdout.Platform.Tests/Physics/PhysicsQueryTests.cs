/*
 * Builds small worlds through TestWorld and checks what their physics answers to ray casts, sphere
 * overlaps and the mouse pointer. The query tests ask world.Physics directly and need no step,
 * while the pointer tests set mouse state on world.Input and then call Step, which is when the
 * callbacks arrive. PointerRecorder writes those callbacks into a list shared by several objects,
 * so one list shows both who was called and in what order.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// The box is 0.1 thick and centred on y, so its top face lies at y + 0.05, and it reaches 1
    /// unit out from the centre along x and z.
    /// </summary>
    private static SceneObject Ring(World w, string name, float y)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = new Vector3(0, y, 0);
        o.AddComponent(new BoxCollider { Size = new Vector3(2, 0.1f, 2) });
        return o;
    }

    [Fact]
    public void A_ray_through_three_stacked_rings_reports_all_three_nearest_first()
    {
        using var world = TestWorld.Create();
        Ring(world, "low", 0f);
        Ring(world, "mid", 1f);
        Ring(world, "high", 2f);
        // The tops are at 2.05, 1.05 and 0.05, so from y = 10 the distances are 7.95, 8.95 and
        // 9.95. The rings were created lowest first, so creation order would give the reverse of
        // the expected list.
        var hits = world.Physics.RaycastAll(new Ray(new Vector3(0.2f, 10, 0.1f), -Vector3.UnitY));
        Assert.Equal(["high", "mid", "low"], hits.Select(h => h.SceneObject.Name));
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0.2f, 10, 0.1f), -Vector3.UnitY), out var first));
        Assert.Equal("high", first.SceneObject.Name);
        Assert.Equal(Vector3.UnitY, first.Normal);
    }

    [Fact]
    public void A_ray_respects_its_length_its_layer_mask_and_the_trigger_choice()
    {
        using var world = TestWorld.Create();
        var box = world.CreateObject("box");
        box.Transform.Position = new Vector3(0, 0, 10);
        box.AddComponent(new BoxCollider());
        var trigger = world.CreateObject("trigger");
        trigger.Transform.Position = new Vector3(0, 0, 5);
        trigger.Layer = 2;
        trigger.AddComponent(new SphereCollider { IsTrigger = true });
        var p = world.Physics;
        // The trigger sits nearer than the box and counts as a hit by default. Its surface is 0.5
        // in front of its centre at z = 5, hence the distance 4.5.
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("trigger", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        // With triggers ignored the same ray goes on to the box, whose near face is at 10 - 0.5 =
        // 9.5 with its normal pointing back at the ray's start.
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggers.Ignore));
        Assert.Equal("box", hit.SceneObject.Name);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // A length of 4 ends short of the trigger's surface at 4.5, so nothing is hit.
        Assert.False(p.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        // The mask has every bit set but bit 2, the trigger's layer, so the box is reached
        // although triggers are not ignored here.
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~(1 << 2)));
        Assert.Equal("box", hit.SceneObject.Name);
        Assert.Empty(p.RaycastAll(Vector3.Zero, -Vector3.UnitZ));
    }

    [Fact]
    public void A_sphere_overlap_returns_every_collider_in_its_radius_and_an_object_with_two_colliders_twice()
    {
        using var world = TestWorld.Create();
        var near = world.CreateObject("near");
        near.Transform.Position = new Vector3(2, 0, 0);
        near.AddComponent(new BoxCollider());
        var twice = world.CreateObject("twice");
        twice.Transform.Position = new Vector3(0, 0, 2.5f);
        twice.AddComponent(new SphereCollider { Radius = 0.5f });
        // The offset moves this capsule's centre to z = 2, so it reaches in to 1.7 while the
        // sphere beside it reaches in to 2. Both lie within 2.5, and each collider yields its own
        // entry.
        twice.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 2f, Center = new Vector3(0, 0, -0.5f) });
        var body = world.CreateObject("body");
        // The centre is outside the query radius, but the capsule's 0.4 radius brings its surface
        // to 2.4, just inside 2.5.
        body.Transform.Position = new Vector3(-2.8f, 0, 0);
        body.AddComponent(new CapsuleCollider { Radius = 0.4f });
        body.AddComponent(new RigidBody { IsKinematic = true });
        var far = world.CreateObject("far");
        far.Transform.Position = new Vector3(6, 0, 0);
        far.AddComponent(new SphereCollider());
        // The box's nearest edge is at x = 2, z = 2, about 2.83 from the origin. Each axis alone
        // is within 2.5, so a test that compared only bounding boxes would wrongly include it.
        var corner = world.CreateObject("corner");
        corner.Transform.Position = new Vector3(2.5f, 0, 2.5f);
        corner.AddComponent(new BoxCollider());

        var found = world.Physics.OverlapSphere(Vector3.Zero, 2.5f);
        // The comparison is ordered, so a change in the order of results fails here as much as a
        // missing collider.
        Assert.Equal(["near", "twice", "twice", "body"], found.Select(c => c.SceneObject.Name));
        Assert.Empty(world.Physics.OverlapSphere(new Vector3(0, 10, 0), 1f));
    }

    [Fact]
    public void The_object_first_under_the_pointer_gets_press_drag_and_release()
    {
        using var world = TestWorld.Create();
        var cam = world.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent(new Camera());
        var journal = new List<string>();
        var front = world.CreateObject("front");
        front.AddComponent(new BoxCollider());
        front.AddComponent(new PointerRecorder { Journal = journal });
        var back = world.CreateObject("back");
        back.Transform.Position = new Vector3(0, 0, 5);
        back.AddComponent(new BoxCollider { Size = new Vector3(5, 5, 1) });
        back.AddComponent(new PointerRecorder { Journal = journal });

        world.Input.SetMousePosition(new Vector2(640, 360));
        world.Input.SetMouseButton(0, true);
        // One step is needed per state: the first sees the button go down, the second sees it
        // still held and gives the drag, and the third, after the button is let go, gives the
        // release.
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        world.Input.SetMouseButton(0, false);
        world.Step(1f / 60f);
        Assert.Equal(["front.press", "front.drag", "front.release"], journal);

        journal.Clear();
        // Moved 100 pixels to the side, the pointer's ray passes beside the one-unit front box and
        // lands on back, which is five units wide.
        world.Input.SetMousePosition(new Vector2(640 + 100, 360));
        world.Input.SetMouseButton(0, true);
        world.Step(1f / 60f);
        Assert.Equal(["back.press"], journal);
    }

    [Fact]
    public void A_layer_left_out_of_the_pointer_mask_lets_the_press_through_to_what_lies_behind()
    {
        using var world = TestWorld.Create();
        var cam = world.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent(new Camera());
        var journal = new List<string>();
        // A wide trigger in front, as a sentry's reach around a ring: it must not swallow the tap.
        var reach = world.CreateObject("reach");
        reach.Layer = 2;
        // This sphere's surface is at z = -4, ahead of the ring's face at 1.5, so without the mask
        // set below it would be the first thing under the pointer.
        reach.AddComponent(new SphereCollider { Radius = 4f, IsTrigger = true });
        reach.AddComponent(new PointerRecorder { Journal = journal });
        var ring = world.CreateObject("ring");
        ring.Transform.Position = new Vector3(0, 0, 2);
        ring.AddComponent(new BoxCollider());
        ring.AddComponent(new PointerRecorder { Journal = journal });
        world.Physics.PointerLayerMask = ~(1 << 2);

        world.Input.SetMousePosition(new Vector2(640, 360));
        world.Input.SetMouseButton(0, true);
        world.Step(1f / 60f);
        Assert.Equal(["ring.press"], journal);
    }

    private sealed class PointerRecorder : Component
    {
        /// <summary>
        /// Tests hand the same list to several recorders to get one common order of events; a
        /// recorder given none keeps a list of its own.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        protected internal override void OnPointerPress() => Journal.Add($"{Name}.press");

        protected internal override void OnPointerDrag() => Journal.Add($"{Name}.drag");

        protected internal override void OnPointerRelease() => Journal.Add($"{Name}.release");
    }
}
