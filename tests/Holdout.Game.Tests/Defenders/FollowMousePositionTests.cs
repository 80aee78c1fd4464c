using System.Numerics;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Game.Tests.Defenders;

public class FollowMousePositionTests
{
    [Fact]
    public void An_object_turns_about_the_vertical_towards_the_ground_under_a_held_pointer_and_keeps_that_heading()
    {
        using var game = new TestGame();
        var world = game.World;
        var cam = Ui.MainCamera(world, new Vector3(0, 20, -10), Vector3.Zero, Color.Black);
        var ground = world.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var turret = world.CreateObject("Turret");
        turret.Transform.Position = new Vector3(-3, 1, 3);
        turret.AddComponent<FollowMousePosition>();
        game.Input.Step();

        // No pointer held yet: nothing to turn towards.
        game.Input.Steps(30);
        Assert.Equal(Quaternion.Identity, turret.Transform.Rotation);

        // Held over the ground due east of it (+X): it comes round, a little each frame, to face it, level.
        var east = cam.WorldToScreenPoint(new Vector3(5, 0, 3));
        game.Input.MouseAt(new Vector2(east.X, east.Y)).MouseButton(0, true).Steps(2);
        Assert.True(Vector3.Dot(Vector3.UnitX, turret.Transform.Forward) < 0.5f, "it turned at once");
        game.Input.Steps(120);
        var forward = turret.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 0.02f, $"facing {forward}");

        // Let go: it keeps the heading it was given.
        game.Input.MouseButton(0, false).Steps(30);
        Assert.True(Vector3.Distance(Vector3.UnitX, turret.Transform.Forward) < 0.02f);
    }
}
