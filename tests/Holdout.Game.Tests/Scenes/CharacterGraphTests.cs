/*
 * Drives the gunman and zombie animation graphs on bare objects, with no character built, and
 * checks the states they pass through. Drive feeds a script of settings to the gunman's controller
 * and notes the state after each entry; settings persist until changed, so each step builds on the
 * earlier ones.
 */
using Holdout.Game.Scenes.Characters;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class CharacterGraphTests
{
    /// <summary>Runs bool settings ("Sit=1", "wait" for half a second) and returns the state after each.</summary>
    private static List<string> Drive(params string[] script)
    {
        using var game = new TestGame();
        var world = game.World;
        var anim = world.CreateObject("gunman").AddComponent(new AnimationController { Graph = CharacterGraphs.Gunman });
        var states = new List<string>();
        foreach (var line in script)
        {
            if (line == "wait")
            {
                world.RunFor(0.5f);
            }
            else
            {
                // "Sit=1" splits into the name "Sit" and true; the value must be a single
                // character.
                var (name, value) = (line[..^2], line[^1] == '1');
                anim.SetBool(name, value);
                world.Step(TestGame.Frame);
            }
            states.Add(anim.CurrentStateName);
        }
        return states;
    }

    [Fact]
    public void The_cover_cycle_crouches_stands_once_crouched_shoots_and_ducks_again()
    {
        // Stand=1 comes too soon after Sit=1 and has to wait for the crouch to finish. It stays
        // set, so after shooting stops the gunman ducks and then stands again unprompted.
        Assert.Equal(
            ["Sit", "Sit", "Stand", "Shoot", "Sit", "Stand", "Idle"],
            Drive("Sit=1", "Stand=1", "wait", "Shoot=1", "Shoot=0", "wait", "Sit=0"));
    }

    [Fact]
    public void Followers_walk_then_shoot_in_place_and_stand_when_both_drop()
    {
        Assert.Equal(["Walk", "Shoot", "Walk", "Idle"], Drive("Walk=1", "Shoot=1", "Shoot=0", "Walk=0"));
    }

    [Fact]
    public void A_hit_flinch_never_takes_a_zombie_out_of_walk_or_attack()
    {
        using var game = new TestGame();
        var world = game.World;
        var anim = world.CreateObject("zombie").AddComponent(new AnimationController { Graph = CharacterGraphs.Zombie });
        for (var i = 0; i < 30; i++)
        {
            anim.SetTrigger("Hit");
            world.Step(TestGame.Frame);
            Assert.True(anim.IsInState(i < 15 ? "Walk" : "Attack"));
            if (i == 14)
            {
                // Runs after the check for i = 14, so frame 15 is the first expected in Attack.
                anim.Play("Attack");
            }
        }
        Assert.Equal("Hit", anim.OverlayStateName);
    }
}
