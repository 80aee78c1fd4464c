using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Holdout.Platform;

/// <summary>
/// Asks for an object's memory a little before a pass over many objects reads it. Scene objects lie
/// all over the heap, so a pass that reads one after another waits on memory at each; asking a few
/// places ahead lets those waits overlap. A hint only: nothing is read, and an object the collector
/// has moved since costs nothing but the hint.
/// </summary>
internal static class Prefetch
{
    /// <summary>The first three cache lines of <paramref name="o"/> (a transform or a renderer fits in them).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object o)
    {
        if (!Sse.IsSupported)
        {
            return;
        }
        var at = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
        Sse.Prefetch0(at + 128);
    }

    /// <summary>The first cache line of <paramref name="o"/> alone (a transform's marks, an object's layer).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Head(object o)
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0((byte*)Unsafe.As<object, nint>(ref o));
        }
    }
}
