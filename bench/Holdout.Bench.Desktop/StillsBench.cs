using System.Globalization;
using Holdout.Game.Autoplay;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Bench.Desktop;

/// <summary>
/// Pictures that are the same from run to run, to hold a renderer change against the build before
/// it: each scene is played on in fixed steps with no window (the horde for two seconds, levels 1,
/// 2 and 10 by the built-in player for twenty), then its clock is stopped and the window draws a
/// few frames of it; the last is saved as PREFIX-NAME.png (the mode's argument is PREFIX).
/// </summary>
internal static class StillsBench
{
    private const int Frames = 5;

    public static int Run(string prefix)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stills (cores: {Environment.ProcessorCount}, window 1280x720, {Window.Describe()})"));
        var summary = new List<(string, string)>();
        var shots = new (string Name, Func<World> Open)[]
        {
            ("horde", () =>
            {
                var world = Field.Open(1, 10, Field.Crowd(500));
                new ScriptedInput(world, 1280, 720).Steps(120);
                return world;
            }),
            ("level1", () => Played(1)),
            ("level2", () => Played(2)),
            ("level10", () => Played(10)),
        };
        foreach (var (name, open) in shots)
        {
            using var world = open();
            world.Time.Scale = 0f;
            var path = Path.GetFullPath($"{prefix}-{name}.png");
            var code = DesktopHost.Run(new HostOptions { TargetFps = 0, Silent = true, ExitAfterFrames = Frames, ScreenshotPath = path }, world);
            if (code != 0)
            {
                return code;
            }
            Console.WriteLine($"{name}: {path}");
            summary.Add((name, world.Log.ErrorCount.ToString(CultureInfo.InvariantCulture)));
        }
        Summary.Print("stills", summary);
        return 0;
    }

    private static World Played(int level)
    {
        var (world, input) = HeadlessRun.Open(level);
        var player = new AutoPlayer(world, input);
        for (var i = 0; i < 1200; i++)
        {
            player.Step();
        }
        return world;
    }
}
