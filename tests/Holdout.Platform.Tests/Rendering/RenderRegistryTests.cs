/*
 * Checks the lists of drawable components kept in world.Rendering as components are enabled,
 * disabled, hidden with a parent, destroyed or dropped by a scene change. Enabling and hiding show
 * in the lists at once, whereas destruction and scene loads are checked only after a Step.
 */
namespace Holdout.Platform.Tests.Rendering;

/// <summary>The host draws what the registry holds: exactly the enabled renderers on active objects.</summary>
public class RenderRegistryTests
{
    /// <summary>
    /// Gives object names in registry order, so the tests can check order as well as membership.
    /// </summary>
    private static List<string> Meshes(World w) => w.Rendering.Meshes.Members.Select(r => r.SceneObject.Name).ToList();

    [Fact]
    public void Renderers_join_when_enabled_and_leave_when_disabled_hidden_or_destroyed_keeping_their_order()
    {
        using var world = TestWorld.Create();
        var group = world.CreateObject("group");
        var a = world.CreateObject("a", group.Transform).AddComponent<MeshRenderer>();
        var b = world.CreateObject("b").AddComponent<MeshRenderer>();
        var c = world.CreateObject("c", group.Transform).AddComponent<MeshRenderer>();
        Assert.Equal(["a", "b", "c"], Meshes(world));

        b.Enabled = false;
        Assert.Equal(["a", "c"], Meshes(world));
        group.SetActive(false);
        Assert.Empty(Meshes(world));
        // b comes back before the group does, so it now stands first: a renderer that rejoins goes
        // to the end and does not regain its old place.
        b.Enabled = true;
        group.SetActive(true);
        Assert.Equal(["b", "a", "c"], Meshes(world));

        // The first call destroys a whole object, the second only the renderer component on b;
        // both must leave the registry.
        world.Destroy(a.SceneObject);
        world.Destroy(b);
        world.Step(TestWorld.Frame);
        Assert.Equal(["c"], Meshes(world));
        Assert.Equal(1, world.Rendering.Meshes.Count);
    }

    [Fact]
    public void Cameras_lights_and_effects_are_kept_as_renderers_are_and_a_scene_change_empties_them()
    {
        using var world = TestWorld.Create();
        world.AddScene("field", w =>
        {
            var o = w.CreateObject("all");
            o.AddComponent<Camera>();
            o.AddComponent<Light>();
            o.AddComponent<ParticleSystem>();
            o.AddComponent<TrailRenderer>();
            o.AddComponent<FlameEffect>();
            o.AddComponent<MeshRenderer>();
        });
        world.AddScene("empty", _ => { });
        world.Scenes.Load("field");
        world.Step(TestWorld.Frame);
        // The same registry object is read before and after the second load, so it must be emptied
        // in place.
        var r = world.Rendering;
        Assert.Equal([1, 1, 1, 1, 1, 1], new[] { r.Cameras.Count, r.Lights.Count, r.Particles.Count, r.Trails.Count, r.Flames.Count, r.Meshes.Count });

        world.Scenes.Load("empty");
        world.Step(TestWorld.Frame);
        Assert.Equal([0, 0, 0, 0, 0, 0], new[] { r.Cameras.Members.Count, r.Lights.Members.Count, r.Particles.Members.Count, r.Trails.Members.Count, r.Flames.Members.Count, r.Meshes.Members.Count });
    }

    [Fact]
    public void Renderers_that_come_and_go_unread_for_a_long_time_leave_the_registry_small()
    {
        // Headless play never draws, so nothing reads the registry: it must not grow with every spawn.
        using var world = TestWorld.Create();
        var keep = world.CreateObject("keep").AddComponent<MeshRenderer>();
        for (var i = 0; i < 5000; i++)
        {
            var o = world.CreateObject("shot");
            o.AddComponent<MeshRenderer>();
            world.Destroy(o);
            world.Step(TestWorld.Frame);
        }
        Assert.Equal(1, world.Rendering.Meshes.Count);
        // Count and Capacity are read before Members, so that any tidying done by reading the
        // members cannot hide growth left by the 5000 spawns.
        Assert.True(world.Rendering.Meshes.Capacity < 200, $"{world.Rendering.Meshes.Capacity} places kept for one renderer");
        Assert.Same(keep, Assert.Single(world.Rendering.Meshes.Members));
    }
}
