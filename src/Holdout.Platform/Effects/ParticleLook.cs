namespace Holdout.Platform;

/// <summary>How the host draws a particle system's particles.</summary>
public sealed class ParticleLook
{
    /// <summary>Order among transparent things: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Small cubes instead of camera-facing squares.</summary>
    public bool Cubes { get; set; }
}
