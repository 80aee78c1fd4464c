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

    /// <summary>The size a window of <paramref name="width"/> x <paramref name="height"/> opens at on a screen of the given size: never larger, so every button stays reachable.</summary>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight) =>
        screenWidth <= 0 || screenHeight <= 0 ? (width, height) : (Math.Min(width, screenWidth), Math.Min(height, screenHeight));

    /// <summary>Shrinks a window asked larger than its screen to the screen, saying so once.</summary>
    private static void FitToScreen(HostOptions options, Log log)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (sw, sh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = Fit(options.Width, options.Height, sw, sh);
        if ((w, h) == (options.Width, options.Height))
        {
            return;
        }
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(0, 0);
        log.Info($"The window of {options.Width}x{options.Height} does not fit the {sw}x{sh} screen; it opens at {w}x{h}.");
    }

    /// <summary>The OpenGL renderer of the window opened last ("none" before one is open), for crash reports.</summary>
    public static string Renderer { get; private set; } = "none";

    /// <summary>Opens the window and runs the world; the process exit code (0 fine, 1 failed).</summary>
    public static int Run(HostOptions options, World world)
    {
        if (DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        // In the window a frame must not wait on the disk for the progress (it changes with every kill).
        world.Settings.WritesBehind = true;
        // The scene asked for is built on a worker while the window opens (a tenth of a second the
        // two took one after the other); the world is the worker's alone until it is waited for.
        Task? build = null;
        // So is what the window's first frame needs that does not need the window (see WindowWork).
        var work = WindowWork.Begin();
        var window = OpenWindow(options, world, () => build = Task.Run(world.Scenes.BuildRequested));
        // The window has its own connection now; the probe's may go.
        DisplayProbe.Release();
        return RunInWindow(options, world, window, work, build);
    }

    /// <summary>
    /// Opens the window as <paramref name="ask"/> says while <paramref name="making"/> makes the world on
    /// a worker (its first scene built ahead too), then runs the world in it; the process exit code.
    /// The world is checked against what was asked once it is made: a window opened wrong for it is
    /// put right before the first frame. The caller owns the world and ends it.
    /// </summary>
    public static int Run(HostOptions options, WindowAsk ask, Task<World> making)
    {
        if (DisplayProblem() is { } noDisplay)
        {
            making.GetAwaiter().GetResult();
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        var work = WindowWork.Begin();
        var opened = OpenAsked(ask);
        World world;
        try
        {
            world = making.GetAwaiter().GetResult();
        }
        catch
        {
            ComposeTable.Restore();
            DisplayProbe.Release();
            work.Release();
            if (opened.Ok)
            {
                Raylib.CloseWindow();
            }
            throw;
        }
        world.RunHere();
        world.Settings.WritesBehind = true;
        string? notice = null;
        var window = opened.Ok && Settle(options, world, ask, opened, out notice) ? WindowState.Opened : WindowState.Failed;
        DisplayProbe.Release();
        return RunInWindow(options, world, window, work, build: null, notice);
    }

    /// <summary>
    /// What a window's first frame needs that can be made before the window is open: the fonts' glyphs
    /// (only their textures wait for the window), the meshes' shapes (only their upload waits) and the
    /// input source (its table of keys is read from the names of two enumerations, and its button
    /// counter asks the display for a connection), each on a worker; and the quit signals, caught on
    /// this thread before anything can save, so a stop asked for while the window opens still closes
    /// the game cleanly.
    /// </summary>
    private sealed record WindowWork(Task<FontAtlas?[]> Fonts, Task<FontAtlas?[]> AdFonts, Task<RaylibInput> Reader, Task<QuitSignals> Quitting)
    {
        public static WindowWork Begin()
        {
            var fonts = UiRenderer.PrepareFonts();
            var adFonts = AdOverlay.PrepareFonts();
            _ = Task.Run(() => PrimitiveMeshes.Shapes.Length);
            return new WindowWork(fonts, adFonts, Task.Run(() => new RaylibInput()), Task.FromResult(new QuitSignals()));
        }

        /// <summary>Lets it all go when no window will use it.</summary>
        public void Release()
        {
            Reader.GetAwaiter().GetResult().Dispose();
            Quitting.GetAwaiter().GetResult().Dispose();
            foreach (var f in Fonts.GetAwaiter().GetResult().Concat(AdFonts.GetAwaiter().GetResult()))
            {
                f?.Release();
            }
        }
    }

    /// <param name="notice">A line for the log once the first frame is on the screen (null: none).</param>
    private static int RunInWindow(HostOptions options, World world, WindowState window, WindowWork work, Task? build, string? notice = null)
    {
        ComposeTable.Restore();
        if (window == WindowState.Failed)
        {
            build?.GetAwaiter().GetResult();
            work.Release();
            Console.Error.WriteLine("Holdout could not open its window.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        FitToScreen(options, world.Log);
        Renderer = GraphicsInfo.Describe();
        if (options.TargetFps > 0)
        {
            Raylib.SetTargetFPS(options.TargetFps);
        }
        build?.GetAwaiter().GetResult();
        var keeper = new WindowKeeper(world);
        keeper.Restore(options);
        world.Input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var exit = 0;
        using var input = work.Reader.GetAwaiter().GetResult();
        using var signals = work.Quitting.GetAwaiter().GetResult();
        var shakeLeft = 0f;
        void OnVibrate() => shakeLeft = 0.3f;
        world.App.Vibrated += OnVibrate;
        world.App.UrlLauncher ??= new SystemUrlLauncher();
        world.App.IsTouchSupported = false;
        var cursorShown = true;
        var shakeRandom = new Random(3);
        var frame = 0;
        var dt = 0f;
        var last = false;

        // What comes before a frame's steps on this thread; false when the game ends instead. The
        // host's own step before the world's (BeforeStep) follows it.
        bool BeginFrame()
        {
            if (Raylib.WindowShouldClose() || world.App.QuitRequested || signals.Received is not null)
            {
                return false;
            }
            input.Poll(world.Input);
            keeper.Frame();
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                // F3 shows why things move where they move: colliders, navigation cells and paths.
                var on = !world.Physics.Debug.Enabled;
                world.Physics.Debug.Enabled = on;
                world.Navigation.Debug.Enabled = on;
            }
            dt = frame == 0 ? 1f / 60f : Raylib.GetFrameTime();
            frame++;
            last = options.ExitAfterFrames is { } n && frame >= n;
            if (options.CrashAfterFrames is { } crashAt && frame > crashAt)
            {
                throw new InvalidOperationException($"A crash forced after {crashAt} frames.");
            }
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
            return true;
        }

        SceneRenderer? scene = null;
        UiRenderer? ui = null;
        AdOverlay? ads = null;
        RaylibAudioOutput? audio = null;
        try
        {
            var going = BeginFrame();
            var clock = Stopwatch.StartNew();
            var start = 0d;
            // The first frame's steps run on a worker while this thread readies the drawing and the
            // sound card: one after the other they held the first picture back. The world is the
            // worker's until it reaches the drawing point.
            // Built ahead, the first scene shows from the first frame rather than the second; its
            // objects wake knowing the window's size, as they would at the end of a frame.
            Task? ahead = null;
            if (going)
            {
                ahead = Task.Run(() =>
                {
                    world.RunHere();
                    world.Scenes.SwitchToBuilt();
                    options.BeforeStep?.Invoke(world);
                    world.StepToDrawing(dt);
                });
            }
            else
            {
                world.Scenes.SwitchToBuilt();
            }
            // The sound card opens before the first frame: opened after it, a stop signal during play
            // with a sound card open went unanswered. It opens on a worker of its own meanwhile.
            var sound = options.Silent ? null : Task.Run(() => RaylibAudioOutput.Open(world));
            try
            {
                scene = new SceneRenderer(world.Log);
                ui = new UiRenderer(world.Log, work.Fonts) { Targets = scene.Targets };
                ads = new AdOverlay(work.AdFonts);
            }
            finally
            {
                ((IAsyncResult?)ahead)?.AsyncWaitHandle.WaitOne();
                ((IAsyncResult?)sound)?.AsyncWaitHandle.WaitOne();
                // A sound card opened is closed with the output, whatever else failed.
                audio = sound is { IsCompletedSuccessfully: true } ? sound.Result : null;
                world.RunHere();
            }
            ahead?.GetAwaiter().GetResult();
            sound?.GetAwaiter().GetResult();
            var screenshotWritten = false;
            var screenshotTried = false;
            double nextShot = options.ShotEverySeconds;
            var shots = 0;
            while (going)
            {
                double drawStart = 0, sceneEnd = 0, uiEnd = 0, presented = 0;
                if (frame > 1)
                {
                    options.BeforeStep?.Invoke(world);
                    start = clock.Elapsed.TotalMilliseconds;
                    world.StepToDrawing(dt);
                }
                world.StepFromDrawing(() =>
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
                    ads.Draw(world);
                    uiEnd = clock.Elapsed.TotalMilliseconds;
                    if (last && options.ScreenshotPath is { } path)
                    {
                        screenshotTried = true;
                        screenshotWritten = WriteScreenshot(path);
                    }
                    if (options.ShotFolder is { } folder && clock.Elapsed.TotalSeconds >= nextShot)
                    {
                        nextShot = clock.Elapsed.TotalSeconds + options.ShotEverySeconds;
                        shots++;
                        WriteScreenshot(Path.Combine(folder, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"shot-{shots:0000}.png")));
                    }
                    Raylib.EndDrawing();
                    scene.Targets.EndFrame();
                    presented = clock.Elapsed.TotalMilliseconds;
                    options.Presented?.Invoke(frame);
                });
                if (options.PointerPressed is { } pressed && world.Input.GetMouseButtonDown(0))
                {
                    pressed();
                }
                if (frame == 1)
                {
                    // The window's icon and the log's notice wait for the first frame: each takes a
                    // while, and neither is missed for a frame.
                    WindowIcon.Apply(options.Icons.GetAwaiter().GetResult());
                    if (notice is not null)
                    {
                        world.Log.Info(notice);
                    }
                }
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
                going = BeginFrame();
            }
            if (signals.Received is { } signal)
            {
                // Closing saves (the world's owner disposes it); the signal is the player's close button.
                world.Log.Info($"Closing on {signal}.");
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
            keeper.Leave();
            world.App.Vibrated -= OnVibrate;
            audio?.Dispose();
            ads?.Dispose();
            ui?.Dispose();
            scene?.Dispose();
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

    /// <summary>How a window is asked to open: its size, and multisampling when the options or the settings decided it.</summary>
    public readonly record struct WindowAsk(int Width, int Height, bool? Multisampling)
    {
        internal static WindowAsk Of(HostOptions options, SettingsStore settings, QualitySettings quality)
        {
            var (w, h) = WindowKeeper.OpeningSize(settings, options);
            return new WindowAsk(w, h, options.Antialias ?? quality.Multisampling);
        }
    }

    /// <summary>
    /// How the window of a world whose settings are kept in <paramref name="settingsPath"/> (null: none)
    /// will be asked to open, read ahead of the world from the file without touching it.
    /// </summary>
    public static WindowAsk Ask(HostOptions options, string? settingsPath, QualityLevel? quality)
    {
        var log = new Log(toConsole: false);
        var settings = new SettingsStore(log);
        if (settingsPath is not null)
        {
            foreach (var (key, value) in SettingsStore.Peek(settingsPath))
            {
                settings.SetInt(key, value);
            }
        }
        return WindowAsk.Of(options, settings, new QualitySettings(settings) { Override = quality });
    }

    /// <summary>
    /// Opens the window unless one is open already (a benchmark keeps one for the whole process).
    /// Multisampling is what the options say, else what the quality settings say, else on unless a
    /// software renderer draws: that is guessed before the window opens and checked after, and a
    /// wrong guess opens the window again the right way.
    /// </summary>
    internal static WindowState OpenWindow(HostOptions options, World world, Action? opening = null)
    {
        if (Raylib.IsWindowReady())
        {
            world.Quality.SoftwareRenderer = GraphicsDriver.IsSoftware(GraphicsDriver.Renderer());
            return WindowState.AlreadyOpen;
        }
        var ask = WindowAsk.Of(options, world.Settings, world.Quality);
        // From here on only the log of the world is used until the caller says otherwise.
        opening?.Invoke();
        var opened = OpenAsked(ask);
        if (!opened.Ok)
        {
            return WindowState.Failed;
        }
        if (Settled(world, ask, opened.Renderer) is { } notice)
        {
            world.Log.Info(notice);
        }
        return WindowState.Opened;
    }

    /// <summary>A window opened as asked: whether it did, with multisampling or not, and the renderer that draws it.</summary>
    private readonly record struct Opened(bool Ok, bool Msaa, string? Renderer);

    private static Opened OpenAsked(WindowAsk ask)
    {
        ComposeTable.Skip();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var msaa = ask.Multisampling ?? !GraphicsDriver.LikelySoftware();
        if (!Open(ask.Width, ask.Height, msaa))
        {
            return new Opened(false, msaa, null);
        }
        var renderer = GraphicsDriver.Renderer();
        if (ask.Multisampling is null && renderer is not null && GraphicsDriver.IsSoftware(renderer) == msaa)
        {
            msaa = !msaa;
            return new Opened(Reopen(ask.Width, ask.Height, msaa), msaa, renderer);
        }
        return new Opened(true, msaa, renderer);
    }

    private static bool Reopen(int width, int height, bool msaa)
    {
        using var stay = DisplayProbe.Hold();
        Raylib.CloseWindow();
        return Open(width, height, msaa);
    }

    /// <summary>
    /// Puts a window opened ahead of its world right for it: opened again when the world's settings
    /// want other multisampling, sized again when they want another size. False if it then failed.
    /// </summary>
    private static bool Settle(HostOptions options, World world, WindowAsk guessed, Opened opened, out string? notice)
    {
        notice = null;
        var ask = WindowAsk.Of(options, world.Settings, world.Quality);
        var software = GraphicsDriver.IsSoftware(opened.Renderer);
        var msaa = ask.Multisampling ?? (opened.Renderer is null ? opened.Msaa : !software);
        if (msaa != opened.Msaa)
        {
            if (!Reopen(ask.Width, ask.Height, msaa))
            {
                return false;
            }
        }
        else if ((ask.Width, ask.Height) != (guessed.Width, guessed.Height))
        {
            Raylib.SetWindowSize(ask.Width, ask.Height);
        }
        notice = Settled(world, ask, opened.Renderer);
        return true;
    }

    /// <summary>Tells the world what draws it; the line that says what a software renderer's defaults lowered, if they did.</summary>
    private static string? Settled(World world, WindowAsk ask, string? renderer)
    {
        var software = GraphicsDriver.IsSoftware(renderer);
        world.Quality.SoftwareRenderer = software;
        return software && LoweredFor(ask.Multisampling is null, !world.Quality.ShadowsChosen) is { } lowered
            ? $"The software renderer {renderer} draws the picture: {lowered}."
            : null;
    }

    /// <summary>What a software renderer's defaults lowered, and how to have it back; null when nothing was left to the machine.</summary>
    internal static string? LoweredFor(bool multisampling, bool shadows) => (multisampling, shadows) switch
    {
        (true, true) => "multisampling is off and only the bigger shapes cast shadows (--quality high brings both back)",
        (true, false) => "multisampling is off (--quality high turns it on)",
        (false, true) => "only the bigger shapes cast shadows (--quality high brings them all back)",
        _ => null,
    };

    /// <summary>
    /// Opens the window, trying twice more a moment apart: an X server that has just seen its last
    /// client leave (a display probe, a window closed) starts afresh and turns newcomers away meanwhile.
    /// </summary>
    private static bool Open(int width, int height, bool msaa)
    {
        for (var attempt = 0; ; attempt++)
        {
            Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, HostOptions.WindowTitle);
            if (Raylib.IsWindowReady() || attempt == 2)
            {
                return Raylib.IsWindowReady();
            }
            Thread.Sleep(250);
        }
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
