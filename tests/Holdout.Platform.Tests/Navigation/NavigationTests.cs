/*
 * Tests navigation from baking a surface to agents walking on it. Most tests build the walled
 * Level, place agents with the Agent helper, set destinations and step the world by a fixed time.
 * A destination is only a request: the path appears during a later step, so tests step before they
 * look at paths or positions. Baking has to follow the creation of ground and walls, because the
 * surface is made from their colliders.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// Seconds per step, so 50 steps make one second; loop bounds such as 50 * 15 are seconds
    /// written as steps.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>A 20 x 20 ground with a wall across the middle from x = -10 to x = 6, leaving a gap at the right.</summary>
    private static World Level()
    {
        var world = TestWorld.Create();
        var ground = world.CreateObject("ground");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, where the agents
        // stand.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20), IsWalkable = true });
        var wall = world.CreateObject("wall");
        wall.Transform.Position = new Vector3(-2, 1, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector3(16, 2, 1), IsNavigationObstacle = true });
        // The wall covers z -0.5 to 0.5, and the agent radius of 0.5 widens the closed band to
        // about z -1 to 1. Many of the positions and ranges in the tests rest on this band.
        world.Navigation.Bake(new NavBakeSettings { CellSize = 0.5f, AgentRadius = 0.5f });
        return world;
    }

    /// <summary>
    /// Places an agent with fixed speed, acceleration and radius. With body set it also gets a
    /// capsule, whose centre at half its height puts its foot at the object's position, and a
    /// kinematic body.
    /// </summary>
    private static NavAgent Agent(World w, string name, Vector3 at, bool body = true)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = at;
        if (body)
        {
            o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            o.AddComponent(new RigidBody { IsKinematic = true });
        }
        return o.AddComponent(new NavAgent { Speed = 4f, Acceleration = 10f, Radius = 0.4f });
    }

    [Fact]
    public void The_surface_closes_cells_within_the_agent_radius_of_obstacles()
    {
        using var world = Level();
        var s = world.Navigation.Surface!;
        // 20 units of ground in cells of 0.5 give 40 cells each way.
        Assert.Equal(40, s.Width);
        Assert.Equal(40, s.Depth);
        Assert.False(s.IsWalkable(new Vector3(-2, 0, 0)));
        // 0.8 lies outside the wall itself, which ends at 0.5, but within the radius added to it;
        // 1.3 below is clear of both.
        Assert.False(s.IsWalkable(new Vector3(-2, 0, 0.8f)));
        Assert.True(s.IsWalkable(new Vector3(-2, 0, 1.3f)));
        Assert.True(s.IsWalkable(new Vector3(8, 0, 0)));
        Assert.False(s.IsWalkable(new Vector3(0, 0, 11)));
    }

    [Fact]
    public void An_agent_reaches_a_goal_behind_a_wall_by_going_round_it_and_its_remaining_distance_falls()
    {
        using var world = Level();
        var a = Agent(world, "a", new Vector3(-6, 0, -4));
        var goal = new Vector3(-6, 0, 4);
        Assert.True(a.SetDestination(goal));
        // Nothing is computed yet: until a step serves the request, the remaining distance is
        // infinite, so it can't be mistaken for an arrival.
        Assert.True(a.PathPending);
        Assert.True(float.IsPositiveInfinity(a.RemainingDistance));
        world.Step(Step);
        Assert.False(a.PathPending);
        Assert.True(a.HasPath);
        var s = world.Navigation.Surface!;
        // The path holds the corners after the start, so the first segment has to begin at the
        // agent's own position.
        var prev = a.Transform.Position;
        foreach (var c in a.Path)
        {
            Assert.True(s.LineClear(prev, c), $"segment {prev} -> {c} cuts through the wall");
            prev = c;
        }
        var first = a.RemainingDistance;
        // The straight distance is 8, but even touching the bare wall's end the way is 12.5 + 1 +
        // 12.5 = 26, so a value above 20 means the path goes round.
        Assert.True(first > 20f, $"remaining {first}: the way round is longer than 20");

        var last = first;
        var maxX = float.MinValue;
        for (var i = 0; i < 50 * 15 && a.RemainingDistance > 0.01f; i++)
        {
            world.Step(Step);
            // The 0.05 allows for small rises between steps, while a real detour or a turn back
            // would fail.
            Assert.True(a.RemainingDistance <= last + 0.05f);
            last = a.RemainingDistance;
            maxX = MathF.Max(maxX, a.Transform.Position.X);
            Assert.True(s.IsWalkable(a.Transform.Position), $"walked into a closed cell at {a.Transform.Position}");
        }
        Assert.True(maxX > 6f, "never went round the end of the wall");
        Assert.True(Vector3.Distance(Flat(a.Transform.Position), Flat(goal)) < 0.05f, $"ended at {a.Transform.Position}");
        world.Run(25, Step);
        Assert.Equal(Vector3.Zero, a.Velocity);
        // Arriving does not clear the path; the agent rests with zero velocity and still has it.
        Assert.True(a.HasPath);
    }

    [Fact]
    public void A_path_in_the_open_is_one_straight_segment()
    {
        using var world = Level();
        var path = new List<Vector3>();
        Assert.True(world.Navigation.CalculatePath(new Vector3(-8, 0, -3), new Vector3(8, 0, -7), path));
        // A single entry is the goal itself, as the start is not part of the path.
        Assert.Single(path);
    }

    [Fact]
    public void An_agent_brakes_and_stops_at_its_stopping_distance()
    {
        using var world = Level();
        var a = Agent(world, "a", new Vector3(-8, 0, -5));
        a.StoppingDistance = 2f;
        a.SetDestination(new Vector3(8, 0, -5));
        // The agent has 14 units to cover at 4 per second, so 8 seconds leave ample time to brake
        // and settle.
        world.RunFor(8f, Step);
        var d = Vector3.Distance(Flat(a.Transform.Position), new Vector3(8, 0, -5));
        Assert.InRange(d, 1.95f, 2.05f);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.True(a.RemainingDistance <= a.StoppingDistance);
    }

    [Fact]
    public void Many_agents_asking_at_once_are_served_over_several_steps_and_share_the_work_of_one_goal()
    {
        using var world = Level();
        world.Navigation.PathBudget = 2000;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 60; i++)
        {
            // The integer division makes rows of ten: agent 37 stands in column 7 of row 3, at x =
            // -0.6 and z = -5.4.
            agents.Add(Agent(world, $"a{i}", new Vector3(-9 + i % 10 * 1.2f, 0, -9 + i / 10 * 1.2f), body: false));
        }
        foreach (var a in agents)
        {
            a.SetDestination(new Vector3(-5, 0, 7));
        }
        Assert.All(agents, a => Assert.True(a.PathPending));
        world.Step(Step);
        var pending = agents.Count(a => a.PathPending);
        // After one step at least one agent has been served and at least one still waits, which
        // shows that the budget splits the work.
        Assert.InRange(pending, 1, 59);
        for (var i = 0; i < 50 && agents.Any(a => a.PathPending); i++)
        {
            world.Step(Step);
        }
        Assert.All(agents, a => Assert.False(a.PathPending));
        Assert.All(agents, a => Assert.True(a.HasPath));
        // All 60 agents share a goal, so one field serves them all, even though the requests were
        // spread over several steps.
        Assert.Equal(1, world.Navigation.FieldsBuilt);
    }

    [Fact]
    public void Agents_sent_to_one_point_keep_apart_and_do_not_overlap_at_rest()
    {
        using var world = Level();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 12; i++)
        {
            var a = Agent(world, $"a{i}", new Vector3(-8 + i, 0, -8));
            // Twelve agents of radius 0.4 can't all fit within 0.5 of the goal, so some have to
            // come to rest further out.
            a.StoppingDistance = 0.5f;
            agents.Add(a);
        }
        foreach (var a in agents)
        {
            a.SetDestination(new Vector3(0, 0, -4));
        }
        world.RunFor(10f, Step);
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                var d = Vector3.Distance(Flat(agents[i].Transform.Position), Flat(agents[j].Transform.Position));
                // Two radii make 0.8, and 0.05 of overlap is tolerated.
                Assert.True(d >= agents[i].Radius + agents[j].Radius - 0.05f, $"{i} and {j} overlap: {d}");
            }
        }
        // Keeping apart is not enough: a crowd that went on jostling would pass the check above,
        // so positions are compared again a second later.
        var before = agents.Select(a => a.Transform.Position).ToList();
        world.RunFor(1f, Step);
        for (var i = 0; i < agents.Count; i++)
        {
            Assert.True(Vector3.Distance(before[i], agents[i].Transform.Position) < 0.05f, $"agent {i} still moving");
        }
    }

    [Fact]
    public void An_agent_of_higher_priority_is_not_pushed_by_a_crowd_closing_in_on_it()
    {
        using var world = Level();
        var fighter = Agent(world, "fighter", new Vector3(0, 0, -5));
        // A lower number means a higher priority, and the zombies keep the default.
        fighter.AvoidancePriority = 10;
        var at = fighter.Transform.Position;
        var zombies = new List<NavAgent>();
        for (var i = 0; i < 8; i++)
        {
            var z = Agent(world, $"z{i}", new Vector3(-8 + i * 2, 0, -9));
            // 0.2 is well below the contact distance of 0.8, so the zombies keep pressing instead
            // of stopping short of the fighter.
            z.StoppingDistance = 0.2f;
            zombies.Add(z);
        }
        for (var f = 0; f < 400; f++)
        {
            foreach (var z in zombies)
            {
                z.SetDestination(fighter.Transform.Position);
            }
            world.Step(Step);
        }
        Assert.True(Vector3.Distance(at, fighter.Transform.Position) < 0.01f, $"the fighter was pushed to {fighter.Transform.Position}");
        Assert.All(zombies, z => Assert.True(Vector3.Distance(Flat(z.Transform.Position), Flat(at)) >= 0.75f));
    }

    [Fact]
    public void A_destination_off_the_surface_leads_to_the_nearest_reachable_point()
    {
        using var world = Level();
        var a = Agent(world, "a", new Vector3(-6, 0, -4));
        // This goal lies inside the wall, so the agent should stop on its own side at the edge of
        // the closed band, near z = -1, with x hardly changed.
        a.SetDestination(new Vector3(-6, 0, 0));
        world.RunFor(6f, Step);
        var p = a.Transform.Position;
        Assert.True(world.Navigation.Surface!.IsWalkable(p));
        Assert.InRange(p.Z, -1.3f, -0.9f);
        Assert.InRange(p.X, -6.3f, -5.7f);

        a.SetDestination(new Vector3(-6, 0, -30));
        world.RunFor(6f, Step);
        // The ground ends at z = -10, so the agent must stand in the outermost row of cells, -10
        // to -9.5.
        Assert.InRange(a.Transform.Position.Z, -10f, -9.5f);
    }

    [Fact]
    public void A_destination_walled_in_leads_to_the_nearest_point_outside_the_walls()
    {
        using var world = TestWorld.Create();
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20), IsWalkable = true });
        // A closed pen from x 2..8, z -3..3.
        (Vector3 At, Vector3 Size)[] walls =
        [
            (new Vector3(5, 1, -3), new Vector3(6.4f, 2, 0.4f)),
            (new Vector3(5, 1, 3), new Vector3(6.4f, 2, 0.4f)),
            (new Vector3(2, 1, 0), new Vector3(0.4f, 2, 6.4f)),
            (new Vector3(8, 1, 0), new Vector3(0.4f, 2, 6.4f)),
        ];
        foreach (var (at, size) in walls)
        {
            var w = world.CreateObject("wall");
            w.Transform.Position = at;
            w.AddComponent(new BoxCollider { Size = size, IsNavigationObstacle = true });
        }
        world.Navigation.Bake(new NavBakeSettings { AgentRadius = 0.4f });
        var s = world.Navigation.Surface!;
        Assert.True(s.IsWalkable(new Vector3(5, 0, 0)), "the pen's inside is walkable, only not reachable");
        var a = Agent(world, "a", new Vector3(-6, 0, 0));
        a.SetDestination(new Vector3(4, 0, 0.1f));
        world.RunFor(8f, Step);
        var p = a.Transform.Position;
        // The left wall's outer face is at x = 1.8, and the agent radius of 0.4 moves the nearest
        // open point to about 1.4. That is some 2.6 from the goal, while the way out past the
        // walls at z = -3 and 3 is about 3.5.
        Assert.InRange(p.X, 1.0f, 1.5f);
        Assert.InRange(p.Z, -0.3f, 0.3f);
        Assert.Equal(Vector3.Zero, a.Velocity);
    }

    [Fact]
    public void An_agent_pushed_towards_a_wall_slides_along_it_and_never_enters_its_cells()
    {
        using var world = Level();
        var s = world.Navigation.Surface!;
        var nearWall = Agent(world, "near", new Vector3(-3, 0, -1.15f));
        // The two start about 0.46 apart with radii adding up to 0.8, so they overlap. The push
        // points to positive x and z, and the z part runs into the closed band at z = -1, leaving
        // only x to slide along.
        var pusher = Agent(world, "pusher", new Vector3(-3.3f, 0, -1.5f));
        var start = nearWall.Transform.Position;
        for (var i = 0; i < 100; i++)
        {
            world.Step(Step);
            Assert.True(s.IsWalkable(nearWall.Transform.Position), $"pushed into the wall at {nearWall.Transform.Position}");
        }
        var d = Vector3.Distance(Flat(nearWall.Transform.Position), Flat(pusher.Transform.Position));
        Assert.True(d >= 0.75f, $"still overlapping: {d}");
        Assert.True(nearWall.Transform.Position.X > start.X + 0.1f, "did not slide along the wall");
    }

    [Fact]
    public void A_switched_off_agent_stands_still_and_reports_no_path()
    {
        using var world = Level();
        var a = Agent(world, "a", new Vector3(-8, 0, -5));
        a.SetDestination(new Vector3(8, 0, -5));
        world.RunFor(1f, Step);
        // Makes sure there was a path and movement to lose, or the checks after switching off
        // would prove nothing.
        Assert.True(a.HasPath);
        a.Enabled = false;
        var at = a.Transform.Position;
        world.RunFor(1f, Step);
        Assert.False(a.HasPath);
        Assert.False(a.PathPending);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.Equal(Vector3.Zero, a.GetComponent<RigidBody>()!.Velocity);
        // Exact equality: the agent stops where it is, without a braking distance.
        Assert.Equal(at, a.Transform.Position);
        Assert.False(a.SetDestination(new Vector3(0, 0, -5)));
    }

    [Fact]
    public void An_agent_drives_its_kinematic_body_by_velocity_and_turns_to_face_its_way()
    {
        using var world = Level();
        var a = Agent(world, "a", new Vector3(-8, 0, -5));
        a.AngularSpeed = 360f;
        a.SetDestination(new Vector3(8, 0, -5));
        world.RunFor(1f, Step);
        var body = a.GetComponent<RigidBody>()!;
        Assert.True(body.Velocity.X > 3f, $"body velocity {body.Velocity}");
        // 0.95 allows the facing to be off the x axis by about 18 degrees.
        Assert.True(a.Transform.Forward.X > 0.95f, $"facing {a.Transform.Forward}");
    }

    [Fact]
    public void The_same_inputs_give_the_same_agent_positions_in_every_run()
    {
        // Each call builds its own world, so nothing carries over between the two runs being
        // compared.
        static List<Vector3> Run()
        {
            using var world = Level();
            var agents = new List<NavAgent>();
            for (var i = 0; i < 20; i++)
            {
                agents.Add(Agent(world, $"a{i}", new Vector3(-9 + i % 5 * 2, 0, -9 + i / 5 * 1.5f)));
            }
            for (var f = 0; f < 300; f++)
            {
                // The goal sweeps behind the wall and changes each frame, so paths are requested
                // over and over while the agents also push each other. The final positions must
                // match exactly, without tolerance.
                var goal = new Vector3(MathF.Sin(f * 0.02f) * 6, 0, 6);
                foreach (var a in agents)
                {
                    a.SetDestination(goal);
                }
                world.Step(Step);
            }
            return agents.Select(a => a.Transform.Position).ToList();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void The_debug_view_is_off_by_default_and_yields_lines_when_on()
    {
        using var world = Level();
        var a = Agent(world, "a", new Vector3(-6, 0, -4));
        a.SetDestination(new Vector3(-6, 0, 4));
        // The step serves the path request; without it there would be no path to draw.
        world.Step(Step);
        var lines = new List<DebugLine>();
        world.Navigation.Debug.Collect(lines);
        world.Physics.Debug.Collect(lines);
        Assert.Empty(lines);
        world.Navigation.Debug.Enabled = true;
        world.Physics.Debug.Enabled = true;
        world.Navigation.Debug.Collect(lines);
        Assert.Contains(lines, l => l.Color == NavigationDebugView.PathColor);
        Assert.Contains(lines, l => l.Color == NavigationDebugView.EdgeColor);
        // Removes the navigation lines, so that only physics lines can satisfy the checks below.
        lines.Clear();
        world.Physics.Debug.Collect(lines);
        Assert.Contains(lines, l => l.Color == PhysicsDebugView.KinematicColor);
        Assert.Contains(lines, l => l.Color == PhysicsDebugView.StaticColor);
    }

    /// <summary>
    /// Drops the height, so distances are measured on the ground plane alone.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(-6f, 0.3f)]
    [InlineData(4f, -0.6f)]
    public void An_agent_shoved_into_a_closed_cell_walks_out_of_it_and_on_to_its_goal(float x, float z)
    {
        using var world = Level();
        var s = world.Navigation.Surface!;
        var a = Agent(world, "a", new Vector3(x, 0, z));
        // Confirms that the start is closed. The first two cases lie inside the wall's box, and z
        // = -0.6 lies only in the margin added for the agent radius.
        Assert.False(s.IsWalkable(a.Transform.Position));
        var goal = new Vector3(-6, 0, 6);
        a.SetDestination(goal);
        for (var i = 0; i < 50 * 20 && Vector3.Distance(Flat(a.Transform.Position), Flat(goal)) > 0.1f; i++)
        {
            world.Step(Step);
        }
        Assert.True(Vector3.Distance(Flat(a.Transform.Position), Flat(goal)) <= 0.1f, $"stuck at {a.Transform.Position}, velocity {a.Velocity}, path {a.HasPath}");
    }
}
