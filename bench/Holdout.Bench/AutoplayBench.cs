using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Holdout.Bench;

/// <summary>
/// Headless autoplay in a fresh process, as a player's machine runs it: the game itself is started
/// with "--headless --level N --autoplay" for levels 1 and 10, three times each, and the game
/// seconds it played are divided by the wall seconds the whole process took (start-up and the
/// compiler's warm-up included). HOLDOUT_BENCH_VARIANTS="name:VAR=value,VAR=value;name2:..." also
/// runs the game with those environment settings, in turns with the plain runs, for comparing
/// runtime settings side by side; "name@LAUNCHER:..." runs another build of the game (an older one).
/// </summary>
internal static class AutoplayBench
{
    private const int Rounds = 3;
    private static readonly int[] Levels = [1, 10];

    public static void Run()
    {
        var game = GameCommand();
        if (game is null)
        {
            Console.Error.WriteLine("The game is not built next to the benchmark (build src/Holdout in the same configuration).");
            return;
        }
        var variants = new List<(string Name, (string File, string[] Prefix) Game, (string Key, string Value)[] Env)> { ("as built", game.Value, []) };
        foreach (var (name, launcher, env) in ParseVariants(Environment.GetEnvironmentVariable("HOLDOUT_BENCH_VARIANTS")))
        {
            variants.Add((name, launcher is null ? game.Value : (launcher, []), env));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay in a fresh process (cores: {Environment.ProcessorCount}, {Rounds} runs each, in turns)"));
        var rates = new Dictionary<(string, int), List<double>>();
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var level in Levels)
            {
                foreach (var (name, launcher, env) in variants)
                {
                    if (Play(launcher, level, env) is not { } rate)
                    {
                        return;
                    }
                    if (!rates.TryGetValue((name, level), out var list))
                    {
                        rates[(name, level)] = list = [];
                    }
                    list.Add(rate);
                }
            }
        }
        var summary = new List<string>();
        foreach (var (name, _, _) in variants)
        {
            foreach (var level in Levels)
            {
                var list = rates[(name, level)];
                list.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-12} level {level,2}: {list[0]:0}x / {list[list.Count / 2]:0}x / {list[^1]:0}x game seconds per wall second (min / median / max)"));
                var key = variants.Count == 1 ? $"level{level}" : $"{name.Replace(' ', '-')}.level{level}";
                summary.Add(string.Create(CultureInfo.InvariantCulture, $"{key}={list[0]:0}/{list[list.Count / 2]:0}/{list[^1]:0}"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"summary mode=autoplay cores={Environment.ProcessorCount} {string.Join(' ', summary)}"));
    }

    /// <summary>Game seconds per wall second of one fresh play, or null (and a message) when the play failed.</summary>
    private static double? Play((string File, string[] Prefix) game, int level, (string Key, string Value)[] env)
    {
        var start = new ProcessStartInfo(game.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in game.Prefix)
        {
            start.ArgumentList.Add(a);
        }
        foreach (var a in new[] { "--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay" })
        {
            start.ArgumentList.Add(a);
        }
        foreach (var (k, v) in env)
        {
            start.Environment[k] = v;
        }
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        var line = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (p.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"level {level}: the game exited with {p.ExitCode}: {errors.Result.Trim()}");
            return null;
        }
        using var json = JsonDocument.Parse(line);
        return json.RootElement.GetProperty("gameSeconds").GetDouble() / wall;
    }

    private static IEnumerable<(string Name, string? Launcher, (string, string)[] Env)> ParseVariants(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            yield break;
        }
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = part.IndexOf(':', StringComparison.Ordinal);
            var name = colon > 0 ? part[..colon] : part;
            string? launcher = null;
            if (name.IndexOf('@', StringComparison.Ordinal) is var at and > 0)
            {
                launcher = name[(at + 1)..];
                name = name[..at];
            }
            var settings = (colon > 0 ? part[(colon + 1)..] : "")
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(s => s.Split('=', 2))
                .Where(kv => kv.Length == 2)
                .Select(kv => (kv[0], kv[1]))
                .ToArray();
            yield return (name, launcher, settings);
        }
    }

    /// <summary>The built game of this benchmark's configuration: its own launcher, else the runtime with its assembly.</summary>
    private static (string File, string[] Prefix)? GameCommand()
    {
#if DEBUG
        const string Configuration = "Debug";
#else
        const string Configuration = "Release";
#endif
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Holdout.sln")))
            {
                continue;
            }
            var bin = Path.Combine(dir.FullName, "src", "Holdout", "bin", Configuration, "net10.0");
            var launcher = Path.Combine(bin, OperatingSystem.IsWindows() ? "Holdout.exe" : "Holdout");
            if (File.Exists(launcher))
            {
                return (launcher, []);
            }
            var assembly = Path.Combine(bin, "Holdout.dll");
            return File.Exists(assembly) ? ("dotnet", [assembly]) : null;
        }
        return null;
    }
}
