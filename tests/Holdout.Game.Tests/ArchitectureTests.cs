/*
 * Checks the compiled reference lists of the two assemblies that hold World and GameManager, and
 * fails if either names an assembly beginning with Raylib in any letter case.
 */
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests;

public class ArchitectureTests
{
    [Fact]
    public void Neither_the_platform_nor_the_game_references_the_native_window_library()
    {
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(GameManager).Assembly })
        {
            var names = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
            Assert.DoesNotContain(names, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        }
    }
}
