using System.Globalization;
using Holdout.Game.Autoplay;
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Game.State;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Error is { } error)
        {
            Console.Error.WriteLine(error);
            if (parsed.ShowUsage)
            {
                Console.Error.WriteLine();
                Console.Error.Write(CommandLine.Usage());
            }
            return CommandLine.BadUsage;
        }
        var launch = parsed.Launch;
        if (launch.Help)
        {
            Console.Out.Write(CommandLine.Usage());
            return CommandLine.Fine;
        }

        if (launch.CheckContent)
        {
            return CheckContent();
        }
        if (launch.BalanceWorker)
        {
            return Balance.Worker(Console.In, Console.Out);
        }
        if (launch.Balance)
        {
            return Balance.Play(launch.BalanceLevels, launch.Seeds, launch.BalanceOut, Console.Out, Console.Error);
        }
        if (launch.Headless || launch.Autoplay)
        {
            if (!launch.Headless || !launch.Autoplay || launch.Level is not { } playLevel)
            {
                Console.Error.WriteLine("A headless run needs all three: --headless --level N --autoplay [--seed S].");
                return CommandLine.BadUsage;
            }
            return HeadlessRun.PlayAndReport(playLevel, launch.Seed, Console.Out, Console.Error);
        }

        var host = new HostOptions
        {
            Width = launch.Width,
            Height = launch.Height,
            Fullscreen = launch.Fullscreen,
            ScreenshotPath = launch.Screenshot,
            ExitAfterFrames = launch.ExitAfterFrames ?? (launch.Screenshot is null ? null : 1),
        };

        if (DesktopHost.DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return CommandLine.CannotRun;
        }

        var data = launch.DataDir ?? DataFolder.Default();
        try
        {
            Directory.CreateDirectory(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{data}': {e.Message}");
            return CommandLine.CannotRun;
        }

        using var world = new World(new WorldOptions
        {
            SettingsPath = Path.Combine(data, SettingsStore.FileName),
            LogPath = Path.Combine(data, "holdout.log"),
            Seed = launch.Seed,
        });
        GameScenes.Register(world);
        if (launch.Gallery)
        {
            GalleryScene.Register(world);
            world.Scenes.Load(GalleryScene.Name);
        }
        else if (launch.Level is { } n)
        {
            // As level selection does when it opens: a fresh install has unlocked level 1.
            if (world.Settings.GetInt(_ProgressStore.LevelKey) == 0)
            {
                world.Settings.SetInt(_ProgressStore.LevelKey, 1);
            }
            world.Settings.SetInt(_ProgressStore.CurrentLevelKey, n);
            world.Scenes.Load(n % 2 == 1 ? GameScenes.DayGamePlay : GameScenes.NightGamePlay);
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
        var (levels, errors) = ContentCheck.CheckAll(deep: LevelReachability.Check);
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
}
