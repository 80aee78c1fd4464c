/*
 * Drives two sample images from the elapsed time each frame, then writes each caption from the
 * amount just set.
 */
using System.Globalization;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>Runs the sample fills up and down, with their amounts written beside them.</summary>
internal sealed class GalleryFills : Component
{
    public required Image Bar { get; init; }
    public required Text BarCaption { get; init; }
    public required Image Pie { get; init; }
    public required Text PieCaption { get; init; }

    protected override void Update()
    {
        var t = Time.Elapsed;
        // The sine is mapped from -1..1 to 0..1, one swing lasting about 7 seconds.
        Bar.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.9f);
        // Climbs from 0 towards 1 in 4 seconds, then restarts: at t = 6, 1.5 % 1 gives 0.5.
        Pie.FillAmount = t * 0.25f % 1f;
        BarCaption.Value = string.Create(CultureInfo.InvariantCulture, $"Horizontal fill {Bar.FillAmount * 100f:0}%");
        PieCaption.Value = string.Create(CultureInfo.InvariantCulture, $"Radial fill {Pie.FillAmount * 100f:0}%");
    }
}
