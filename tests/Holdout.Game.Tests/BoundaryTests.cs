/*
 * Reads the references of the platform and game assemblies, each reached through one type in it,
 * and fails if a referenced name contains raylib.
 */
using Holdout.Platform;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests;

public class BoundaryTests
{
    [Theory]
    [InlineData(typeof(World))]
    [InlineData(typeof(GameScenes))]
    public void The_platform_and_the_game_never_reference_the_native_drawing_library(Type inAssembly)
    {
        var references = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(references, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }
}
