namespace Holdout.Platform.Desktop;

/// <summary>
/// Which OpenGL renderer draws the window, to tell a software one (Mesa's llvmpipe or softpipe),
/// where every multisampled pixel costs the processor four, from a graphics card.
/// </summary>
internal static class GraphicsDriver
{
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
    public static string? Renderer() => GraphicsInfo.RendererName();

    public static bool IsSoftware(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));
}
