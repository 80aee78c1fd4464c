using System.Diagnostics;
using System.Globalization;
using System.Text;
using Holdout.Game.State;
using Holdout.Platform;
using Holdout.Game.Scenes;

namespace Holdout.Game.Autoplay;

/// <summary>The outcome of one headless play of a level.</summary>
public sealed record PlayResult(int Level, ulong Seed, string Outcome, int WavesCleared, int FightersBought, int UpgradesBought, int Dollars, double GameSeconds, double RealSeconds, int Errors = 0)
{
    /// <summary>Who played: the built-in player unless the balance run chose another.</summary>
    public Strategy Strategy { get; init; } = Strategy.Reference;

    /// <summary>Fighters that stood on the field and fell (or were removed) before the end.</summary>
    public int FightersLost { get; init; }

    /// <summary>Dollars the level paid in all: the starting 500 and every bounty.</summary>
    public int Earned { get; init; }

    /// <summary>What the fighters standing at the end cost, with their upgrades.</summary>
    public int Standing { get; init; }

    /// <summary>The share of all the health the fighters ever had that bites took (a fallen fighter lost all of his), 0 to 1.</summary>
    public double Wounds { get; init; }

    /// <summary>How close the zombies came, 0 to 1: see <see cref="PressureGauge"/>.</summary>
    public double Closeness { get; init; }

    /// <summary>One JSON line; the same seed gives the same line (the clocks are the game's own).</summary>
    public string ToJson()
    {
        // Written by hand: a fresh process pays for no JSON writer (and its escaping tables) for one line.
        var line = new StringBuilder(256).Append('{');
        Number(line, "level", Level);
        Number(line, "seed", Seed);
        Text(line, "outcome", Outcome);
        Number(line, "wavesCleared", WavesCleared);
        Number(line, "fightersBought", FightersBought);
        Number(line, "upgradesBought", UpgradesBought);
        Number(line, "dollars", Dollars);
        Number(line, "fightersLost", FightersLost);
        Text(line, "strategy", Strategy.ToString().ToLowerInvariant());
        Number(line, "gameSeconds", Seconds(GameSeconds));
        Number(line, "realSeconds", Seconds(RealSeconds));
        Number(line, "errors", Errors);
        return line.Append('}').ToString();
    }

    /// <summary>Seconds to the hundredth; a clock that is not a number is no result to print.</summary>
    private static double Seconds(double seconds) =>
        double.IsFinite(seconds) ? Math.Round(seconds, 2) : throw new ArgumentException($"A clock read {seconds}.", nameof(seconds));

    private static void Number<T>(StringBuilder line, string name, T value) where T : IFormattable =>
        Name(line, name).Append(value.ToString(null, CultureInfo.InvariantCulture));

