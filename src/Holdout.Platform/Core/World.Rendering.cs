namespace Holdout.Platform;

/// <summary>The world's look, user interface, pointer presses on objects and the ray hook they use.</summary>
public sealed partial class World
{
    private UiSystem? ui;
    private PointerEvents? pointerEvents;

    /// <summary>Canvases, hit-testing, the selected element and the screen covers.</summary>
    public UiSystem Ui => ui ??= new UiSystem(this);

    /// <summary>Ambient light, fog and day or night when the running scene carries no <see cref="SceneLook"/>.</summary>
    public RenderEnvironment Environment { get; set; } = RenderEnvironment.DayLook();

    /// <summary>
    /// Casts a ray for the facilities that test what they touch (the flame's beam, presses on objects):
    /// the ray, its length and a layer mask in, the first hit out. Wired to the physics queries; while
    /// it is null every cast hits nothing.
    /// </summary>
    public Func<Ray, float, int, ObjectHit?>? RayCaster { get; set; }

    /// <summary>The pointer's part of a frame, right after the input is taken: the user interface, then presses on objects.</summary>
    private void BeginPointerFrame()
    {
        ui?.BeginFrame();
        if (RayCaster is not null)
        {
            (pointerEvents ??= new PointerEvents(this)).BeginFrame();
        }
    }
}
