using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Runs a world in a native window: polls input, steps the world once per frame and draws at its
/// drawing point (3D, then user interface, then covers), until the window is closed, the game
/// quits, or the frame budget of <see cref="HostOptions.ExitAfterFrames"/> is spent.
/// Escape never closes the window; the game decides what Escape means.
/// </summary>
public static class DesktopHost
{
    /// <summary>Whether a window can be opened at all (raylib ends the process when it cannot).</summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        return !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window and runs the world; the process exit code (0 fine, 1 failed).</summary>
    public static int Run(HostOptions options, World world)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("Holdout needs a graphical display, and none was found (DISPLAY and WAYLAND_DISPLAY are unset).");
            return 1;
        }
        var window = OpenWindow(options, world);
        if (window == WindowState.Failed)
        {
            Console.Error.WriteLine("Holdout could not open its window.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.TargetFps > 0)
        {
            Raylib.SetTargetFPS(options.TargetFps);
        }
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        var exit = 0;
        var scene = new SceneRenderer(world.Log);
        var ui = new UiRenderer(world.Log);
        var input = new RaylibInput();
        var audio = options.Silent ? null : new RaylibAudioOutput(world);
        var shakeLeft = 0f;
        void OnVibrate() => shakeLeft = 0.3f;
        world.App.Vibrated += OnVibrate;
        world.App.UrlLauncher ??= new SystemUrlLauncher();
        world.App.IsTouchSupported = false;
        var cursorShown = true;
        var shakeRandom = new Random(3);
        try
        {
            var frame = 0;
            var screenshotWritten = false;
            var clock = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose() && !world.App.QuitRequested)
            {
                input.Poll(world.Input);
                if (Raylib.IsKeyPressed(KeyboardKey.F3))
                {
                    // F3 shows why things move where they move: colliders, navigation cells and paths.
                    var on = !world.Physics.Debug.Enabled;
                    world.Physics.Debug.Enabled = on;
                    world.Navigation.Debug.Enabled = on;
                }
                var dt = frame == 0 ? 1f / 60f : Raylib.GetFrameTime();
                frame++;
                var last = options.ExitAfterFrames is { } n && frame >= n;
                if (world.App.CursorVisible != cursorShown)
                {
                    cursorShown = world.App.CursorVisible;
                    if (cursorShown)
                    {
                        Raylib.ShowCursor();
                    }
                    else
                    {
                        Raylib.HideCursor();
                    }
                }
                var start = clock.Elapsed.TotalMilliseconds;
                double drawStart = 0, sceneEnd = 0, uiEnd = 0, presented = 0;
                world.Step(dt, () =>
                {
                    drawStart = clock.Elapsed.TotalMilliseconds;
                    shakeLeft = MathF.Max(0f, shakeLeft - dt);
                    scene.Shake = shakeLeft > 0f
                        ? new Vector3((float)shakeRandom.NextDouble() - 0.5f, (float)shakeRandom.NextDouble() - 0.5f, 0f) * 0.3f
                        : Vector3.Zero;
                    Raylib.BeginDrawing();
                    scene.Draw(world);
                    sceneEnd = clock.Elapsed.TotalMilliseconds;
                    ui.Draw(world);
                    uiEnd = clock.Elapsed.TotalMilliseconds;
                    if (last && options.ScreenshotPath is { } path)
                    {
                        screenshotWritten = WriteScreenshot(path, world.Log);
                    }
                    Raylib.EndDrawing();
                    presented = clock.Elapsed.TotalMilliseconds;
                });
                audio?.Update();
                var end = clock.Elapsed.TotalMilliseconds;
                options.FrameTimer?.Invoke(frame, end - start);
                if (options.CostTimer is { } costs && presented > 0)
                {
                    costs(frame, new FrameCost(drawStart - start + (end - presented), sceneEnd - drawStart, uiEnd - sceneEnd, presented - uiEnd));
                }
                if (last)
                {
                    break;
                }
            }
            if (options.ScreenshotPath is { } p && !screenshotWritten)
            {
                Console.Error.WriteLine($"The screenshot '{p}' was not written.");
                exit = 1;
            }
        }
        finally
        {
            world.App.Vibrated -= OnVibrate;
            audio?.Dispose();
            ui.Dispose();
            scene.Dispose();
            if (window == WindowState.Opened)
            {
                Raylib.CloseWindow();
            }
        }
        return exit;
    }

    /// <summary>Whether <see cref="OpenWindow"/> opened a window, found one open, or failed.</summary>
    internal enum WindowState
    {
        Failed,
        Opened,
        AlreadyOpen,
    }

    /// <summary>
    /// Opens the window unless one is open already (a benchmark keeps one for the whole process).
    /// Multisampling is what the options say, else what the quality settings say, else on unless a
    /// software renderer draws: that is guessed before the window opens and checked after, and a
    /// wrong guess opens the window again the right way.
    /// </summary>
    internal static WindowState OpenWindow(HostOptions options, World world)
    {
        if (Raylib.IsWindowReady())
        {
            return WindowState.AlreadyOpen;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var asked = options.Antialias ?? world.Quality.Multisampling;
        var msaa = asked ?? !GraphicsDriver.LikelySoftware();
        if (!Open(options, msaa))
        {
            return WindowState.Failed;
        }
        if (asked is null)
        {
            var renderer = GraphicsDriver.Renderer();
            var software = GraphicsDriver.IsSoftware(renderer);
            if (renderer is not null && software == msaa)
            {
                Raylib.CloseWindow();
                msaa = !software;
                if (!Open(options, msaa))
                {
                    return WindowState.Failed;
                }
            }
            if (software)
            {
                world.Log.Info($"The software renderer {renderer} draws the picture: multisampling is off (--quality high turns it on).");
            }
        }
        return WindowState.Opened;
    }

    private static bool Open(HostOptions options, bool msaa)
    {
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, HostOptions.WindowTitle);
        return Raylib.IsWindowReady();
    }

    private static bool WriteScreenshot(string path, Log log)
    {
        var image = UiRenderer.Capture();
        try
        {
            var ok = Raylib.ExportImage(image, path);
            if (!ok)
            {
                log.Error($"Could not write the screenshot '{path}'.");
            }
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
