/*
 * Checks how a target is picked by tag and distance. Choose returns its pick through two ref
 * arguments, the target and a number kept beside it, so what the caller passes in matters: it
 * stays when nothing is in reach.
 */
using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Platform;

namespace Holdout.Game.Tests.Combat;

public class NearestTargetTests
{
    /// <summary>Zombies at these distances (x) in the order they were made; the one chosen within a reach of 10.</summary>
    [Theory]
    [InlineData(new[] { 6f, 4f, 8f }, 1)]
    [InlineData(new[] { 5f, 5f }, 0)]
    [InlineData(new[] { 10f, 12f }, -1)]
    [InlineData(new[] { 10f, 9.99f }, 1)]
    public void The_nearest_strictly_within_reach_is_chosen_and_the_first_made_wins_a_tie(float[] distances, int chosen)
    {
        using var game = new TestGame();
        var zombies = distances.Select((d, i) =>
        {
            var z = game.World.CreateObject($"zombie{i}");
            z.Tag = "Enemy";
            z.Transform.Position = new Vector3(d, 0, 0);
            return z;
        }).ToList();
        SceneObject? target = null;
        var at = -1f;
        // Reach is exclusive: with a reach of 10, a zombie at 10 is passed over and one at 9.99 is
        // taken.
        NearestTarget.Choose(game.World, ["Enemy"], Vector3.Zero, 10f, [], ref target, ref at);
        Assert.Same(chosen < 0 ? null : zombies[chosen], target);
    }

    [Fact]
    public void A_later_tag_in_reach_wins_over_a_nearer_earlier_one_and_nothing_in_reach_changes_nothing()
    {
        using var game = new TestGame();
        var zombie = game.World.CreateObject("zombie");
        zombie.Tag = "Enemy";
        zombie.Transform.Position = new Vector3(2, 0, 0);
        var boat = game.World.CreateObject("boat");
        boat.Tag = "Boat";
        boat.Transform.Position = new Vector3(7, 0, 0);
        SceneObject? target = null;
        var at = -1f;
        // The boat at 7 beats the zombie at 2 because its tag comes later in the list; distance
        // decides only within one tag.
        NearestTarget.Choose(game.World, ["Enemy", "Boat"], Vector3.Zero, 10f, [], ref target, ref at);
        Assert.Same(boat, target);

        var kept = game.World.CreateObject("kept");
        target = kept;
        at = 3f;
        // From x = 100 the zombie is 98 away and the boat 93, both beyond 10, so both ref values
        // must come back as they went in.
        NearestTarget.Choose(game.World, ["Enemy", "Boat"], new Vector3(100, 0, 0), 10f, [], ref target, ref at);
        Assert.Same(kept, target);
        Assert.Equal(3f, at);
    }
}
