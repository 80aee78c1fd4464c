namespace Holdout.Platform.Tests.Core;

/// <summary>The passes compiled ahead are all those marked to be compiled fully, and only types that have some.</summary>
public class HotStepsTests
{
    [Fact]
    public void Every_platform_type_with_a_marked_pass_is_compiled_ahead_and_every_listed_type_has_one()
    {
        var marked = typeof(World).Assembly.GetTypes().Where(t => HotSteps.Marked(t).Any()).ToHashSet();
        Assert.NotEmpty(marked);
        Assert.Equal(marked.OrderBy(t => t.FullName), HotSteps.PlatformTypes.OrderBy(t => t.FullName));
    }

    [Fact]
    public async Task Compiling_ahead_finishes_without_a_fault() =>
        await HotSteps.CompileAhead(typeof(HotStepsTests));
}
