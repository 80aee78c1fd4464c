/*
 * Checks the components that end or hide an object: two that count game time and one that waits
 * for a contact. Each test builds bare objects in a fresh world, advances it by game seconds or
 * frames, and looks at whether the object still exists or is active. xUnit makes a new instance of
 * the class for each test, so no world is shared between them.
 */
using System.Numerics;
using Holdout.Game.Effects;
using Holdout.Platform;

namespace Holdout.Game.Tests.Effects;

public class LifetimeTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    [Fact]
    public void DestroyObject_removes_its_object_after_its_time_in_game_seconds_and_never_while_time_stands_still()
    {
        var o = World.CreateObject("debris");
        o.AddComponent<DestroyObject>(d => d.time = 2f);
        // 1.9 seconds falls short of the 2 second limit, and the further 0.2 passes it at 2.1.
        World.RunFor(1.9f);
        Assert.True(o.Exists);
        World.RunFor(0.2f);
        Assert.False(o.Exists);

        var frozen = World.CreateObject("frozen");
        frozen.AddComponent<DestroyObject>(d => d.time = 2f);
        World.Time.Scale = 0f;
        // At scale 0 the 600 frames add no game time, so the countdown never advances.
        World.Run(600);
        Assert.True(frozen.Exists);
    }

    [Fact]
    public void DisableObject_switched_off_and_on_before_its_time_leaves_the_object_active()
    {
        var o = World.CreateObject("marker");
        o.AddComponent<DisableObject>(d => d.time = 1f);
        World.RunFor(0.5f);
        // Switching off cancels the running countdown, and switching on does not start another:
        // two further seconds would be ample for a limit of one.
        o.SetActive(false);
        o.SetActive(true);
        World.RunFor(2f);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void DisableObject_switches_its_object_off_once_after_its_time()
    {
        var o = World.CreateObject("marker");
        o.AddComponent<DisableObject>(d => d.time = 1f);
        World.RunFor(1.05f);
        Assert.False(o.ActiveSelf);
        // The countdown is spent after firing once, so the object stays on when it is activated
        // again.
        o.SetActive(true);
        World.RunFor(3f);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void DestroyOnCollision_removes_its_object_at_its_first_contact_whatever_it_touched()
    {
        var ground = World.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var bolt = World.CreateObject("bolt");
        // The ball has 2.9 units to fall from its underside to the ground's top at 0. At 9.81
        // units per second squared that takes about 0.77 seconds, between the checks at 0.5 and
        // 1.5.
        bolt.Transform.Position = new Vector3(0, 3, 0);
        bolt.AddComponent(new SphereCollider { Radius = 0.1f });
        bolt.AddComponent(new RigidBody { Mass = 0.1f });
        bolt.AddComponent<DestroyOnCollision>();
        World.RunFor(0.5f);
        Assert.True(bolt.Exists);
        World.RunFor(1f);
        Assert.False(bolt.Exists);
        Assert.True(ground.Exists);
    }

    public void Dispose() => game.Dispose();
}