    private static void Text(StringBuilder line, string name, string value)
    {
        Name(line, name).Append('"');
        foreach (var c in value)
        {
            // Our values are plain words; anything else is escaped as JSON allows.
            if (char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_' or '.')
            {
                line.Append(c);
            }
            else
            {
                line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
        }
        line.Append('"');
    }

    private static StringBuilder Name(StringBuilder line, string name) =>
        (line.Length > 1 ? line.Append(',') : line).Append('"').Append(name).Append("\":");
}

/// <summary>Plays a level with no window, faster than real time, with the built-in player.</summary>
public static class HeadlessRun
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>The game's types with passes marked to be compiled fully at their first call (see <see cref="HotSteps"/>).</summary>
    public static readonly Type[] HotTypes = [typeof(Defenders.RangeCircle)];

    /// <summary>How a played level is set up when nobody watches: no models sit for portraits that are never filmed.</summary>
    private static readonly GameOptions Unseen = new() { PortraitModels = false };

    /// <summary>
    /// A fresh run of the game in a level scene with progress kept in memory: "Level" and
    /// "levelConditions" at <paramref name="level"/>, <paramref name="weapon"/> kinds unlocked (by
    /// default those a player who got this far has), the scene loaded and its first frame run.
    /// </summary>
    /// <param name="beforeFirstFrame">Runs once the scene is asked for, just before its first frame (a recorder attaches there).</param>
    public static (World World, ScriptedInput Input) Open(int level, ulong seed = 1, int? weapon = null, bool rethrow = false, GameOptions? options = null,
        Action<World, string>? beforeFirstFrame = null, int width = Width, int height = Height)
    {
        var world = new World(new WorldOptions { Seed = seed, LogToConsole = false, RethrowStepFailures = rethrow });
        GameScenes.Register(world, options);
        Reach(world, level, weapon);
        var input = new ScriptedInput(world, width, height);
        beforeFirstFrame?.Invoke(world, GameScenes.SceneOf(level));
        input.Step();
        return (world, input);
    }

    /// <summary>
    /// Saves the progress of a player who got as far as <paramref name="level"/> (that level unlocked,
    /// <paramref name="weapon"/> kinds or as many as the level number, at most 8) and enters the level.
    /// </summary>
    public static void Reach(World world, int level, int? weapon = null)
    {
        world.Settings.SetInt(_ProgressStore.LevelKey, level);
        world.Settings.SetInt(_ProgressStore.WeaponKey, weapon ?? Math.Min(level, 8));
        GameScenes.EnterLevel(world, level);
    }

    /// <param name="errorsToConsole">Errors logged during play also go to the error stream as they happen.</param>
    /// <param name="posing">
    /// Play as a watched game does: pose every body and build the portraits' models. Nobody sees them
    /// here, and only the fighters' poses (their guns' muzzles) decide anything, and those are posed
    /// anyway; on, the play is the same, only slower.
    /// </param>
    public static PlayResult Play(int level, ulong seed, float maxGameSeconds = 1800f, Action<World>? watch = null, bool errorsToConsole = false, bool posing = false) =>
        Play(level, seed, Strategy.Reference, maxGameSeconds, watch, errorsToConsole, posing: posing);

    /// <param name="beforeFirstFrame">Runs once the scene is asked for, just before its first frame (a recorder attaches there).</param>
    /// <param name="atEnd">Runs when play ends, before the world goes.</param>
    public static PlayResult Play(int level, ulong seed, Strategy strategy, float maxGameSeconds = 1800f, Action<World>? watch = null, bool errorsToConsole = false,
        Action<World, string>? beforeFirstFrame = null, Action<World>? atEnd = null, bool posing = false)
    {
        var (world, input) = Open(level, seed, options: posing ? null : Unseen, beforeFirstFrame: beforeFirstFrame);
        return PlayOpened(world, input, level, seed, strategy, maxGameSeconds, watch, errorsToConsole, atEnd, posing);
    }

    /// <summary>Plays a world that <see cref="Open"/> made to its end, and disposes it.</summary>
    private static PlayResult PlayOpened(World world, ScriptedInput input, int level, ulong seed, Strategy strategy, float maxGameSeconds = 1800f,
        Action<World>? watch = null, bool errorsToConsole = false, Action<World>? atEnd = null, bool posing = false)
    {
        using var _ = world;
        world.Animation.Posing = posing;
        // No one hovers a mouse over a window that is not there: the pointer counts only where it clicks.
        world.Input.PointerRests = false;
        world.Log.ErrorsToConsole = errorsToConsole;
        IHeadlessPlayer player = strategy == Strategy.Reference ? new AutoPlayer(world, input) : new StrategyPlayer(world, input, strategy, seed);

        var gm = GameManager.Instance;
        var guard = (int)(maxGameSeconds * 60f * 4f);
        // Every fighter that ever stood, sampled a few times a second: those not standing at the end fell.
        var seen = new HashSet<SceneObject>();
        var standing = new List<SceneObject>();
        var gauge = new PressureGauge();
        var lastDollars = _ProgressStore.GetCurrentDollars();
        var earned = lastDollars;
        for (var frame = 0; frame < guard && !gm.win && !gm.gameover && world.Time.Elapsed < maxGameSeconds; frame++)
        {
            player.Step();
            watch?.Invoke(world);
            var dollars = _ProgressStore.GetCurrentDollars();
            if (dollars > lastDollars)
            {
                earned += dollars - lastDollars;
            }
            lastDollars = dollars;
            if (frame % 10 == 0)
            {
                standing.Clear();
                world.FindAllWithTag("Player", standing);
                seen.UnionWith(standing);
                gauge.Sample(world, standing);
            }
        }
        standing.Clear();
        world.FindAllWithTag("Player", standing);
        seen.UnionWith(standing);
        var outcome = gm.win ? "won" : gm.gameover ? "lost" : "unfinished";
        var cleared = gm.win ? gm.MaxWaves : Math.Max(0, gm.CurrentWaveNumber - 1);
        var result = new PlayResult(level, seed, outcome, cleared, player.FightersBought, player.UpgradesBought,
            _ProgressStore.GetCurrentDollars(), world.Time.ElapsedExact, world.Time.RealElapsedExact, world.Log.ErrorCount)
        {
            Strategy = strategy,
            FightersLost = seen.Count - standing.Count,
            Earned = earned,
            Standing = standing.Sum(Worth),
            Wounds = gauge.Wounds(standing),
            Closeness = gauge.Closeness,
        };
        atEnd?.Invoke(world);
        return result;
    }

    /// <summary>What a fighter on the field cost: his kind's price and the upgrades bought on him.</summary>
    private static int Worth(SceneObject fighter)
    {
        var kind = Scenes.Kinds.FighterKinds.All.FirstOrDefault(k => Scenes.Kinds.FighterKinds.InstanceName(k.Index) == fighter.Name);
        var up = fighter.GetComponent<Defenders.PlayerUpgradion>();
        var upgrades = up is null ? 0 : (up.UpgradesDone >= 1 ? up.firstUpgrade : 0) + (up.UpgradesDone >= 2 ? up.secondUpgrade : 0);
        return (kind?.Price ?? 0) + upgrades;
    }

    /// <summary>
    /// Plays, prints the line, and says on the error stream how long it took on the wall clock. Exits
    /// 1 when the level was not finished or any error was logged: a win with faults is no success.
    /// </summary>
    /// <param name="levelFolder">Where the level files are (the shipped ones unless a test says otherwise).</param>
    public static int PlayAndReport(int level, ulong seed, TextWriter output, TextWriter diagnostics, string? levelFolder = null)
    {
        // The passes every fixed step runs compile on a worker meanwhile, not at their first call in play.
        _ = HotSteps.CompileAhead(HotTypes);
        // The file is checked on a worker while the world is made and the level's scene built: reading
        // the first level file is a good part of a fresh process's start-up, and the world needs none of it.
        // The others follow, read once for the scene, which lists the mistakes of every level file.
        var check = Task.Run(() =>
        {
            var errors = LevelFileErrors(level, levelFolder);
            Content.ContentCheck.CheckAll(levelFolder);
            return errors;
        });
        var wall = Stopwatch.StartNew();
        var (world, input) = Open(level, seed, options: Unseen with { LevelFolder = levelFolder });
        // A broken level file would play an empty field until the guard ran out: say what is wrong instead.
        var errors = check.GetAwaiter().GetResult();
        if (errors.Count > 0)
        {
            world.Dispose();
            foreach (var e in errors)
            {
                diagnostics.WriteLine(e.ToString());
            }
            diagnostics.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Level {level} cannot be played: its level file has {errors.Count} problem(s)."));
            return 1;
        }
        var result = PlayOpened(world, input, level, seed, Strategy.Reference, errorsToConsole: true);
        output.WriteLine(result.ToJson());
        diagnostics.WriteLine(string.Create(CultureInfo.InvariantCulture, $"played in {wall.Elapsed.TotalSeconds:0.0} s of wall time"));
        if (result.Errors > 0)
        {
            diagnostics.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result.Errors} error(s) were logged during play."));
        }
        return result.Outcome == "unfinished" || result.Errors > 0 ? 1 : 0;
    }

    /// <summary>The mistakes in the level file of <paramref name="level"/> (a missing file is one).</summary>
    private static List<Content.ContentError> LevelFileErrors(int level, string? levelFolder)
    {
        var errors = new List<Content.ContentError>();
        var path = Path.Combine(levelFolder ?? Content.LevelFile.DefaultFolder, Content.LevelFile.FileName(level));
        if (!File.Exists(path))
        {
            errors.Add(new Content.ContentError(Content.LevelFile.FileName(level), "(file)", $"is missing from {Path.GetDirectoryName(path)}"));
        }
        else
        {
            Content.LevelFile.Load(path, errors, level);
        }
        return errors;
    }
}
