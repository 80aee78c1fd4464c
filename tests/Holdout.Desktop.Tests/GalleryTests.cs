/*
 * Starts the game's gallery on a shared virtual screen, has it save a screenshot as it ends, and
 * judges the picture by the mean colour around chosen points. Colours are tested as loose ranges,
 * not exact values, so small drawing differences do not matter. One test compares the layout at
 * two window sizes, the other presses a key and looks for the night look.
 */
namespace Holdout.Desktop.Tests;

[Collection(ScreenCollection.Name)]
public class GalleryTests(VirtualScreen screen)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Blue must lead red by more than 30 as well as be bright, so a light grey such as (200, 200,
    /// 200) is not taken for sky.
    /// </summary>
    private static bool IsSky((double R, double G, double B) c) => c.B > c.R + 30 && c.B > 150;

    private static bool IsPlayOrange((double R, double G, double B) c) => c.R > 180 && c.G < 120 && c.B < 90;

    [DesktopFact]
    public void The_gallery_starts_and_lays_its_screen_out_the_same_at_720p_and_1080p()
    {
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            var shot = Path.Combine(Path.GetTempPath(), $"holdout-gallery-{w}-{Guid.NewGuid():N}.png");
            try
            {
                var (code, _, err) = GameProcess.Run(screen.Display, Timeout, "--gallery", "--size", $"{w}x{h}", "--screenshot", shot, "--exit-after-frames", "60");
                Assert.True(code == 0, err);
                var png = Png.Load(shot);
                Assert.Equal((w, h), (png.Width, png.Height));
                Assert.True(png.DistinctColours() > 500, $"The {w}x{h} screenshot is nearly blank.");

                // Points given as fractions of the window, so both sizes are asked the same thing.
                (double R, double G, double B) At(double fx, double fy) => png.Mean((int)(fx * w), (int)(fy * h));
                // The point is (128, 108) at 1280x720 and (192, 162) at 1920x1080.
                Assert.True(IsSky(At(0.1, 0.15)), $"{w}x{h}: sky {At(0.1, 0.15)}");
                var bar = At(0.3, 0.04);
                Assert.True(bar.R < 60 && bar.G < 60 && bar.B < 70, $"{w}x{h}: top bar {bar}");
                Assert.True(IsPlayOrange(At(0.04, 0.905)), $"{w}x{h}: play button {At(0.04, 0.905)}");
                var blue = At(0.14, 0.885);
                Assert.True(blue.B > 150 && blue.R < 90, $"{w}x{h}: blue button {blue}");
                var grass = At(0.5, 0.77);
                Assert.True(grass.G > grass.R + 20 && grass.G > grass.B + 20, $"{w}x{h}: ground {grass}");
            }
            finally
            {
                File.Delete(shot);
            }
        }
    }

    [DesktopFact]
    public void Pressing_N_in_the_gallery_switches_to_the_night_look()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"holdout-gallery-night-{Guid.NewGuid():N}.png");
        try
        {
            // The 200 frames must outlast the search for the window, the pause and the key press,
            // since the game has to be running to receive the key. At 60 frames a second they take
            // about 3.3 seconds.
            using var game = new GameProcess(["--gallery", "--screenshot", shot, "--exit-after-frames", "200"], screen.Display);
            var window = screen.FindGameWindow();
            // Keys reach the game only once its window is up and has the focus.
            Thread.Sleep(1000);
            screen.XDoTool("windowfocus", "--sync", window);
            screen.XDoTool("keydown", "n");
            // Held for a moment so that at least one frame can see the key down.
            Thread.Sleep(100);
            screen.XDoTool("keyup", "n");
            var (code, _, err) = game.Wait(Timeout);
            Assert.True(code == 0, err);
            var png = Png.Load(shot);
            // The same spot as the daytime sky check: 0.1 and 0.15 of 1280x720. The play button's
            // point below matches its daytime fractions too.
            var sky = png.Mean(128, 108);
            Assert.True(sky.R < 40 && sky.G < 40 && sky.B < 60, $"the sky is still light: {sky}");
            // The interface stays as readable as by day.
            Assert.True(IsPlayOrange(png.Mean(51, 651)), $"play button {png.Mean(51, 651)}");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
