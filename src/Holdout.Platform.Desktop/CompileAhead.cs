using System.Reflection;
using System.Runtime.CompilerServices;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Compiles the methods marked for full optimisation on a worker while the window opens. The
/// precompiler leaves those out, so each was compiled on the window's thread where it was first
/// called: the physics' first step in the menu took a frame of its own, three times a normal one.
/// </summary>
public static class CompileAhead
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts compiling the marked methods of <paramref name="assemblies"/> on a worker; the task gives how many were.</summary>
    public static Task<int> Begin(params Assembly[] assemblies) => Task.Run(() => Compile(assemblies));

    /// <summary>Compiles the marked methods of <paramref name="assemblies"/> here; how many were.</summary>
    internal static int Compile(IEnumerable<Assembly> assemblies)
    {
        var compiled = 0;
        foreach (var m in assemblies.SelectMany(Marked))
        {
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
                compiled++;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
            {
                // Left to be compiled where it is first called, as it always was.
            }
        }
        return compiled;
    }

    /// <summary>The methods of <paramref name="assembly"/> marked for full optimisation that can be compiled without knowing type arguments.</summary>
    internal static IEnumerable<MethodInfo> Marked(Assembly assembly) =>
        Types(assembly)
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetMethods(Declared))
            .Where(m => (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0
                && !m.IsAbstract && !m.ContainsGenericParameters);

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
