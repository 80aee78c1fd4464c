using Holdout.Game.Autoplay;
using Holdout.Platform;

namespace Holdout.Game.Tests.Strategies;

/// <summary>Headless play compiles ahead every game pass marked to be compiled fully.</summary>
public class HotTypesTests
{
    [Fact]
    public void Every_game_type_with_a_marked_pass_is_compiled_ahead_and_every_listed_type_has_one()
    {
        var marked = typeof(HeadlessRun).Assembly.GetTypes().Where(t => HotSteps.Marked(t).Any()).ToHashSet();
        Assert.Equal(marked.OrderBy(t => t.FullName), HeadlessRun.HotTypes.OrderBy(t => t.FullName));
    }
}
