using System.Collections.ObjectModel;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Holdout.Platform;

/// <summary>
/// The passes marked to be compiled fully at their first call (physics and navigation, run every
/// fixed step) are compiled ahead on a worker while a fresh process still builds its world and its
/// first scene: compiled at their first call, they held up the first fixed steps of play for tens of
/// milliseconds. Compiled ahead or at the call, the code is the same.
/// So are the small pieces of maths that the precompiled image cannot hold (turning a direction by
/// a rotation, blending between two points): the runtime's own versions of these leave their fused
/// multiply-adds to the machine, which the precompiler will not guess, so the methods that use them
/// were compiled quickly at start-up on the window's thread, in its first frames.
/// </summary>
public static class HotSteps
{
    /// <summary>The platform's types that have such passes, those the window's first frame reaches first.</summary>
    internal static readonly Type[] PlatformTypes =
    [
        typeof(Transform), typeof(Camera), typeof(UiRect), typeof(AnimationController), typeof(HumanoidPose),
        typeof(PhysicsWorld), typeof(Collider), typeof(Geometry), typeof(WorldShape),
        typeof(NavigationWorld), typeof(Steering), typeof(CrowdSeparation), typeof(HotSteps),
    ];

    /// <summary>
    /// Starts compiling the platform's passes and those of <paramref name="more"/> on a worker, and
    /// beside it the runtime's own code that the first frames reach (see <see cref="FirstCalls"/> and
    /// <see cref="SinesAndCosines"/>); nothing waits for it.
    /// </summary>
    public static Task CompileAhead(params Type[] more) => Task.WhenAll(
        Task.Run(FirstCalls),
        // Small, middling and large angles take the three paths.
        Task.Run(static () => SinesAndCosines(0.1f) + SinesAndCosines(2f) + SinesAndCosines(1e5f)),
        Task.Run(() =>
        {
            foreach (var type in PlatformTypes.Concat(more))
            {
                Compile(type);
            }
        }));

    /// <summary>
    /// Calls, once and on throwaway values, the runtime's code that no precompiled image holds and
    /// that the window's first frames reach on their thread: collections, sorts and selections over
    /// the platform's own structs, the log's time stamp, and the sorted settings with their JSON
    /// writer. Each was compiled on the window's thread at its first call, a few tenths of a
    /// millisecond apiece; compiled here first, the window's thread finds them ready. Nothing here
    /// touches a world.
    /// </summary>
    internal static void FirstCalls()
    {
        // In the order the window's thread reaches them: the renderer's set-up and the log, the first
        // world update, the first save of the settings.
        var checksum = new[] { default(PrimitiveMesh) }.Select(static m => m.ToString()).ToArray().Length;
        checksum += string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {checksum}").Length;
        RuntimeHelpers.RunClassConstructor(typeof(List<LogEntry>).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(List<DebugLine>).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(List<(Particle, float)>).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(List<(object, Matrix4x4, float)>).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(List<(Vector3, int, int)>).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(List<(uint, int, uint, int)>).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(List<(byte, byte)>).TypeHandle);

        var nodes = new List<UiNode>();
        nodes.CopyTo([], 0);
        // The input's key sets are joined every frame, mostly with empty ones.
        var keys = new HashSet<Key>();
        keys.UnionWith(new HashSet<Key>());
        keys.UnionWith(new HashSet<Key> { Key.Space });
        // Enough entries that the sort reaches its insertion pass, as the canvases' order does.
        var sorting = new List<(object C, int I, float D)>();
        for (var i = 0; i < 6; i++)
        {
            sorting.Add((keys, i, (i * 7) % 5));
        }
        sorting.Sort(static (a, b) => a.D != b.D ? a.D.CompareTo(b.D) : a.I.CompareTo(b.I));
        // Lists handed out read-only (the graph's transitions, the window's icons) are selected from as lists.
        var readOnly = new ReadOnlyCollection<object>([sorting]);
        checksum += new[] { (1, 2) }.Select(static p => p.Item1).ToArray()[0]
            + readOnly.Select(static o => default(PreparedTransition)).ToArray().Length
            + readOnly.Select(static o => default(GCHandle)).ToArray().Length;

        // The settings as they are saved, under short and long names (their escaping is looked for by
        // the vector's width).
        checksum += SettingsStore.Serialize(new SortedDictionary<string, int>(StringComparer.Ordinal)
        {
            ["level"] = 1, ["levelAsked"] = 1, ["levelConditionsShown"] = 2, ["a name as long as the longest of the settings' names"] = 3,
        }).Length;
        GC.KeepAlive(checksum);
    }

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

    /// <summary>
    /// The rotation from angles, once the runtime has compiled it afresh for this machine, takes its
    /// sines and cosines four lanes at a time in doubles as wide as the machine's vectors: code that no
    /// precompiled image holds and that a rig's first posing compiled on the window's thread (some
    /// milliseconds). Compiled at run time like that rotation, never precompiled, this method takes
    /// the same path.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SinesAndCosines(float angle)
    {
        var (sin, cos) = Vector128.SinCos(Vector128.Create(angle, angle * 0.5f, angle * 0.25f, 0f));
        return Vector128.Sum(sin) + Vector128.Sum(cos);
    }

    private static void Compile(Type type)
    {
        foreach (var m in Marked(type))
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
    }
}
