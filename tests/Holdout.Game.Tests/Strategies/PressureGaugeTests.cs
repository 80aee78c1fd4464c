using System.Numerics;
using Holdout.Game.Autoplay;
using Holdout.Game.Combat;
using Holdout.Platform;

namespace Holdout.Game.Tests.Strategies;

/// <summary>The pressure the balance run reads off a play: bites taken and how near the zombies came.</summary>
public class PressureGaugeTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    public void Dispose() => game.Dispose();

    private SceneObject Fighter(float x, float health)
    {
        var f = World.CreateObject("PistolPolice(Clone)");
        f.Tag = "Player";
        f.Transform.Position = new Vector3(x, 0, 0);
        f.AddComponent<EnemyTarget>(t => t.health = health);
        return f;
    }

    private SceneObject Walker(string name, float z)
    {
        var z0 = World.CreateObject(name);
        z0.Tag = "Enemy";
        z0.Transform.Position = new Vector3(0, 0, z);
        return z0;
    }

    [Fact]
    public void Bites_count_against_the_full_health_of_every_fighter_that_stood_and_a_fallen_one_lost_all()
    {
        var gauge = new PressureGauge();
        // A pistol has 100: one untouched, one bitten down to 40, one that will fall.
        var whole = Fighter(0, 100);
        var bitten = Fighter(2, 100);
        var falls = Fighter(4, 100);
        gauge.Sample(World, [whole, bitten, falls]);
        bitten.GetComponent<EnemyTarget>()!.health = 40;
        falls.GetComponent<EnemyTarget>()!.health = 70;
        gauge.Sample(World, [whole, bitten, falls]);
        // (0 + 60 + 100) of 300.
        Assert.Equal(160.0 / 300, gauge.Wounds([whole, bitten]), 6);
        Assert.Equal(0.0, new PressureGauge().Wounds([]));
    }

    [Fact]
    public void Closeness_is_how_far_each_zombie_got_inside_the_danger_distance_at_its_nearest_and_gunmen_do_not_count()
    {
        var gauge = new PressureGauge();
        var line = Fighter(0, 100);
        var near = Walker("BoyZombie(Clone)", 4);
        Walker("TankerZombie(Clone)", 30);
        Walker("Gunman", 1);
        gauge.Sample(World, [line]);
        // The boy then backs off: his nearest, 4 of 10, is what counts.
        near.Transform.Position = new Vector3(0, 0, 9);
        gauge.Sample(World, [line]);
        // Boy 1 − 4/10, tanker 0 (never inside 10), the gunman not at all.
        Assert.Equal(0.3, gauge.Closeness, 6);
        Assert.Equal(0.0, new PressureGauge().Closeness);
    }
}
