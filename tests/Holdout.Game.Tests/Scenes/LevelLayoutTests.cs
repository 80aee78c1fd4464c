/*
 * Builds level layouts from level data and checks them in a running world. One test takes every
 * level that ContentCheck reads and probes its rings and ground with rays; the other parses the
 * small level text in Moving and watches its scenery move for two seconds. Layouts come out of
 * LevelLayoutBuilder switched off, so a test has to activate the root and step the world before it
 * looks at anything.
 */
using System.Numerics;
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class LevelLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's objects;
    /// Dispose ends the world afterwards.
    /// </summary>
    private readonly TestGame game = new();

    private World World => game.World;

    private const float Frame = TestGame.Frame;

    [Fact]
    public void Every_level_layout_builds_switched_off_and_once_on_its_rings_take_taps_from_above()
    {
        var (levels, errors) = ContentCheck.CheckAll();
        Assert.Empty(errors);
        var holder = World.CreateObject("LPlay");
        var layouts = levels.Select(l => LevelLayoutBuilder.Build(World, l, holder.Transform)).ToList();
        Assert.All(layouts, l => Assert.False(l.Root.ActiveSelf));

        // One layout is on at a time and goes off again at the end of the round, since they share
        // a world and a ray could otherwise hit another level's ring or ground.
        foreach (var (layout, level) in layouts.Zip(levels))
        {
            layout.Root.SetActive(true);
            World.Step(Frame);
            Assert.Equal(level.Rings.Count, layout.Rings.Count);
            foreach (var ring in layout.Rings)
            {
                Assert.Equal("Mark", ring.Transform.GetChild(0).SceneObject.Name);
                // The ray starts 20 above the ring and reaches 50 down, and the mask limits it to
                // the ring layer. The hit must be the ring object itself, not its Mark child.
                var top = ring.Transform.Position + new Vector3(0, 20, 0);
                Assert.True(World.Physics.Raycast(top, -Vector3.UnitY, out var hit, 50f, Layers.Mask(Layers.Ring)));
                Assert.Same(ring, hit.SceneObject);
            }
            Assert.True(World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var g, 50f, Layers.Mask(Layers.Ground)));
            Assert.Equal(0f, g.Point.Y, 3);
            layout.Root.SetActive(false);
        }
    }

    /// <summary>
    /// A level in the file format, with one piece of scenery for each of four motions and one
    /// gunman behind cover. The numbers asserted in the test below follow from the speeds, heights
    /// and positions here, so change both together.
    /// </summary>
    private const string Moving = """
        {
          "level": 2, "story": "Moving things.", "timeBetweenWaves": 5,
          "ground": { "look": "asphalt", "center": [0, 0], "size": [60, 60] },
          "camera": { "position": [0, 26, -30], "pitch": 45, "yaw": 0, "fieldOfView": 60, "zoomIn": 30, "zoomOut": 70,
                      "minX": -5, "maxX": 5, "minZ": -30, "maxZ": -10 },
          "rings": [ [-8, -10], [-4, -10], [0, -10], [4, -10], [8, -10] ],
          "spawnPoints": [ { "position": [-10, 25] }, { "position": [10, 25] } ],
          "waves": [ { "enemy": ["girl"], "count": 1, "rate": 1 }, { "enemy": ["girl"], "count": 1, "rate": 1 },
                     { "enemy": ["girl"], "count": 1, "rate": 1 }, { "enemy": ["girl"], "count": 1, "rate": 1 } ],
          "gunmen": [ { "behaviour": "cover", "position": [0, 2], "yaw": 180, "cover": { "look": "barrier" } } ],
          "scenery": [
            { "look": "car", "motion": "patrol", "position": [-20, 20], "yaw": 90, "patrol": { "axis": "xPositive", "distance": 30, "speed": 6 } },
            { "look": "sign", "motion": "spin", "position": [20, -20], "speed": 90 },
            { "look": "soldier", "motion": "soldier", "position": [-20, -20] },
            { "look": "helicopter", "motion": "circle", "position": [0, 20], "center": [0, 10], "speed": 6, "height": 20 }
          ]
        }
        """;

    [Fact]
    public void Scenery_placed_by_a_level_file_moves_by_itself_and_its_gunman_stands_behind_his_cover()
    {
        var errors = new List<ContentError>();
        var level = LevelFile.Parse(Moving, "level02.json", errors, level: 2);
        Assert.Empty(errors);
        var layout = LevelLayoutBuilder.Build(World, level!, World.CreateObject("LPlay").Transform);
        layout.Root.SetActive(true);
        World.Step(Frame);
        // Looks the object up by name under the layout's root; a missing one fails at once with a
        // null reference.
        SceneObject Child(string name) => layout.Root.Transform.Find(name)!.SceneObject;
        var car = Child("Car");
        // The turning part is the sign's Head, so its rotation is read rather than that of the
        // whole sign.
        var sign = Child("Sign").Transform.Find("Head")!;
        var soldier = Child("Soldier");
        var helicopter = Child("Helicopter");
        // Taken after the first step, so the distances below cover just the two seconds that
        // follow. At speed 6 the car goes 12 along x, well within its patrol distance of 30, so it
        // has not turned back.
        var (car0, sign0, soldier0) = (car.Transform.Position, sign.Rotation, soldier.Transform.Position);
        World.RunFor(2f, Frame);

        // The car drives its round along x, the sign turns, the soldier walks, the helicopter circles at its height.
        Assert.Equal(car0.X + 12f, car.Transform.Position.X, 1);
        Assert.Equal(car0.Z, car.Transform.Position.Z, 3);
        // At 90 degrees a second the head has turned about 180 degrees after two seconds; more
        // than 90 is asked for, which leaves room for frame timing.
        Assert.True(MathUtil.Angle(Vector3.Transform(Vector3.UnitZ, sign0), Vector3.Transform(Vector3.UnitZ, sign.Rotation)) > 90f);
        Assert.True(soldier.Transform.Position.X > soldier0.X + 1.5f);
        Assert.Equal(20f, helicopter.Transform.Position.Y, 1);
        // The circle's radius is the distance from the start (0, 20) to the centre (0, 10), which
        // is 10. It is measured on the ground plane and compared as a whole number.
        Assert.Equal(10f, Vector2.Distance(new Vector2(helicopter.Transform.Position.X, helicopter.Transform.Position.Z), new Vector2(0, 10)), 0);

        // The gunman's barrier stands between him and the rings, as an obstacle walkers go round.
        var gunman = layout.Root.Transform.Find("GunmanCover(Clone)")!;
        Assert.Equal(new Vector3(0, 0, 2), gunman.Position);
        var barrier = Child("Barrier");
        // The gunman stands at z = 2 with yaw 180 and the rings lie at z = -10, so his cover is
        // CoverDistance towards negative z.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2 - Holdout.Game.Content.LevelReader.CoverDistance), barrier.Transform.Position) < 1e-4f);
        Assert.NotNull(barrier.GetComponent<BoxCollider>());
        Assert.Empty(World.Log.Errors);
    }

    public void Dispose() => game.Dispose();
}
