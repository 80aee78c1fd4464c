namespace Holdout.Platform;

/// <summary>The world's look and its user interface.</summary>
public sealed partial class World
{
    private UiSystem? ui;

    /// <summary>Canvases, hit-testing, the selected element and the screen covers.</summary>
    public UiSystem Ui => ui ??= new UiSystem(this);

    /// <summary>The enabled cameras, lights, mesh renderers and effects, for the host to draw.</summary>
    public RenderRegistry Rendering { get; } = new();

    private QualitySettings? quality;

    /// <summary>Multisampling and shadow quality, kept in the settings.</summary>
    public QualitySettings Quality => quality ??= new QualitySettings(Settings);

    /// <summary>Ambient light, fog and day or night when the running scene carries no <see cref="SceneLook"/>.</summary>
    public RenderEnvironment Environment { get; set; } = RenderEnvironment.DayLook();

    /// <summary>The pointer's part of a frame, right after the input is taken: presses and clicks on the user interface.</summary>
    private void BeginPointerFrame() => ui?.BeginFrame();
}
