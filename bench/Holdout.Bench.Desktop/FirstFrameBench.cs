using System.Diagnostics;
using System.Globalization;
using Holdout.Game.Scenes;
using Holdout.Platform;
using Holdout.Platform.Desktop;
using Raylib_cs;

namespace Holdout.Bench.Desktop;

/// <summary>
/// "first": how long a fresh process takes to show the main menu, against how long one takes to show
/// an empty raylib window, each from the process's start to the end of its first full frame. The two
/// run in turns, three times each, as child processes of this one.
/// </summary>
internal static class FirstFrameBench
{
    private const int Rounds = 3;

    public static int Run()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame from a fresh process (cores: {Environment.ProcessorCount}, window 1280x720, {Rounds} runs each, in turns)"));
        var empty = new List<double>();
        var menu = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var (what, into) in new[] { ("empty", empty), ("menu", menu) })
            {
                if (Child(what) is not { } ms)
                {
                    return 1;
                }
                into.Add(ms);
            }
        }
        var (el, em, eh) = Frames.Spread(empty);
        var (ml, mm, mh) = Frames.Spread(menu);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty raylib window: {el:0} / {em:0} / {eh:0} ms (min / median / max)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"main menu:           {ml:0} / {mm:0} / {mh:0} ms, menu/empty {mm / em:0.00} (medians)"));
        Summary.Print("first", [("empty", $"{em:0}ms"), ("menu", $"{mm:0}ms"), ("ratio", (mm / em).ToString("0.00", CultureInfo.InvariantCulture))]);
        return 0;
    }

    private static double? Child(string what)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(FirstFrameBench).Assembly.Location);
        }
        start.ArgumentList.Add("first-child");
        start.ArgumentList.Add(what);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        if (p.ExitCode != 0 || !double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
        {
            Console.Error.WriteLine($"The '{what}' run failed ({p.ExitCode}): {output.Trim()}");
            return null;
        }
        return ms;
    }

    /// <summary>In the child: shows the one frame and prints the milliseconds since the process started.</summary>
    public static int ChildMain(string what)
    {
        if (what == "empty")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(1280, 720, "empty");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            Raylib.EndDrawing();
            Print();
            Raylib.CloseWindow();
            return 0;
        }
        using var world = new World(new WorldOptions { LogToConsole = false });
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.MainMenu);
        var shown = false;
        // The menu's scene comes in at the end of the first frame: the second frame is the first that shows it.
        var code = DesktopHost.Run(new HostOptions
        {
            TargetFps = 0,
            Silent = true,
            ExitAfterFrames = 2,
            FrameTimer = (frame, _) =>
            {
                if (frame == 2 && !shown)
                {
                    shown = true;
                    Print();
                }
            },
        }, world);
        return code;
    }

    private static void Print()
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(since.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
    }
}
