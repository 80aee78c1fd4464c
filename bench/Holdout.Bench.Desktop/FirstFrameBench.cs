using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Raylib_cs;

namespace Holdout.Bench.Desktop;

/// <summary>
/// "first": how long a fresh process takes to show the main menu, against how long one takes to show
/// an empty raylib window, each from the process's start to the end of its first frame that shows it.
/// The menu is the game itself on a first start (an empty data folder: the policy dialog comes up),
/// sound and all; the empty window is this program's child. Both open 1280x720 windows the same way
/// and are started alike (the app host, or dotnet with the assembly), in turns, three times each.
/// </summary>
internal static class FirstFrameBench
{
    private const int Rounds = 3;

    public static int Run()
    {
        var game = Path.Combine(GameFolder(), "Holdout.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"The game is not built at {game}.");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame from a fresh process (cores: {Environment.ProcessorCount}, window 1280x720, {Rounds} runs each, in turns)"));
        var empty = new List<double>();
        var menu = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            if (Child("empty", Start(typeof(FirstFrameBench).Assembly.Location, "first-child", "empty")) is not { } e)
            {
                return 1;
            }
            empty.Add(e);
            var data = Directory.CreateTempSubdirectory("holdout-first-");
            try
            {
                if (Child("menu", Start(game, "--data-dir", data.FullName, "--print-first-frame", "--exit-after-frames", "4")) is not { } m)
                {
                    return 1;
                }
                menu.Add(m);
            }
            finally
            {
                data.Delete(recursive: true);
            }
        }
        var (el, em, eh) = Frames.Spread(empty);
        var (ml, mm, mh) = Frames.Spread(menu);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty raylib window: {el:0} / {em:0} / {eh:0} ms (min / median / max)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"main menu:           {ml:0} / {mm:0} / {mh:0} ms, menu/empty {mm / em:0.00} (medians)"));
        Summary.Print("first", [("empty", $"{em:0}ms"), ("menu", $"{mm:0}ms"), ("ratio", (mm / em).ToString("0.00", CultureInfo.InvariantCulture))]);
        return 0;
    }

    private static string GameFolder() =>
        typeof(FirstFrameBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "GameFolder").Value!;

    /// <summary>Starts an assembly as this process was started: through its app host if there is one, else through dotnet.</summary>
    private static ProcessStartInfo Start(string assembly, params string[] args)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        var host = Path.ChangeExtension(assembly, null);
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) != "dotnet" && File.Exists(host))
        {
            start.FileName = host;
        }
        else
        {
            start.FileName = Environment.ProcessPath!;
            start.ArgumentList.Add(assembly);
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        return start;
    }

    private static double? Child(string what, ProcessStartInfo start)
    {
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
    public static int ChildMain()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "empty");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
        Raylib.EndDrawing();
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(since.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }
}
