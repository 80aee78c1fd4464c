using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Holdout.Game.Autoplay;
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout;

internal static class Program
{
    private const int UsageError = 2;

    private static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings and the log (default: the user's data folder)", HelpName = "DIR" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless full screen" };
        var size = new Option<WindowSize>("--size")
        {
            Description = "Window size in pixels",
            HelpName = "WxH",
            DefaultValueFactory = _ => new WindowSize(1280, 720),
            CustomParser = ParseSize,
        };
        var level = new Option<int?>("--level") { Description = "Go straight into level N (1-10)", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to FILE", HelpName = "FILE" };
        var exitAfter = new Option<int?>("--exit-after-frames") { Description = "Close after N frames", HelpName = "N" };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the game's random source", HelpName = "S", DefaultValueFactory = _ => 1UL };
        var gallery = new Option<bool>("--gallery") { Description = "Show every template side by side" };
        var checkContent = new Option<bool>("--check-content") { Description = "Check the level files and exit" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the game play itself" };

        level.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is { } n && (n < 1 || n > 10))
            {
                r.AddError($"--level must be between 1 and 10, not {n}.");
            }
        });
        exitAfter.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is { } n && n < 1)
            {
                r.AddError($"--exit-after-frames must be a positive number of frames, not {n}.");
            }
        });

        var root = new RootCommand("Holdout: hold the rings against the zombie waves.")
        {
            dataDir, fullscreen, size, level, screenshot, exitAfter, seed, gallery, checkContent, headless, autoplay,
        };

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                Console.Error.WriteLine(e.Message);
            }
            if (parsed.Errors.Any(e => e.Message.Contains("Unrecognized", StringComparison.OrdinalIgnoreCase)))
            {
                Console.Error.WriteLine();
                Console.Error.WriteLine("Usage: Holdout [--data-dir DIR] [--fullscreen] [--size WxH] [--level N] [--screenshot FILE] [--exit-after-frames N] [--seed S]");
                Console.Error.WriteLine("       Holdout --help");
            }
            return UsageError;
        }

        // Help and version are answered by the parser's own actions.
        if (parsed.Action is not null && parsed.CommandResult.Command == root && args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            return parsed.Invoke();
        }

        if (parsed.GetValue(checkContent))
        {
            return CheckContent();
        }
        if (parsed.GetValue(headless) || parsed.GetValue(autoplay))
        {
            if (!parsed.GetValue(headless) || !parsed.GetValue(autoplay) || parsed.GetValue(level) is not { } playLevel)
            {
                Console.Error.WriteLine("A headless run needs all three: --headless --level N --autoplay [--seed S].");
                return UsageError;
            }
            return HeadlessRun.PlayAndReport(playLevel, parsed.GetValue(seed), Console.Out, Console.Error);
        }
        var screenshotPath = parsed.GetValue(screenshot);
        if (screenshotPath is not null)
        {
            screenshotPath = Path.GetFullPath(screenshotPath);
            var dir = Path.GetDirectoryName(screenshotPath);
            if (dir is not null && !Directory.Exists(dir))
            {
                Console.Error.WriteLine($"--screenshot: the folder '{dir}' does not exist.");
                return UsageError;
            }
        }

        var (w, h) = parsed.GetValue(size) ?? new WindowSize(1280, 720);
        var host = new HostOptions
        {
            Width = w,
            Height = h,
            Fullscreen = parsed.GetValue(fullscreen),
            ScreenshotPath = screenshotPath,
            ExitAfterFrames = parsed.GetValue(exitAfter) ?? (screenshotPath is null ? null : 1),
        };

        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("Holdout needs a graphical display, and none was found (DISPLAY and WAYLAND_DISPLAY are unset).");
            return 1;
        }

        var data = parsed.GetValue(dataDir) is { } d ? Path.GetFullPath(d) : DataFolder.Default();
        try
        {
            Directory.CreateDirectory(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{data}': {e.Message}");
            return 1;
        }

        using var world = new World(new WorldOptions
        {
            SettingsPath = Path.Combine(data, SettingsStore.FileName),
            LogPath = Path.Combine(data, "holdout.log"),
            Seed = parsed.GetValue(seed),
        });
        GameScenes.Register(world);
        if (parsed.GetValue(gallery))
        {
            GalleryScene.Register(world);
            world.Scenes.Load(GalleryScene.Name);
        }
        else if (parsed.GetValue(level) is { } n)
        {
            GameScenes.EnterLevel(world, n);
        }
        else
        {
            world.Scenes.Load(GameScenes.MainMenu);
        }
        return DesktopHost.Run(host, world);
    }

    /// <summary>Checks every level file; one line per mistake, exit code 1 if there is any.</summary>
    private static int CheckContent()
    {
        var (levels, errors) = ContentCheck.CheckAll();
        foreach (var e in errors)
        {
            Console.Error.WriteLine(e.ToString());
        }
        if (errors.Count > 0)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{errors.Count} problem(s) in the level files."));
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"All {levels.Count} level files are fine."));
        return 0;
    }

    private static WindowSize ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 16384 && h is >= 240 and <= 16384)
        {
            return new WindowSize(w, h);
        }
        result.AddError($"--size must be WIDTHxHEIGHT in pixels (at least 320x240), not '{text}'.");
        return new WindowSize(0, 0);
    }

    private sealed record WindowSize(int W, int H)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{W}x{H}");
    }
}
