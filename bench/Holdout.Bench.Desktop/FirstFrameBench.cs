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
/// HOLDOUT_BENCH_GAMES="name=FOLDER;..." also starts other builds of the game (an older one, copied
/// aside) in the same turns, each given as the folder of its Holdout.dll.
/// </summary>
internal static class FirstFrameBench
{
    private const int Rounds = 3;

    public static int Run()
    {
        var games = new List<(string Name, string Dll)> { ("main menu", Path.Combine(GameFolder(), "Holdout.dll")) };
        foreach (var part in (Environment.GetEnvironmentVariable("HOLDOUT_BENCH_GAMES") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            games.Add(eq > 0 ? (part[..eq], Path.Combine(part[(eq + 1)..], "Holdout.dll")) : (part, Path.Combine(part, "Holdout.dll")));
        }
        if (games.FirstOrDefault(g => !File.Exists(g.Dll)) is { Dll: { } missing })
        {
            Console.Error.WriteLine($"The game is not built at {missing}.");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame from a fresh process (cores: {Environment.ProcessorCount}, window 1280x720, {Rounds} runs each, in turns)"));
        var empty = new List<double>();
        var menus = games.Select(_ => new List<double>()).ToArray();
        for (var round = 0; round < Rounds; round++)
        {
            if (Child("empty", Start(typeof(FirstFrameBench).Assembly.Location, "first-child", "empty")) is not { } e)
            {
                return 1;
            }
            empty.Add(e);
            for (var g = 0; g < games.Count; g++)
            {
                var data = Directory.CreateTempSubdirectory("holdout-first-");
                try
                {
                    if (Child(games[g].Name, Start(games[g].Dll, "--data-dir", data.FullName, "--print-first-frame", "--exit-after-frames", "4")) is not { } m)
                    {
                        return 1;
                    }
                    menus[g].Add(m);
                }
                finally
                {
                    data.Delete(recursive: true);
                }
            }
        }
        var (el, em, eh) = Frames.Spread(empty);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"empty raylib window",-20} {el:0} / {em:0} / {eh:0} ms (min / median / max)"));
        var summary = new List<(string, string)> { ("empty", $"{em:0}ms") };
        for (var g = 0; g < games.Count; g++)
        {
            var (ml, mm, mh) = Frames.Spread(menus[g]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{games[g].Name,-20} {ml:0} / {mm:0} / {mh:0} ms, against the empty window {mm / em:0.00} (medians)"));
            var key = g == 0 ? "" : games[g].Name.Replace(' ', '-') + ".";
            summary.Add(($"{key}menu", $"{mm:0}ms"));
            summary.Add(($"{key}ratio", (mm / em).ToString("0.00", CultureInfo.InvariantCulture)));
        }
        Summary.Print("first", summary);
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
        // The game's log may go on after the figure (the renderer's notice waits for the first frame).
        var ms = double.NaN;
        var found = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Any(line => double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out ms));
        if (p.ExitCode != 0 || !found)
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
