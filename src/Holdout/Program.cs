using System.Globalization;
using Holdout.Game.Audio;
using Holdout.Game.Autoplay;
using Holdout.Game.Content;
using Holdout.Game.Replays;
using Holdout.Game.Scenes;
using Holdout.Game.State;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Setting up the console's writers takes a few milliseconds: a worker does it meanwhile (a plain
        // action: a task of a pair would be compiled first, on this thread).
        _ = Task.Run(static () =>
        {
            _ = Console.Out;
            _ = Console.Error;
        });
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
        if (launch.Version)
        {
            Console.WriteLine(GameVersion.Text);
            return CommandLine.Fine;
        }
        if (launch.Help)
        {
            Console.Out.Write(CommandLine.Usage());
            return CommandLine.Fine;
        }

        if (launch.WriteIcons is { } iconDir)
        {
            return WriteIcons(iconDir);
        }
        if (launch.CheckContent)
        {
            return CheckContent();
        }
        if (launch.StoreDrill)
        {
            if (launch.DataDir is not { } drillDir)
            {
                Console.Error.WriteLine("--store-drill writes progress over and over, so it needs a --data-dir of its own.");
                return CommandLine.BadUsage;
            }
            return StoreDrill.Run(drillDir, launch.ExitAfterFrames, Console.Out);
        }
        if (launch.BalanceWorker)
        {
            return Balance.Worker(Console.In, Console.Out);
        }
        if (launch.Balance)
        {
            return Balance.Play(launch.BalanceLevels, launch.Seeds, launch.OutDir, Console.Out, Console.Error);
        }
        // --autoplay with a level and no --headless plays in the window, further down.
        if ((launch.Headless && launch.Replay is null) || (launch.Autoplay && (launch.Headless || launch.Level is null)))
        {
            if (!launch.Headless || !launch.Autoplay || launch.Level is not { } playLevel)
            {
                Console.Error.WriteLine("A headless run needs all three: --headless --level N --autoplay [--seed S].");
                return CommandLine.BadUsage;
            }
            if (launch.Record is { } recordTo)
            {
                var recorded = ReplayRun.RecordAutoplay(playLevel, launch.Seed, recordTo);
                Console.WriteLine(recorded.ToJson());
                return recorded.Outcome == "unfinished" || recorded.Errors > 0 ? CommandLine.CannotRun : CommandLine.Fine;
            }
            return HeadlessRun.PlayAndReport(playLevel, launch.Seed, Console.Out, Console.Error);
        }
        ReplayFile? replay = null;
        if (launch.Replay is { } replayPath)
        {
            var (file, problem) = ReplayFile.Load(replayPath);
            if (file is null)
            {
                Console.Error.WriteLine(problem);
                return CommandLine.CannotRun;
            }
            if (launch.Headless)
            {
                var (line, faithful) = ReplayRun.Play(file, replayPath);
                (faithful ? Console.Out : Console.Error).WriteLine(line);
                return faithful ? CommandLine.Fine : CommandLine.CannotRun;
            }
            replay = file;
        }
        else if (launch.Headless)
        {
            Console.Error.WriteLine("--headless plays a level (--level N --autoplay) or a recording (--replay FILE).");
            return CommandLine.BadUsage;
        }

        // A window opens from here on: its native libraries load on a worker meanwhile.
        DriverPreload.Begin();
        var firstFrame = launch.PrintFirstFrame ? new FirstFrame(Console.Out) : null;
        var host = new HostOptions
        {
            Presented = firstFrame is null ? null : _ => firstFrame.Shown(),
            BeforeStep = firstFrame is null ? null : firstFrame.BeforeFrame,
            PointerPressed = launch.PrintPresses ? () => Console.WriteLine("press") : null,
            Width = launch.Width,
            Height = launch.Height,
            Fullscreen = launch.Fullscreen,
            SizeGiven = launch.SizeGiven,
            ScreenshotPath = launch.Screenshot,
            ExitAfterFrames = launch.ExitAfterFrames ?? (launch.Screenshot is null ? null : 90),
            // Drawn on a worker while the window opens: painting every size takes a tenth of a second.
            Icons = Task.Run(Icons),
            CrashAfterFrames = launch.CrashAfterFrames,
            ShotFolder = launch.ShotFolder,
            ShotEverySeconds = launch.ShotEvery,
        };

        if (launch.Level is null && !launch.Gallery && !launch.Autoplay && replay is null)
        {
            // The menu's music is synthesised on a worker while the window opens, not in the menu's first frame.
            _ = Task.Run(() => SoundBank.MenuMusic);
        }
        var data = launch.DataDir ?? DataFolder.Default();
        var whileMade = replay is null && !launch.Autoplay && launch.Record is null;
        // Read ahead of the world from the settings file (only read), while the display is tried.
        var ask = whileMade ? Task.Run(() => DesktopHost.Ask(host, Path.Combine(data, SettingsStore.FileName), launch.Quality)) : null;
        var dataProblem = MakeDataFolder(data);
        // The world is made on a worker while the display is tried too; its scene waits for the verdict.
        var early = ask is not null && dataProblem is null ? new EarlyWorld(launch, data) : null;
        if (DesktopHost.DisplayProblem() is { } noDisplay)
        {
            early?.Abandon();
            Console.Error.WriteLine(noDisplay);
            return CommandLine.CannotRun;
        }
        if (dataProblem is not null)
        {
            Console.Error.WriteLine(dataProblem);
            return CommandLine.CannotRun;
        }

        if (replay is not null)
        {
            StartCompilingAhead();
            return PlayReplay(host, replay, launch.Replay!);
        }
        if (early is not null && ask is not null)
        {
            return PlayWhileMade(host, early, data, ask.GetAwaiter().GetResult());
        }
        using var world = new World(new WorldOptions
        {
            // A demonstration plays on progress of its own, in memory: it never unlocks anything for the player.
            SettingsPath = launch.Autoplay ? null : Path.Combine(data, SettingsStore.FileName),
            LogPath = Path.Combine(data, "holdout.log"),
            Seed = launch.Seed,
            // Ads answer by the wall clock, which a replay cannot follow: a recorded session has none.
            AdMode = launch.Record is null ? launch.Ads : AdMode.NoFill,
        });
        world.Quality.Override = launch.Quality;
        world.App.StartNotice = CrashReport.TakeNotice(data);
        if (world.App.StartNotice is { } notice)
        {
            world.Log.Info(notice);
        }
        if (launch.Autoplay && launch.Level is { } shown)
        {
            var demo = new WindowAutoplay(world, shown, launch.Seed, launch.Speed, Console.Out);
            host.BeforeStep += demo.BeforeFrame;
            StartCompilingAhead();
            var played = RunReportingCrashes(host, world, data);
            return played != 0 ? played : demo.ExitCode;
        }
        LoadFirstScene(world, launch);
        var recorder = launch.Record is null ? null : new ReplayRecorder(world, world.Scenes.Requested ?? GameScenes.MainMenu);
        StartCompilingAhead();
        var code = RunReportingCrashes(host, world, data);
        if (recorder is not null && launch.Record is { } record)
        {
            Console.WriteLine(recorder.Finish(record).ToJson());
        }
        return code;
    }

    /// <summary>
    /// Compiles the passes marked to be compiled fully (see <see cref="HotSteps"/>) on a worker, once
    /// the world is made and while the window opens: at their first call they stopped the menu's
    /// second frame for tens of milliseconds, and started alongside the making they competed with it.
    /// </summary>
    private static void StartCompilingAhead() => _ = HotSteps.CompileAhead(HeadlessRun.HotTypes);

    /// <summary>The scenes registered and the first one asked for: the gallery, a level or the menu.</summary>
    private static void LoadFirstScene(World world, Launch launch)
    {
        GameScenes.Register(world);
        if (launch.Gallery)
        {
            GalleryScene.Register(world);
            world.Scenes.Load(GalleryScene.Name);
        }
        else if (launch.Level is { } n)
        {
            GameScenes.EnterLevel(world, n);
        }
        else
        {
            world.Scenes.Load(GameScenes.MainMenu);
        }
    }

    /// <summary>Makes the data folder; null when it is there, else the line that says why it cannot be used.</summary>
    private static string? MakeDataFolder(string data)
    {
        try
        {
            Directory.CreateDirectory(data);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot use the data folder '{data}': {e.Message.TrimEnd('.')}.";
        }
    }

    /// <summary>
    /// The world of a game in the window, made on a worker from before the display is tried; its
    /// first scene is built once the window is sure to open (<see cref="Go"/>): the notice of a crash
    /// is taken into the scene then, and a game that cannot open its window keeps it for the next start.
    /// </summary>
    private sealed class EarlyWorld
    {
        private readonly TaskCompletionSource decided = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private volatile bool going;

        public EarlyWorld(Launch launch, string data)
        {
            Making = Task.Run(() =>
            {
                var world = new World(new WorldOptions
                {
                    SettingsPath = Path.Combine(data, SettingsStore.FileName),
                    LogPath = Path.Combine(data, "holdout.log"),
                    Seed = launch.Seed,
                    AdMode = launch.Ads,
                });
                world.Quality.Override = launch.Quality;
                decided.Task.Wait();
                if (!going)
                {
                    return world;
                }
                world.App.StartNotice = CrashReport.TakeNotice(data);
                if (world.App.StartNotice is { } notice)
                {
                    world.Log.Info(notice);
                }
                LoadFirstScene(world, launch);
                world.Scenes.BuildRequested();
                StartCompilingAhead();
                return world;
            });
        }

        /// <summary>The world, with its first scene built once <see cref="Go"/> is called.</summary>
        public Task<World> Making { get; }

        public void Go()
        {
            going = true;
            decided.TrySetResult();
        }

        /// <summary>No window will open: the world is made to no end and let go unbuilt.</summary>
        public void Abandon()
        {
            decided.TrySetResult();
            EndWorld(Making);
        }
    }

    private static void EndWorld(Task<World> making)
    {
        ((IAsyncResult)making).AsyncWaitHandle.WaitOne();
        if (making.IsCompletedSuccessfully)
        {
            making.Result.Dispose();
        }
    }

    /// <summary>
    /// The game in the window, which opens while the world is made and its first scene built on a
    /// worker: one after the other they held the first frame back by a tenth of a second.
    /// </summary>
    private static int PlayWhileMade(HostOptions host, EarlyWorld early, string data, DesktopHost.WindowAsk ask)
    {
        early.Go();
        var making = early.Making;
        try
        {
            return ReportingCrashes(() => DesktopHost.Run(host, ask, making), () => making.IsCompletedSuccessfully ? making.Result : null, data);
        }
        finally
        {
            EndWorld(making);
        }
    }

    /// <summary>A recorded session in the window, on its own saved values in memory: the player's progress is never touched.</summary>
    private static int PlayReplay(HostOptions host, ReplayFile file, string path)
    {
        var (world, player) = ReplayRun.Open(file, logToConsole: true);
        using var _ = world;
        var code = DesktopHost.Run(host, world);
        if (code != 0)
        {
            return code;
        }
        var (line, faithful) = player.Done ? player.Verdict(path) : ($"The replay '{path}' was closed before its end.", false);
        (faithful ? Console.Out : Console.Error).WriteLine(line);
        return faithful ? CommandLine.Fine : CommandLine.CannotRun;
    }

    /// <summary>
    /// Runs the window; an error that escapes the frame loop ends the game with one line to the
    /// player and a report in the data folder.
    /// </summary>
    private static int RunReportingCrashes(HostOptions host, World world, string data) =>
        ReportingCrashes(() => DesktopHost.Run(host, world), () => world, data);

    /// <param name="world">The world that ran, or null when it could not be made.</param>
    private static int ReportingCrashes(Func<int> run, Func<World?> world, string data)
    {
        try
        {
            return run();
        }
        catch (Exception e)
        {
            var ran = world();
            var report = CrashReport.Write(data, e, ran is null ? new CrashFacts(DesktopHost.Renderer, "unknown", null, 0) : Facts(ran), DateTime.UtcNow);
            var line = CrashReport.PlayerLine(report);
            if (ran is not null)
            {
                // The log file keeps the cause; the player reads one line.
                ran.Log.ToConsole = false;
                ran.Log.Error($"{line} ({e.GetType().Name}: {e.Message})");
            }
            Console.Error.WriteLine(line);
            return 3;
        }
    }

    private static CrashFacts Facts(World world)
    {
        try
        {
            var scene = world.Scenes.Active.Name;
            int? level = scene is GameScenes.DayGamePlay or GameScenes.NightGamePlay ? world.Settings.GetInt(_ProgressStore.CurrentLevelKey) : null;
            return new CrashFacts(DesktopHost.Renderer, scene, level, world.Time.FrameCount);
        }
        catch (Exception)
        {
            // A world too broken to ask still gets its report.
            return new CrashFacts(DesktopHost.Renderer, "unknown", null, 0);
        }
    }

    private static IReadOnlyList<WindowIcon> Icons() => [.. GameIcon.Sizes.Select(s => new WindowIcon(s, GameIcon.Draw(s)))];

    /// <summary>Writes the icon into DIR/NxN/apps/holdout.png for every size, as desktop icon themes lay them out.</summary>
    private static int WriteIcons(string dir)
    {
        foreach (var icon in Icons())
        {
            var folder = Path.Combine(Path.GetFullPath(dir), string.Create(CultureInfo.InvariantCulture, $"{icon.Size}x{icon.Size}"), "apps");
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "holdout.png");
            if (!icon.WritePng(path))
            {
                Console.Error.WriteLine($"Could not write the icon '{path}'.");
                return 1;
            }
        }
        return 0;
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
