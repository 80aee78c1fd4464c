using System.Runtime.InteropServices;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Loads the native libraries the window opens with (raylib, the X client libraries, OpenGL and, when
/// the picture will likely be drawn in software, the software driver) on a worker, while the command
/// line is read and the display tried. Opening the window then finds them loaded: the software
/// driver alone, with its compiler, took a few tens of milliseconds to load on the window's thread.
/// A library that is not there is skipped; the window loads what it needs as it always did.
/// </summary>
public static class DriverPreload
{
    /// <summary>The X and OpenGL libraries the window's toolkit opens by these names.</summary>
    private static readonly string[] Client =
    [
        "libX11.so.6", "libX11-xcb.so.1", "libXext.so.6", "libXrender.so.1", "libXrandr.so.2",
        "libXcursor.so.1", "libXinerama.so.1", "libXi.so.6", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0",
    ];

    /// <summary>Where the distributions keep the software driver (fixed system folders only).</summary>
    private static readonly string[] SoftwareDrivers =
    [
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
        "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so",
        "/usr/lib64/dri/swrast_dri.so",
        "/usr/lib/dri/swrast_dri.so",
    ];

    /// <summary>Starts loading them on a worker; does nothing off Linux.</summary>
    public static void Begin()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        _ = Task.Run(Load);
    }

    private static void Load()
    {
        // The handles are kept: the process uses them until it ends.
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
        foreach (var name in Client)
        {
            NativeLibrary.TryLoad(name, out _);
        }
        if (GraphicsDriver.LikelySoftware() && SoftwareDrivers.FirstOrDefault(File.Exists) is { } driver)
        {
            NativeLibrary.TryLoad(driver, out _);
        }
    }
}
