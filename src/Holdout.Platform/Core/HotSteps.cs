using System.Reflection;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>
/// The passes marked to be compiled fully at their first call (physics and navigation, run every
/// fixed step) are compiled ahead on a worker while a fresh process still builds its world and its
/// first scene: compiled at their first call, they held up the first fixed steps of play for tens of
/// milliseconds. Compiled ahead or at the call, the code is the same.
/// </summary>
public static class HotSteps
{
    /// <summary>The platform's types that have such passes.</summary>
    internal static readonly Type[] PlatformTypes =
    [
        typeof(PhysicsWorld), typeof(Collider), typeof(Geometry), typeof(WorldShape),
        typeof(NavigationWorld), typeof(Steering), typeof(CrowdSeparation),
    ];

    /// <summary>Starts compiling the platform's passes and those of <paramref name="more"/> on a worker; nothing waits for it.</summary>
    public static Task CompileAhead(params Type[] more) => Task.Run(() =>
    {
        foreach (var type in PlatformTypes)
        {
            Compile(type);
        }
        foreach (var type in more)
        {
            Compile(type);
        }
    });

    /// <summary>The methods of <paramref name="type"/> itself that are marked to be compiled fully at their first call.</summary>
    public static IEnumerable<MethodBase> Marked(Type type)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all))
        {
            if ((m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !m.IsAbstract && !m.ContainsGenericParameters)
            {
                yield return m;
            }
        }
        foreach (var c in type.GetConstructors(all))
        {
            if ((c.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0)
            {
                yield return c;
            }
        }
    }

    private static void Compile(Type type)
    {
        foreach (var m in Marked(type))
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
    }
}
