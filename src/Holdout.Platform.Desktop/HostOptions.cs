namespace Holdout.Platform.Desktop;

/// <summary>How the desktop host opens its window and when it stops.</summary>
public sealed class HostOptions
{
    public const string WindowTitle = "Holdout";

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>The size was asked for (on the command line): it wins over the size the window was left at.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// Smooth edges with 4x multisampling (costly on a software renderer); null leaves it to the
    /// world's quality settings, and those to the machine.
    /// </summary>
    public bool? Antialias { get; init; }

    /// <summary>Frames per second to hold to; 0 runs as fast as the machine draws.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Write a PNG of the last frame (<see cref="ExitAfterFrames"/>) to this full path.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Close after this many frames.</summary>
    public int? ExitAfterFrames { get; init; }

    /// <summary>Write a PNG into this folder every <see cref="ShotEverySeconds"/> of real time (shot-0001.png, ...).</summary>
    public string? ShotFolder { get; init; }

    public float ShotEverySeconds { get; init; } = 5f;

    /// <summary>Called each frame after the window's input is read and before the world steps: a driver may set the input here.</summary>
    public Action<World>? BeforeStep { get; set; }

    /// <summary>
    /// The window's icon at the sizes the desktop may pick from. It may still be drawing on a worker
    /// when the host starts; the host waits for it once the window is open.
    /// </summary>
    public Task<IReadOnlyList<WindowIcon>> Icons { get; init; } = Task.FromResult<IReadOnlyList<WindowIcon>>([]);

    /// <summary>Throw out of the frame loop after this many frames (to test the crash report).</summary>
    public int? CrashAfterFrames { get; init; }

    /// <summary>Leave the sound card alone (benchmarks, checks).</summary>
    public bool Silent { get; init; }

    /// <summary>Called after each frame in which the game saw the left button (or a tap) go down (for the input tests).</summary>
    public Action? PointerPressed { get; init; }

    /// <summary>Called as soon as each frame's picture is handed to the screen, with the frame's number (for benchmarks).</summary>
    public Action<int>? Presented { get; init; }

    /// <summary>Called after each frame with its number and the milliseconds it took (for benchmarks).</summary>
    public Action<int, double>? FrameTimer { get; init; }

    /// <summary>Called after each frame with its number and where its time went (for profiling).</summary>
    public Action<int, FrameCost>? CostTimer { get; init; }
}

/// <summary>
/// Milliseconds of one frame by part: the world's own steps (everything but drawing), the 3D scene,
/// the interface, and handing the picture to the screen.
/// </summary>
public readonly record struct FrameCost(double World, double Scene, double Ui, double Present);
