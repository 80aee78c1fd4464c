namespace Holdout.Platform;

/// <summary>
/// The light and air of a scene: ambient colour, exponential fog, and whether it is night (no sun;
/// point lamps light the field). Scenes set one on <see cref="World.Environment"/> as they build.
/// </summary>
public sealed class RenderEnvironment
{
    public bool Night { get; set; }
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
    public Color FogColor { get; set; } = new(0.62f, 0.74f, 0.86f);

    /// <summary>Fog per world unit: the fraction of a surface's colour left at distance d is exp(-(density d)^2).</summary>
    public float FogDensity { get; set; } = 0.012f;

    /// <summary>By day, shapes cast the sun's shadow flat onto the ground.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The height of the ground that shadows fall on.</summary>
    public float GroundHeight { get; set; }

    public static RenderEnvironment DayLook() => new();

    public static RenderEnvironment NightLook() => new()
    {
        Night = true,
        // Dark and blue, but the far end of a level, drawn from further back, still shows its walkers.
        Ambient = new Color(0.16f, 0.18f, 0.28f),
        FogColor = new Color(0.04f, 0.05f, 0.1f),
        FogDensity = 0.017f,
    };

    /// <summary>How much of a surface's own colour survives the fog at <paramref name="distance"/>.</summary>
    public float FogKeep(float distance)
    {
        var d = FogDensity * distance;
        return MathF.Exp(-d * d);
    }
}
