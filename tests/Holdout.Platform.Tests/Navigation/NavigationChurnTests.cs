/*
 * Stress-tests navigation by applying one random operation per frame to a random agent and
 * checking all existing agents after each step. A baked ground with rotated blocks gives the
 * surface, Open picks spots on it, and Make adds agents to a list that also keeps the destroyed
 * ones. One seeded generator feeds the layout, the agents and the operations, so a failing seed
 * can be replayed, and an added or removed draw changes everything after it.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Navigation;

public class NavigationChurnTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(31)]
    public void Agents_switched_sent_warped_and_destroyed_at_random_stay_on_open_cells_and_report_sensibly(int seed)
    {
        using var world = TestWorld.Create();
        var random = new Random(seed);
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(24, 1, 24), IsWalkable = true });
        for (var i = 0; i < 12; i++)
        {
            var o = world.CreateObject("block");
            o.Transform.Position = new Vector3(random.Next(-9, 10), 1, random.Next(-9, 10));
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 3f);
            o.AddComponent(new BoxCollider { Size = new Vector3(1 + random.Next(3), 2, 1 + random.Next(3)), IsNavigationObstacle = true });
        }
        var s = world.Navigation.Bake(new NavBakeSettings { AgentRadius = 0.4f });
        // Draws points within 11 units of the centre, inside the ground's half width of 12, until
        // one falls on an open cell. It needs a baked surface with some open cell, or it would not
        // return.
        Vector3 Open()
        {
            while (true)
            {
                var p = new Vector3((float)random.NextDouble() * 22 - 11, 0, (float)random.NextDouble() * 22 - 11);
                if (s.IsWalkable(p))
                {
                    return p;
                }
            }
        }
        var agents = new List<NavAgent>();
        NavAgent Make()
        {
            var o = world.CreateObject($"a{agents.Count}");
            o.Transform.Position = Open();
            // About half the agents get a collider and a kinematic body, so agents with and
            // without one are mixed in the same crowd.
            if (random.Next(2) == 0)
            {
                o.AddComponent(new CapsuleCollider { Radius = 0.3f, Center = new Vector3(0, 1, 0) });
                o.AddComponent(new RigidBody { IsKinematic = true });
            }
            var a = o.AddComponent(new NavAgent { Radius = 0.35f, Speed = 2 + (float)random.NextDouble() * 3, StoppingDistance = (float)random.NextDouble() });
            agents.Add(a);
            return a;
        }
        for (var i = 0; i < 30; i++)
        {
            Make();
        }
        for (var frame = 0; frame < 900; frame++)
        {
            // Disabled and inactive agents stay in the draw so that a later toggle can bring them
            // back; only destroyed ones are left out.
            var live = agents.Where(a => a.Exists && !a.SceneObject.IsDestroying).ToList();
            var a = live[random.Next(live.Count)];
            switch (random.Next(12))
            {
                case 0:
                    a.Enabled ^= true;
                    break;
                case 1:
                    a.SceneObject.SetActive(!a.SceneObject.ActiveSelf);
                    break;
                case 2:
                    world.Destroy(a.SceneObject);
                    // Each destroyed agent is replaced at once, which keeps 30 live agents and the
                    // draw above from an empty list.
                    Make();
                    break;
                case 3:
                    a.Warp(Open());
                    break;
                case 4:
                    // Anywhere, on the surface or not.
                    a.SetDestination(new Vector3((float)random.NextDouble() * 40 - 20, 0, (float)random.NextDouble() * 40 - 20));
                    break;
                case 5:
                    a.IsStopped ^= true;
                    break;
                case 6:
                    a.ResetPath();
                    break;
                // Values 7 to 11 land here, so 5 draws in 12 send an agent to a reachable-looking
                // open spot and keep the crowd moving.
                default:
                    a.SetDestination(Open());
                    break;
            }
            world.Step(1f / 60f);
            foreach (var x in agents.Where(x => x.Exists))
            {
                // An agent switched off by either route, its own flag or its object, must have
                // dropped its path, its pending request and its velocity.
                if (!x.IsActiveAndEnabled)
                {
                    Assert.False(x.HasPath);
                    Assert.False(x.PathPending);
                    Assert.Equal(Vector3.Zero, x.Velocity);
                    continue;
                }
                Assert.True(s.IsWalkable(x.Transform.Position), $"{x.Name} stands in a closed cell at {x.Transform.Position}");
                // A NaN distance fails this too, since any comparison with NaN is false.
                Assert.True(x.PathPending || x.RemainingDistance >= 0f);
                Assert.True(float.IsFinite(x.Transform.Position.X) && float.IsFinite(x.Transform.Position.Z));
            }
        }
    }
}
