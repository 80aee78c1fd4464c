using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Holdout.Game.Autoplay;
using Holdout.Game.Defenders;
using Holdout.Platform;

namespace Holdout.Desktop.Tests;

/// <summary>The built-in player wins level 1 in the window at 2x while the game photographs itself.</summary>
[Collection(ScreenCollection.Name)]
public class LongPlayWindowTests(VirtualScreen screen)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private const int Every = 8;

    [DesktopFact]
    public void Level_one_played_to_its_end_at_2x_keeps_showing_the_field_and_its_rings()
    {
        var shots = Directory.CreateTempSubdirectory("holdout-longplay-");
        try
        {
            var (code, output, err) = GameProcess.Run(screen.Display, Timeout,
                "--level", "1", "--autoplay", "--speed", "2", "--screenshots", shots.FullName, "--screenshot-every", Every.ToString(CultureInfo.InvariantCulture));
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.Contains("\"outcome\":\"won\"", output, StringComparison.Ordinal);
            Assert.Contains("\"errors\":0", output, StringComparison.Ordinal);

            // The shots of the fight: those from before the level was decided (its cover, then the
            // end panel, take the last WindowAutoplay.EndSeconds and the win's 4 s).
            var played = JsonDocument.Parse(output.Trim().Split('\n')[^1]).RootElement.GetProperty("realSeconds").GetDouble();
            var fight = played - WindowAutoplay.EndSeconds - 6;
            var rings = RingsOnScreen();
            var files = Directory.GetFiles(shots.FullName, "shot-*.png").Order(StringComparer.Ordinal)
                .Where(f => int.Parse(Path.GetFileNameWithoutExtension(f)[5..], CultureInfo.InvariantCulture) * Every < fight).ToList();
            Assert.True(files.Count >= 5, $"only {files.Count} screenshots of {fight:0} s of play");
            foreach (var file in files)
            {
                var png = Png.Load(file);
                var name = Path.GetFileName(file);
                var (colour, share) = Dominant(png);
                Assert.True(share <= 0.4, $"{name}: one colour {colour} covers {share:P0} of the field");
                foreach (var ring in rings)
                {
                    Assert.True(RingOrFighterAt(png, ring), $"{name}: nothing of a ring or a fighter at {ring}");
                }
            }
        }
        finally
        {
            shots.Delete(recursive: true);
        }
    }

    /// <summary>Where level 1's rings stand in a 1280x720 window, from a headless build of the same level.</summary>
    private static List<Vector2> RingsOnScreen()
    {
        var (world, _) = HeadlessRun.Open(1);
        using (world)
        {
            var cam = Camera.MainOf(world)!;
            return [.. world.FindAll<RingBehaviour>().Select(r => cam.WorldToScreenPoint(r.Transform.Position)).Select(p => new Vector2(p.X, world.Input.ScreenHeight - p.Y))];
        }
    }

    /// <summary>The commonest colour (to 6 bits a channel) below the HUD's top bars, and its share there.</summary>
    private static (string Colour, double Share) Dominant(Png png)
    {
        var counts = new Dictionary<int, int>();
        var top = png.Height * 16 / 100;
        for (var y = top; y < png.Height; y += 2)
        {
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png.At(x, y);
                var key = (r >> 2) << 12 | (g >> 2) << 6 | (b >> 2);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        var (k, n) = counts.MaxBy(p => p.Value);
        return ($"({(k >> 12 & 63) << 2}, {(k >> 6 & 63) << 2}, {(k & 63) << 2})", n / (double)counts.Values.Sum());
    }

    /// <summary>A ring's blue, a white or orange marker, or a fighter's police blue near the point.</summary>
    private static bool RingOrFighterAt(Png png, Vector2 at)
    {
        var hits = 0;
        for (var y = (int)at.Y - 16; y <= (int)at.Y + 16; y++)
        {
            for (var x = (int)at.X - 16; x <= (int)at.X + 16; x++)
            {
                if (x < 0 || y < 0 || x >= png.Width || y >= png.Height)
                {
                    continue;
                }
                var (r, g, b) = png.At(x, y);
                var blue = b > r + 50 && b > 110;
                var white = r > 200 && g > 200 && b > 200;
                var orange = r > 200 && g is > 90 and < 190 && b < 90;
                if (blue || white || orange)
                {
                    hits++;
                }
            }
        }
        return hits >= 12;
    }
}
