namespace Holdout.Desktop.Tests;

/// <summary>
/// The picture a software renderer (the virtual screen's) draws of level 1 by day, before the first
/// fighter is bought: nothing moves there but the hint, so the sky and the sun's shadows are where
/// they always are.
/// </summary>
[Collection(ScreenCollection.Name)]
public class SoftwarePictureTests(VirtualScreen screen)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>What a sun shadow leaves of the ground under it: its shade is black at 90 of 255.</summary>
    private const double ShadowLeft = 1 - 90 / 255.0;

    [DesktopFact]
    public void A_day_level_shows_its_sky_behind_the_road_and_the_sun_s_shadows_on_it()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-day-{Guid.NewGuid():N}.png");
        try
        {
            var (code, _, err) = GameProcess.Run(screen.Display, Timeout, "--level", "1", "--screenshot", shot, "--exit-after-frames", "90");
            Assert.True(code == 0, err);
            Assert.DoesNotContain("could not be built", err, StringComparison.Ordinal);
            var png = Png.Load(shot);

            // Beside the road the sky, bluish, paling towards the horizon (the foot of the view).
            var high = png.Mean(40, 300);
            var low = png.Mean(40, 650);
            Assert.True(high.B > high.R + 40 && low.B > low.R + 40, $"sky {high} and {low}");
            Assert.True(low.B > high.B + 5 && low.R > high.R + 5, $"the sky does not pale: {high} above {low}");
            // The road in front of the crate is the road, not sky drawn over it.
            var road = png.At(672, 282);
            Assert.True(road.B < 160 && Math.Abs(road.R - road.G) < 20, $"road {road}");

            // The crate stands on the road, in front of it.
            var crate = png.Mean(704, 288, 2);
            Assert.True(crate.R > crate.B + 30, $"the crate is hidden: {crate}");

            // The crate's shadow on the road: the road's colour darkened once by the shade.
            var shaded = Enumerable.Range(600, 160).Count(x => Darkened(road, png.At(x, 284)));
            Assert.True(shaded >= 4, $"only {shaded} shadow pixels beside the crate");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static bool Darkened((byte R, byte G, byte B) ground, (byte R, byte G, byte B) pixel) =>
        Math.Abs(pixel.R - ground.R * ShadowLeft) <= 3 && Math.Abs(pixel.G - ground.G * ShadowLeft) <= 3 && Math.Abs(pixel.B - ground.B * ShadowLeft) <= 3;
}
