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
    public static bool HasDisplay() => DisplayProblem() is null;

    /// <summary>
    /// Null when a window can be opened here; else the one line that says why not. The display is tried,
    /// not just named: a dead or refusing one would crash the window code.
    /// </summary>
    public static string? DisplayProblem() =>
        DisplayProbe.Problem(System.Environment.GetEnvironmentVariable) is { } why
            ? $"Holdout needs a graphical display and cannot reach one: {why}."
            : null;

    /// <summary>Opens the window and runs the world; the process exit code (0 fine, 1 failed).</summary>
    public static int Run(HostOptions options, World world)
    {
        if (DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.Antialias ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, HostOptions.WindowTitle);
        if (!Raylib.IsWindowReady())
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
            var screenshotTried = false;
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
                        screenshotTried = true;
                        screenshotWritten = WriteScreenshot(path);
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
                // Said once, in the log (which also prints errors): the file or the window closing first.
                world.Log.Error(screenshotTried
                    ? $"The screenshot '{p}' could not be written."
                    : $"The screenshot '{p}' was not written: the window closed before frame {options.ExitAfterFrames}.");
                exit = 1;
            }
        }
        finally
        {
            world.App.Vibrated -= OnVibrate;
            audio?.Dispose();
            ui.Dispose();
            scene.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    private static bool WriteScreenshot(string path)
    {
        var image = UiRenderer.Capture();
        try
        {
            // The failure is said once by the caller; raylib's own two warnings would repeat it.
            var ok = false;
            QuietNative.Run(() => ok = Raylib.ExportImage(image, path));
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
