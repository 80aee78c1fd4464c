using System.Runtime.InteropServices;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Which OpenGL renderer draws the window, to tell a software one (Mesa's llvmpipe or softpipe),
/// where every multisampled pixel costs the processor four, from a graphics card.
/// </summary>
internal static partial class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>A guess before any window is open: a software renderer asked for, or no graphics device at all.</summary>
    public static bool LikelySoftware()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        if (System.Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
        {
            return true;
        }
        if (System.Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } g && IsSoftware(g))
        {
            return true;
        }
        return !Directory.Exists("/dev/dri");
    }

    /// <summary>The renderer's name as the driver gives it, with a window open; null when it cannot be read.</summary>
    public static string? Renderer()
    {
        try
        {
            var p = OperatingSystem.IsLinux() ? GetStringLinux(GlRenderer)
                : OperatingSystem.IsWindows() ? GetStringWindows(GlRenderer)
                : 0;
            return p == 0 ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool IsSoftware(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetStringLinux(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial nint GetStringWindows(uint name);
}
