/*
 * Checks that building is repeatable, by comparing text descriptions from TemplateShape. Every
 * registered template is built twice in one world and once in another, and a level scene is loaded
 * a second time and compared with its first build. Anything random or carried over from an earlier
 * build that changes a described value shows up as a difference.
 */
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class TemplateBuildTests
{
    [Fact]
    public void Every_template_builds_the_same_object_every_time_in_one_world_and_in_another()
    {
        using var firstGame = new TestGame();
        var first = firstGame.World;
        var templates = TemplateShape.Registered(first);
        // The bodies must be in the list, or the comparisons below would pass without having
        // covered them.
        Assert.Contains(templates, t => t.Name == "GirlZombieDead");
        Assert.Contains(templates, t => t.Name == "PistolPoliceDead");

        var once = templates.ToDictionary(t => t, t => Build(first, t));
        var twice = templates.ToDictionary(t => t, t => Build(first, t));
        using var secondGame = new TestGame();
        var second = secondGame.World;
        var elsewhere = templates.ToDictionary(t => t, t => Build(second, t));

        // Collects the names of the templates that differ, so a failure lists all of them at once.
        Assert.Empty(templates.Where(t => once[t] != twice[t]).Select(t => t.Name));
        Assert.Empty(templates.Where(t => once[t] != elsewhere[t]).Select(t => t.Name));
    }

    /// <summary>
    /// Describes the object before any step runs, so the text shows it as built and not as moved by
    /// its own components.
    /// </summary>
    private static string Build(World world, ObjectTemplate t)
    {
        var o = world.Instantiate(t);
        var shape = TemplateShape.Describe(o);
        world.Destroy(o);
        world.Step(TestGame.Frame);
        return shape;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void A_level_scene_loaded_again_is_built_as_it_was_the_first_time(int level)
    {
        using var game = new TestGame();
        var (world, input) = (game.World, game.Input);
        Autoplay.HeadlessRun.Reach(world, level);
        input.Step();
        var first = Scene(world);
        // Kept to prove that the load replaced the scene; otherwise equal text could come from
        // objects that were never rebuilt.
        var before = world.Scenes.Active.RootObjects[0];
        world.Scenes.Load(world.Scenes.Active.Name);
        input.Step();
        Assert.False(before.Exists);
        Assert.Equal(first, Scene(world));
    }

    /// <summary>
    /// Joins the roots in scene order, so a changed order counts as a difference too.
    /// </summary>
    private static string Scene(World world) =>
        string.Join("\n", world.Scenes.Active.RootObjects.Select(TemplateShape.Describe));
}
