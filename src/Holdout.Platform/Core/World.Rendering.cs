namespace Holdout.Platform;

/// <summary>The world's look, user interface and the hook the flame's beam casts through.</summary>
public sealed partial class World
{
    private UiSystem? ui;

    /// <summary>Canvases, hit-testing, the selected element and the screen covers.</summary>
    public UiSystem Ui => ui ??= new UiSystem(this);

    /// <summary>Ambient light, fog and day or night when the running scene carries no <see cref="SceneLook"/>.</summary>
    public RenderEnvironment Environment { get; set; } = RenderEnvironment.DayLook();

    /// <summary>
    /// Casts a ray for effects that test what they touch (the flame's beam): the ray, its length and a
    /// layer mask in, the first hit out. Wired to the physics queries; null casts hit nothing.
    /// </summary>
    public Func<Ray, float, int, BeamHit?>? BeamCaster { get; set; }
}
