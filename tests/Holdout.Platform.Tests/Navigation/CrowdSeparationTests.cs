/*
 * Checks the bucketed crowd separation in two ways. The first test compares its pushes with a
 * brute-force sum over all pairs, on crowds spread over fields of different widths. The second
 * runs the same seeded crowd through both ways of filling the buckets and demands identical
 * results.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Navigation;

public class CrowdSeparationTests
{
    /// <summary>Every overlapping pair, tested against every other agent: what the buckets must find.</summary>
    private static Vector3[] EveryPair(IReadOnlyList<NavAgent> agents, Vector3[] at)
    {
        var pushes = new Vector3[agents.Count];
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                var d = at[i] - at[j];
                d.Y = 0;
                // Two agents overlap when their flat distance is below the sum of their radii, and
                // each takes half the overlap in opposite directions. Radii 0.4 and 0.7 reach 1.1,
                // so at distance 0.9 each moves 0.1. The two positions must differ, as a zero
                // distance has no direction to divide out.
                var reach = agents[i].Radius + agents[j].Radius;
                if (d.LengthSquared() >= reach * reach)
                {
                    continue;
                }
                var dist = d.Length();
                pushes[i] += d / dist * ((reach - dist) * 0.5f);
                pushes[j] -= d / dist * ((reach - dist) * 0.5f);
            }
        }
        return pushes;
    }

    [Theory]
    [InlineData(6f, 1)]
    [InlineData(120f, 2)]
    [InlineData(900f, 3)]
    public void Agents_spread_over_a_wide_field_take_the_pushes_of_every_overlapping_pair_and_no_other(float field, int seed)
    {
        // Clusters far apart, some astride bucket edges and below zero, with agents of two sizes.
        var rng = new Random(seed);
        var agents = new List<NavAgent>();
        var at = new List<Vector3>();
        for (var c = 0; c < 12; c++)
        {
            var centre = new Vector3((float)(rng.NextDouble() - 0.5) * field, 0, (float)(rng.NextDouble() - 0.5) * field);
            for (var k = 0; k < 5; k++)
            {
                // Only the radius is set, so the agents share one priority and have no path, which
                // is the case the equal split in EveryPair describes.
                agents.Add(new NavAgent { Radius = k % 2 == 0 ? 0.4f : 0.7f });
                at.Add(centre + new Vector3((float)rng.NextDouble() * 1.6f, 0, (float)rng.NextDouble() * 1.6f));
            }
        }
        var positions = at.ToArray();
        var crowd = new CrowdSeparation();
        crowd.Separate(agents, positions, agents.Count);

        var expected = EveryPair(agents, positions);
        // Guards against a layout without overlaps, where comparing zeros with zeros would prove
        // nothing.
        Assert.Contains(expected, p => p != Vector3.Zero);
        for (var i = 0; i < agents.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i], crowd.Pushes[i]) < 1e-4f, $"agent {i}: {crowd.Pushes[i]} instead of {expected[i]}");
        }
    }
    [Theory]
    [InlineData(3f, 40)]
    [InlineData(12f, 120)]
    [InlineData(60f, 30)]
    public void A_packed_crowd_counted_into_its_buckets_is_pushed_exactly_as_one_taken_row_by_row(float field, int count)
    {
        // Same crowd twice: walkers, standers and agents of higher priority, some on the same spot.
        (List<NavAgent>, Vector3[]) Crowd()
        {
            var rng = new Random(count);
            var agents = new List<NavAgent>();
            var at = new Vector3[count];
            for (var i = 0; i < count; i++)
            {
                var a = new NavAgent { Radius = i % 3 == 0 ? 0.7f : 0.4f, AvoidancePriority = i % 7 == 0 ? 10 : 50 };
                if (i % 4 != 0)
                {
                    a.SetPath([new Vector3(field * 0.5f, 0, field * 0.5f)], -1, 0);
                }
                agents.Add(a);
                // Indices 5, 16, 27 and so on copy the spot of the agent before them, giving pairs
                // at distance zero.
                at[i] = i % 11 == 5 ? at[i - 1] : new Vector3((float)rng.NextDouble() * field, 0, (float)rng.NextDouble() * field);
            }
            return (agents, at);
        }
        var (rowAgents, positions) = Crowd();
        // Zero and float.MaxValue are the two extremes of the threshold, so each instance keeps to
        // one way of filling buckets whatever the crowd size.
        var rows = new CrowdSeparation { CountedBucketsPerAgent = 0f };
        rows.Separate(rowAgents, positions, count);
        // Fresh agents are needed because Arrived is compared per run; the positions are dropped
        // since the same seed yields the same ones.
        var (countedAgents, _) = Crowd();
        var counted = new CrowdSeparation { CountedBucketsPerAgent = float.MaxValue };
        counted.Separate(countedAgents, positions, count);

        Assert.Contains(rows.Pushes.Take(count), p => p != Vector3.Zero);
        for (var i = 0; i < count; i++)
        {
            // There is no tolerance: float sums depend on order, so both ways must add up the
            // pushes in the same order.
            Assert.Equal(rows.Pushes[i], counted.Pushes[i]);
            Assert.Equal(rowAgents[i].Arrived, countedAgents[i].Arrived);
        }
    }
}
