using System.Runtime.InteropServices;

namespace Holdout.Platform.Desktop;

/// <summary>Which OpenGL driver draws the window, for crash reports (a software renderer explains a lot).</summary>
internal static partial class GraphicsInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>"renderer (vendor), OpenGL version" of the current context, or "unknown" when it cannot be read.</summary>
    public static string Describe() =>
        Read(static get => get(GlRenderer) is { } renderer ? $"{renderer} ({get(GlVendor)}), OpenGL {get(GlVersion)}" : null) ?? "unknown";

    /// <summary>The renderer's own name (as "llvmpipe (LLVM 15.0.6, 256 bits)"), or null when it cannot be read.</summary>
    public static string? RendererName() => Read(static get => get(GlRenderer));

    private static readonly unsafe delegate* unmanaged<void> GlFlush = FlushEntry();

    private static unsafe delegate* unmanaged<void> FlushEntry()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var entry)
            ? (delegate* unmanaged<void>)entry
            : null;
    }

    /// <summary>Sends the commands given so far to the driver without waiting for them (nothing when it cannot be found).</summary>
    public static unsafe void Flush()
    {
        if (GlFlush != null)
        {
            GlFlush();
        }
    }

    private static string? Read(Func<Func<uint, string?>, string?> use)
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var entry))
        {
            return null;
        }
        unsafe
        {
            var glGetString = (delegate* unmanaged<uint, nint>)entry;
            return use(name => Marshal.PtrToStringUTF8(glGetString(name)));
        }
    }
}
