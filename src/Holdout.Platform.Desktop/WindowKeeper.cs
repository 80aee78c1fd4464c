using System.Numerics;
using Raylib_cs;

namespace Holdout.Platform.Desktop;

/// <summary>
/// The window as the player left it: its size, place and full-screen state are kept in the settings
/// store and brought back at the next start, fitted to the screen it opens on. F11 switches full screen.
/// </summary>
internal sealed class WindowKeeper(World world)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";

    private Vector2 lastPlace;
    private (int W, int H) lastSize;

    /// <summary>The size to open at: the one asked for on the command line, else the one kept, else the default.</summary>
    public static (int W, int H) OpeningSize(SettingsStore settings, HostOptions options) =>
        options.SizeGiven || settings.GetInt(WidthKey) < 320 || settings.GetInt(HeightKey) < 240
            ? (options.Width, options.Height)
            : (settings.GetInt(WidthKey), settings.GetInt(HeightKey));

    /// <summary>Right after the window opens: back where it was, and inside the screen.</summary>
    public void Restore(HostOptions options)
    {
        var settings = world.Settings;
        var monitor = Raylib.GetCurrentMonitor();
        var screenW = Raylib.GetMonitorWidth(monitor);
        var screenH = Raylib.GetMonitorHeight(monitor);
        if (!options.SizeGiven && settings.HasKey(XKey) && screenW > 0 && screenH > 0)
        {
            // A window last seen on a larger or another screen still opens whole on this one.
            var w = Math.Min(Raylib.GetScreenWidth(), screenW);
            var h = Math.Min(Raylib.GetScreenHeight(), screenH);
            Raylib.SetWindowSize(w, h);
            var x = Math.Clamp(settings.GetInt(XKey), 0, Math.Max(0, screenW - w));
            var y = Math.Clamp(settings.GetInt(YKey), 0, Math.Max(0, screenH - h));
            Raylib.SetWindowPosition(x, y);
        }
        var full = options.Fullscreen || (!options.SizeGiven && settings.GetInt(FullscreenKey) == 1);
        if (full)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        world.App.Fullscreen = full;
        lastPlace = Raylib.GetWindowPosition();
        lastSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Each frame: F11 and the game's own requests, focus, and where the window now is.</summary>
    public void Frame()
    {
        var app = world.App;
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || app.FullscreenToggleRequested)
        {
            app.FullscreenToggleRequested = false;
            Raylib.ToggleBorderlessWindowed();
            app.Fullscreen = !app.Fullscreen;
            world.Settings.SetInt(FullscreenKey, app.Fullscreen ? 1 : 0);
        }
        app.Focused = Raylib.IsWindowFocused();
        if (app.Fullscreen)
        {
            return;
        }
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Asking where the window is waits on the display server, so the place is looked at a few
        // times a second (and when the size changes, and on leaving), not every frame.
        if (size != lastSize || ++frames % PlaceEvery == 0)
        {
            Remember(Raylib.GetWindowPosition(), size);
        }
    }

    /// <summary>Frames between two looks at where the window is.</summary>
    private const int PlaceEvery = 15;

    private int frames;

    /// <summary>Just before the window closes: where it was left.</summary>
    public void Leave()
    {
        if (!world.App.Fullscreen && Raylib.IsWindowReady())
        {
            Remember(Raylib.GetWindowPosition(), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
    }

    private void Remember(Vector2 place, (int W, int H) size)
    {
        if (place != lastPlace || size != lastSize)
        {
            lastPlace = place;
            lastSize = size;
            var settings = world.Settings;
            settings.SetInt(XKey, (int)place.X);
            settings.SetInt(YKey, (int)place.Y);
            settings.SetInt(WidthKey, size.Item1);
            settings.SetInt(HeightKey, size.Item2);
        }
    }
}
