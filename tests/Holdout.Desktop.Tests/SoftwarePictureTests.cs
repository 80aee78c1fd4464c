namespace Holdout.Desktop.Tests;

/// <summary>
/// The pictures a software renderer (the virtual screen's) draws of level 1 by day and level 2 by
/// night, before the first fighter is bought: nothing moves there but the hint, so the sky, the
/// sun's shadows and the lamps' light are where they always are.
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

    [DesktopFact]
    public void A_night_level_is_lit_by_its_lamps_where_they_stand_and_dark_between()
    {
        // By night the batches under lamps are first drawn a while after the start: they must take
        // the lamps of the view they are drawn in.
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-night-{Guid.NewGuid():N}.png");
        try
        {
            var (code, _, err) = GameProcess.Run(screen.Display, Timeout, "--level", "2", "--screenshot", shot, "--exit-after-frames", "90");
            Assert.True(code == 0, err);
            Assert.DoesNotContain("could not be built", err, StringComparison.Ordinal);
            var png = Png.Load(shot);
            static double Light((double R, double G, double B) c) => (c.R + c.G + c.B) / 3;
            // The road in the pool of the near left lamp, and far up it between the lamps.
            var pool = png.Mean(330, 470, 3);
            var between = png.Mean(640, 260, 3);
            Assert.True(Light(pool) > Light(between) + 20, $"the lamp does not light the road: {pool} under it, {between} between");
            Assert.True(Light(between) < 40, $"the night is not dark: {between}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static bool Darkened((byte R, byte G, byte B) ground, (byte R, byte G, byte B) pixel) =>
        Math.Abs(pixel.R - ground.R * ShadowLeft) <= 3 && Math.Abs(pixel.G - ground.G * ShadowLeft) <= 3 && Math.Abs(pixel.B - ground.B * ShadowLeft) <= 3;
}
