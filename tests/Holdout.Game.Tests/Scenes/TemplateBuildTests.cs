using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class TemplateBuildTests
{
    [Fact]
    public void Every_template_builds_the_same_object_every_time_in_one_world_and_in_another()
    {
        GameManager.DropForNewRun();
        using var first = GameTestWorld.Create();
        var templates = TemplateShape.Registered(first);
        Assert.Contains(templates, t => t.Name == "GirlZombieDead");
        Assert.Contains(templates, t => t.Name == "PistolPoliceDead");

        var once = templates.ToDictionary(t => t, t => Build(first, t));
        var twice = templates.ToDictionary(t => t, t => Build(first, t));
        using var second = GameTestWorld.Create();
        var elsewhere = templates.ToDictionary(t => t, t => Build(second, t));

        Assert.Empty(templates.Where(t => once[t] != twice[t]).Select(t => t.Name));
        Assert.Empty(templates.Where(t => once[t] != elsewhere[t]).Select(t => t.Name));
    }

    private static string Build(World world, ObjectTemplate t)
    {
        var o = world.Instantiate(t);
        var shape = TemplateShape.Describe(o);
        world.Destroy(o);
        world.Step(GameTestWorld.Frame);
        return shape;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void A_level_scene_loaded_again_is_built_as_it_was_the_first_time(int level)
    {
        var (world, input) = Autoplay.HeadlessRun.Open(level, rethrow: true);
        using var _ = LoggedErrors.Watch(world);
        var first = Scene(world);
        var before = world.Scenes.Active.RootObjects[0];
        world.Scenes.Load(world.Scenes.Active.Name);
        input.Step();
        Assert.False(before.Exists);
        Assert.Equal(first, Scene(world));
    }

    private static string Scene(World world) =>
        string.Join("\n", world.Scenes.Active.RootObjects.Select(TemplateShape.Describe));
}
