/*
 * Checks how CompileAhead finds methods marked AggressiveOptimization and compiles them before
 * they are first called. One test runs Marked over this test assembly and compares what it finds
 * in AheadFixture with a fixed list, so a marked method added to the fixture must be added there
 * too. The other runs Marked and Compile over two of the game's assemblies.
 */
using System.Runtime.CompilerServices;
using Holdout.Game.Scenes;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Desktop.Tests;

/// <summary>Compiling ahead the methods marked for full optimisation, while the window opens.</summary>
public class CompileAheadTests
{
    [Fact]
    public void Only_marked_methods_that_need_no_type_arguments_are_chosen()
    {
        // Nested types have full names like "AheadFixture+Nested", so the text search keeps them
        // as well.
        var chosen = CompileAhead.Marked(typeof(CompileAheadTests).Assembly)
            .Where(m => m.DeclaringType!.FullName!.Contains(nameof(AheadFixture), StringComparison.Ordinal))
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}")
            .Order(StringComparer.Ordinal);

        // Generic and Open.Same are marked but need a type argument, and Plain is unmarked, so all
        // three stay out.
        Assert.Equal(["AheadFixture.Instance", "AheadFixture.Static", "Nested.Inner", "Sealed.Overridden"], chosen);
    }

    [Fact]
    public void Every_marked_method_of_the_game_compiles()
    {
        var assemblies = new[] { typeof(World).Assembly, typeof(GameScenes).Assembly };
        var marked = assemblies.SelectMany(CompileAhead.Marked).ToList();

        Assert.NotEmpty(marked);
        // Compile returns a count, so one method that fails to compile shows as a difference.
        Assert.Equal(marked.Count, CompileAhead.Compile(assemblies));
    }
}

#pragma warning disable CA1822, CA1812 // the fixture's methods are found by reflection, never called
internal abstract class AheadFixture
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Static(int x) => x * 3;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Instance(int x) => x + 1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static T Generic<T>(T x) => x;

    public static int Plain(int x) => x;

    public abstract int Overridden();

    internal sealed class Sealed : AheadFixture
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override int Overridden() => 2;
    }

    internal static class Nested
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static int Inner() => 1;
    }

    internal static class Open<T>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static T Same(T x) => x;
    }
}
#pragma warning restore CA1822, CA1812
