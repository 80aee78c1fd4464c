using System.Numerics;
using Holdout.Game.Effects;
using Holdout.Platform;

namespace Holdout.Game.Tests.Effects;

public class LifetimeTests : GameTest
{
    [Fact]
    public void DestroyObject_removes_its_object_after_its_time_in_game_seconds_and_never_while_time_stands_still()
    {
        var o = World.CreateObject("debris");
        o.AddComponent<DestroyObject>(d => d.time = 2f);
        World.RunFor(1.9f);
        Assert.True(o.Exists);
        World.RunFor(0.2f);
        Assert.False(o.Exists);

        var frozen = World.CreateObject("frozen");
        frozen.AddComponent<DestroyObject>(d => d.time = 2f);
        World.Time.Scale = 0f;
        World.Run(600);
        Assert.True(frozen.Exists);
    }

    [Fact]
    public void DisableObject_switched_off_and_on_before_its_time_leaves_the_object_active()
    {
        var o = World.CreateObject("marker");
        o.AddComponent<DisableObject>(d => d.time = 1f);
        World.RunFor(0.5f);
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
        o.SetActive(true);
        World.RunFor(3f);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void DestroyOnCollision_removes_its_object_at_its_first_contact_whatever_it_touched()
    {
        var bolt = World.CreateObject("bolt");
        var boltCollider = bolt.AddComponent(new ProbeCollider());
        bolt.AddComponent<DestroyOnCollision>();
        var wall = World.CreateObject("wall").AddComponent(new ProbeCollider());
        World.Step(Frame);

        World.DispatchContact(bolt, ContactPhase.Begin, new Contact(boltCollider, wall, Vector3.Zero, Vector3.UnitY));
        Assert.True(bolt.Exists);
        World.Step(Frame);
        Assert.False(bolt.Exists);
    }

    private sealed class ProbeCollider : Collider;
}
