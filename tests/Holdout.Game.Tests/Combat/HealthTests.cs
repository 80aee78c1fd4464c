/*
 * Checks what damage does to zombies and fighters, and what follows from it: death, bounty, the
 * count of zombies left, the health bar and the bite sound. Each test starts level 1, buys a
 * fighter, places zombies by hand and then runs frames, because the results are read only after
 * the game has had a frame to act on the damage. Health and bounty come from the kind tables, so
 * the tests follow a change of those numbers.
 */
using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Game.Content;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;

namespace Holdout.Game.Tests.Combat;

public class HealthTests
{
    /// <summary>
    /// Runs the theory for every value of the enum. A kind without exactly one entry in
    /// ZombieKinds.All fails at the Single call.
    /// </summary>
    public static TheoryData<EnemyKind> Kinds => new(Enum.GetValues<EnemyKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_zombie_hit_for_exactly_its_health_dies_and_pays_while_a_hair_less_leaves_it_standing(EnemyKind kind)
    {
        using var b = new TestGame(level: 1);
        b.Buy(2);
        var zombie = ZombieKinds.All.Single(k => k.Kind == kind);
        var spared = b.Zombie(kind, new Vector3(-3, 0, 20));
        var killed = b.Zombie(kind, new Vector3(3, 0, 20));
        b.Frames(1);
        // Read after the fighter is paid for and before any damage, so the difference at the end
        // is one bounty and the spared zombie has paid nothing.
        var dollars = b.Dollars;

        spared.GetComponent<Target>()!.TakeDamage(zombie.Health - 0.01f);
        killed.GetComponent<Target>()!.TakeDamage(zombie.Health);
        b.Frames(1);

        Assert.True(spared.Exists);
        Assert.False(killed.Exists);
        Assert.Equal(dollars + zombie.Bounty, b.Dollars);
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(2, 1)]
    [InlineData(1, 0)] // the last kill of a wave empties it
    [InlineData(0, 0)] // never below none
    public void Each_kill_lowers_the_zombies_left_and_the_hud_shows_it(int before, int after)
    {
        using var b = new TestGame(level: 1);
        b.Buy(2);
        // Sets the count by hand, so that each case starts from a known number whatever the
        // level's waves hold.
        b.State.TotalZombiesInWave = before;
        var z = b.Zombie(EnemyKind.Girl, new Vector3(0, 0, 20));
        b.Frames(1);
        z.GetComponent<Target>()!.TakeDamage(1e6f);
        b.Frames(1);
        Assert.Equal(after, b.State.TotalZombiesInWave);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), b.Shop.LeftZombiesText!.Value);
    }

    [Fact]
    public void A_fighters_health_bar_appears_at_the_first_bite_and_shows_its_health_out_of_a_hundred()
    {
        using var b = new TestGame(level: 1);
        var f = b.Buy(2);
        var health = f.GetComponent<EnemyTarget>()!;
        // The bar starts inactive, so a search without includeInactive would not find it.
        var controller = f.GetComponentInChildren<PlayerHealthController>(includeInactive: true)!;
        var bar = controller.filling!.GetComponent<Image>()!;
        b.Frames(2);
        Assert.False(controller.SceneObject.ActiveInHierarchy);

        // The first bite shows the bar.
        health.TakeDamage(35f);
        b.Frames(1);
        Assert.True(controller.SceneObject.ActiveInHierarchy);
        // The divisor is a fixed 100, not the fighter's own full health. The second bite adds to
        // the first, hence 35 and then 75 taken off.
        Assert.Equal((FighterKinds.All[0].Health - 35f) / 100f, bar.FillAmount, 3);
        health.TakeDamage(40f);
        b.Frames(1);
        Assert.Equal((FighterKinds.All[0].Health - 75f) / 100f, bar.FillAmount, 3);
    }
    [Theory]
    [InlineData(EnemyKind.Tanker, "ZombieBite")]
    [InlineData(EnemyKind.Dog, "DogBite")]
    public void A_bite_that_lands_is_heard_from_the_biter(EnemyKind kind, string clip)
    {
        using var b = new TestGame(level: 1);
        var f = b.Buy(3);
        var health = f.GetComponent<EnemyTarget>()!;
        var z = b.Zombie(kind, b.Rings[3].Transform.Position + new Vector3(0, 0, 3));
        // Kept standing, so the bite comes before the fighter's shots end it.
        z.GetComponent<Target>()!.health = 100_000f;
        var full = health.health;
        // Stops at the first loss of health, so that one bite has been heard when Assert.Single
        // looks. The cap of 600 frames turns a zombie that does not bite into a failure with a
        // message instead of an endless loop.
        for (var i = 0; i < 600 && health.health >= full; i++)
        {
            b.Frames(1);
        }
        Assert.True(health.health < full, "the zombie never bit");
        var bite = Assert.Single(b.World.Audio.History, e => e.Kind == AudioEventKind.Started && e.Clip == clip);
        Assert.Equal("Hitbox", bite.Source);
    }
}
