/*
 * Checks path searches over a baked navigation surface, both on PathPlanner directly and through
 * the world's navigation. Field places colliders and then bakes them into cells. The first test
 * compares one long-used planner with a new one on the same surface, the second adds a wall and
 * bakes again. Searches read the baked surface, so a block has to be added before Bake for a path
 * to bend round it.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Navigation;

public class PathPlannerTests
{
    /// <summary>A 20 x 20 ground with a few pillars and a wall, so that paths bend and some cells are closed.</summary>
    private static World Field()
    {
        var world = TestWorld.Create();
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20), IsWalkable = true });
        Block(world, new Vector3(-2, 1, 0), new Vector3(16, 2, 1));
        Block(world, new Vector3(4, 1, 5), new Vector3(1, 2, 1));
        Block(world, new Vector3(-5, 1, -5), new Vector3(2, 2, 2));
        world.Navigation.Bake(new NavBakeSettings { CellSize = 0.5f, AgentRadius = 0.5f });
        return world;
    }

    private static void Block(World world, Vector3 at, Vector3 size)
    {
        var o = world.CreateObject("block");
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = size, IsNavigationObstacle = true });
    }

    [Fact]
    public void Searches_asked_again_answer_as_a_fresh_search_would_with_its_work_even_after_many_others()
    {
        using var world = Field();
        var s = world.Navigation.Surface!;
        var planner = new PathPlanner(s);
        var rng = new Random(5);
        var walkable = Enumerable.Range(0, s.CellCount).Where(s.IsWalkableCell).ToArray();
        // Few pairs asked again and again (walkers from one spawn to one fighter), among more distinct
        // ones than are remembered, and a pair split by a closed cell.
        var pairs = Enumerable.Range(0, 8).Select(_ => (walkable[rng.Next(walkable.Length)], walkable[rng.Next(walkable.Length)])).ToList();
        // First throws when nothing matches, so this pair needs a field with at least one closed
        // cell.
        var closed = Enumerable.Range(0, s.CellCount).First(c => !s.IsWalkableCell(c));
        pairs.Add((walkable[0], closed));
        var path = new List<int>();
        var fresh = new List<int>();
        for (var i = 0; i < 600; i++)
        {
            // One round in three asks a random pair, 200 of the 600. The others take turns among
            // the nine fixed pairs, so the closed pair at index 8 comes up at i = 8, 17, 26 and so
            // on.
            var (start, goal) = i % 3 == 0 ? (walkable[rng.Next(walkable.Length)], walkable[rng.Next(walkable.Length)]) : pairs[i % pairs.Count];
            var found = planner.AStar(start, goal, path);
            var work = planner.LastWork;
            // A planner made on the spot has no earlier searches to draw on, so its answer and its
            // LastWork serve as the reference.
            var reference = new PathPlanner(s);
            Assert.Equal(reference.AStar(start, goal, fresh), found);
            Assert.Equal(reference.LastWork, work);
            Assert.Equal(fresh, path);
            // The caller's list is its own: spoiling it must not spoil the next answer.
            path.Reverse();
            path.Add(-1);
        }
    }

    [Fact]
    public void A_surface_baked_again_with_a_new_wall_is_searched_afresh()
    {
        using var world = Field();
        var from = new Vector3(-1, 0, -6);
        var to = new Vector3(6, 0, -6);
        var before = new List<Vector3>();
        Assert.True(world.Navigation.CalculatePath(from, to, before));
        // The path leaves out its starting point, so one corner means one straight segment.
        Assert.Single(before);

        // Covers x from 1.5 to 2.5 and z from -8 to -3, right across the straight line at z = -6.
        Block(world, new Vector3(2, 1, -5.5f), new Vector3(1, 2, 5));
        world.Navigation.Bake(new NavBakeSettings { CellSize = 0.5f, AgentRadius = 0.5f });
        var after = new List<Vector3>();
        Assert.True(world.Navigation.CalculatePath(from, to, after));
        Assert.True(after.Count > 1, "the new wall stands across the old straight way");
        var s = world.Navigation.Surface!;
        var prev = from;
        foreach (var corner in after)
        {
            Assert.True(s.LineClear(prev, corner), $"segment {prev} -> {corner} crosses a closed cell");
            prev = corner;
        }
    }
}
