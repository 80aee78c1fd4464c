/*
 * Turns the program's arguments into a Launch, or into one line that refuses them. Parse walks the
 * arguments from left to right, finds each name in the Options table and hands the value to that
 * entry's Apply, which checks it and writes it into the single Launch made for the call. The first
 * refusal ends the walk, so a caller must look at Error before it uses the Launch, which may be
 * half filled. Rules that tie several options together are not checked here: Program tests them
 * after Parse returns. Usage is built from the same table, so a new entry is parsed and, unless
 * Hidden, listed without further work.
 */
using System.Globalization;
using System.Text;

namespace Holdout;

/// <summary>What the command line asked for; every field starts at its default.</summary>
internal sealed class Launch
{
    public string? DataDir { get; set; }
    public bool Fullscreen { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>
    /// Set by --size alone, so that asking for 1280x720 can be told from giving no size at all.
    /// </summary>
    public bool SizeGiven { get; set; }
    public int? Level { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>
    /// Null lets Program choose: frame 90 when a screenshot is asked for, otherwise no limit.
    /// </summary>
    public int? ExitAfterFrames { get; set; }
    public ulong Seed { get; set; } = 1;
    public bool Gallery { get; set; }
    public bool CheckContent { get; set; }
    /// <summary>
    /// Not enough by itself: Program accepts it with Level and Autoplay together, or with Replay,
    /// and otherwise answers with BadUsage.
    /// </summary>
    public bool Headless { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>
    /// Program passes it on only when Autoplay plays a Level in the window.
    /// </summary>
    public float Speed { get; set; } = 1f;
    public string? ShotFolder { get; set; }
    public float ShotEvery { get; set; } = 5f;
    public bool StoreDrill { get; set; }
    public bool PrintPresses { get; set; }
    public bool PrintFirstFrame { get; set; }
    public bool Help { get; set; }
    public Holdout.Platform.AdMode Ads { get; set; }
    public bool Balance { get; set; }
    public IReadOnlyList<int> BalanceLevels { get; set; } = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
    public int Seeds { get; set; } = 20;
    public string OutDir { get; set; } = "balance";
    public bool BalanceWorker { get; set; }
    public bool Version { get; set; }
    /// <summary>
    /// In a windowed session this also makes Program answer ads with NoFill, whatever Ads says.
    /// </summary>
    public string? Record { get; set; }
    public string? Replay { get; set; }
    public int? CrashAfterFrames { get; set; }
    public string? WriteIcons { get; set; }
    /// <summary>
    /// Null means no choice for this run; Program hands it to the world as its quality override.
    /// </summary>
    public Holdout.Platform.QualityLevel? Quality { get; set; }
}

/// <summary>
/// One option: its name, the name of its value (null for a flag), its line in the usage, and what it
/// does to the <see cref="Launch"/>: null when the value is taken, else the one line that refuses it.
/// </summary>
internal sealed record LaunchOption(string Name, string? Value, string Help, Func<Launch, string, string?> Apply)
{
    /// <summary>Left out of the usage: an option the game passes to itself.</summary>
    public bool Hidden { get; init; }
}

/// <summary>The outcome of reading the command line: the launch, or the one line that refuses it.</summary>
internal sealed record ParsedCommandLine(Launch Launch, string? Error, bool ShowUsage);

/// <summary>
/// The game's command line. Every option is one entry of <see cref="Options"/>; nothing reads the
/// arguments but <see cref="Parse"/>, so a bad value is always one line and exit code 2.
/// </summary>
internal static class CommandLine
{
    public const int Fine = 0;
    public const int CannotRun = 1;
    /// <summary>
    /// Program returns this as well when the options are fine one by one but do not fit together,
    /// such as --store-drill without --data-dir.
    /// </summary>
    public const int BadUsage = 2;

    /// <summary>
    /// The order here is the order of the usage text. Names must be unique, since Parse takes the
    /// first entry that matches.
    /// </summary>
    public static readonly IReadOnlyList<LaunchOption> Options =
    [
        new("--data-dir", "DIR", "keep progress and logs in DIR", (l, v) =>
        {
            // "--data-dir=" arrives here as an empty text, on which GetFullPath would throw
            // instead of giving the one-line refusal.
            if (string.IsNullOrWhiteSpace(v))
            {
                return "--data-dir must name a folder, not an empty text.";
            }
            // Made absolute at once, so a later change of the current folder cannot move it.
            l.DataDir = Path.GetFullPath(v);
            return null;
        }),
        Flag("--fullscreen", "borderless full screen", l => l.Fullscreen = true),
        new("--size", "WxH", "window size, e.g. 1920x1080 (default 1280x720)", (l, v) =>
        {
            var parts = v.Split('x', 'X');
            // Exactly two parts of plain digits: "1920x1080x2" gives three parts and "x720" an
            // empty first one, so both are refused, as are signs and spaces. The bounds are
            // inclusive.
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                && w is >= 320 and <= 16384 && h is >= 240 and <= 16384)
            {
                (l.Width, l.Height) = (w, h);
                l.SizeGiven = true;
                return null;
            }
            return $"--size must be WIDTHxHEIGHT in pixels (at least 320x240), not '{v}'.";
        }),
        new("--level", "N", "start straight in level N (1-10)", (l, v) =>
            Int(v, 1, 10, n => l.Level = n, $"--level must be between 1 and 10, not '{v}'.")),
        new("--seed", "S", "seed of the game's random source (default 1)", (l, v) =>
        {
            // Digits only, so "-1" is refused; a number above the largest ulong fails to parse and
            // gets the same line.
            if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var s))
            {
                return $"--seed must be a whole number from 0 to {ulong.MaxValue}, not '{v}'.";
            }
            l.Seed = s;
            return null;
        }),
        new("--screenshot", "FILE", "write a PNG of the frame given by --exit-after-frames (default 90, once the first scene has faded in) to FILE", (l, v) =>
        {
            if (string.IsNullOrWhiteSpace(v))
            {
                return "--screenshot must name a file, not an empty text.";
            }
            var full = Path.GetFullPath(v);
            // Checked now, so that a wrong path is refused before a window opens and frames are
            // played for it.
            if (Directory.Exists(full))
            {
                return $"--screenshot: '{full}' is a folder, not a file.";
            }
            // GetDirectoryName gives null for a root, hence the null test before the folder is
            // looked up.
            var dir = Path.GetDirectoryName(full);
            if (dir is not null && !Directory.Exists(dir))
            {
                return $"--screenshot: the folder '{dir}' does not exist.";
            }
            l.Screenshot = full;
            return null;
        }),
        new("--exit-after-frames", "N", "quit after N frames", (l, v) =>
            Int(v, 1, int.MaxValue, n => l.ExitAfterFrames = n, $"--exit-after-frames must be a positive number of frames, not '{v}'.")),
        new("--quality", "low|high", "picture quality for this run: low (no multisampling, fewer shadows) or high", (l, v) =>
        {
            l.Quality = Holdout.Platform.QualitySettings.Parse(v);
            return l.Quality is null ? $"--quality must be low or high, not '{Shown(v)}'." : null;
        }),
        new("--ads", "MODE", "how the stand-in ad service answers: fill (default), nofill, error or slow", (l, v) =>
        {
            // Enum.TryParse also accepts numbers written as text. IsDefined drops those that match
            // no mode, and the digit test drops the rest, so "1" is refused even where a mode has
            // that value.
            if (!Enum.TryParse<Holdout.Platform.AdMode>(v, ignoreCase: true, out var mode) || !Enum.IsDefined(mode) || v.Any(char.IsDigit))
            {
                return $"--ads must be fill, nofill, error or slow, not '{Shown(v)}'.";
            }
            l.Ads = mode;
            return null;
        }),
        Flag("--gallery", "show every character, effect and widget", l => l.Gallery = true),
        Flag("--check-content", "check every level file and exit (1 on any error)", l => l.CheckContent = true),
        Flag("--headless", "with --level N --autoplay: play a level without a window and print the outcome", l => l.Headless = true),
        Flag("--autoplay", "with --level N: the built-in player plays the level in the window (with --headless: without one)", l => l.Autoplay = true),
        new("--speed", "1|1.5|2", "with --autoplay in the window: the game speed the player keeps", (l, v) =>
        {
            // The text itself is compared, so "2.0" is refused, and the float.Parse below can only
            // meet three known spellings.
            if (v is not ("1" or "1.5" or "2"))
            {
                return $"--speed must be 1, 1.5 or 2, not '{v}'.";
            }
            l.Speed = float.Parse(v, CultureInfo.InvariantCulture);
            return null;
        }),
        new("--screenshots", "DIR", "write a PNG into DIR every few seconds of real time", (l, v) =>
        {
            var full = Path.GetFullPath(v);
            if (!Directory.Exists(full))
            {
                return $"--screenshots: the folder '{full}' does not exist.";
            }
            l.ShotFolder = full;
            return null;
        }),
        new("--screenshot-every", "SECONDS", "seconds of real time between those PNGs (default 5)", (l, v) =>
        {
            // Written as a negated range because "NaN" parses as a float: it fails both
            // comparisons, so the negation refuses it, where "s < 0.1f || s > 3600f" would let it
            // through.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s is >= 0.1f and <= 3600f))
            {
                return $"--screenshot-every must be between 0.1 and 3600 seconds, not '{v}'.";
            }
            l.ShotEvery = s;
            return null;
        }),
        Flag("--balance", "play the levels headlessly with every built-in strategy and print the balance table", l => l.Balance = true),
        new("--levels", "LIST", "levels of the balance run, e.g. 1-10 or 2,5,7 (default 1-10)", (l, v) =>
        {
            if (Game.Autoplay.BalanceTable.ParseLevels(v) is not { } list)
            {
                return $"--levels must name levels 1 to 10 like 1-10 or 2,5,7, not '{v}'.";
            }
            l.BalanceLevels = list;
            return null;
        }),
        new("--seeds", "N", "seeds per level and strategy in the balance run (default 20)", (l, v) =>
            Int(v, 1, 1000, n => l.Seeds = n, $"--seeds must be between 1 and 1000, not '{v}'.")),
        new("--out", "DIR", "folder for the balance run's CSV and chart (default balance)", (l, v) =>
        {
            if (string.IsNullOrWhiteSpace(v))
            {
                return "--out must name a folder, not an empty text.";
            }
            // Kept as typed, unlike the data folder, so a relative folder is resolved only when it
            // is used.
            l.OutDir = v;
            return null;
        }),
        Flag("--balance-worker", "", l => l.BalanceWorker = true) with { Hidden = true },
        new("--record", "FILE", "write every tap and key of this session, with its seed, to FILE", (l, v) => File(v, "--record", path => l.Record = path)),
        new("--replay", "FILE", "play a recorded session back exactly (in the window, or with --headless)", (l, v) => File(v, "--replay", path => l.Replay = path)),
        Flag("--version", "print the game's version and exit", l => l.Version = true),
        // The crash report's test, and the release's icon files.
        new LaunchOption("--crash-after-frames", "N", "", (l, v) =>
            Int(v, 1, int.MaxValue, n => l.CrashAfterFrames = n, $"--crash-after-frames must be a positive number of frames, not '{v}'.")) { Hidden = true },
        new LaunchOption("--write-icons", "DIR", "", (l, v) =>
        {
            l.WriteIcons = Path.GetFullPath(v);
            return null;
        }) { Hidden = true },
        // The kill tests' drill: saves every frame and prints each save that reached the disk.
        Flag("--store-drill", "", l => l.StoreDrill = true) with { Hidden = true },
        // The input tests: one "press" line on standard output for each press the game sees.
        Flag("--print-presses", "", l => l.PrintPresses = true) with { Hidden = true },
        // The start-up benchmark: the milliseconds from the process's start to the first frame that showed a scene.
        Flag("--print-first-frame", "", l => l.PrintFirstFrame = true) with { Hidden = true },
        Flag("--help", "print this and exit", l => l.Help = true),
    ];

    /// <summary>Reads <paramref name="args"/>: "--name value", "--name=value" or a bare flag, each option once.</summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var launch = new Launch();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? value = null;
            // The first '=' splits, so a value may hold more of them: "--out=a=b" gives the name
            // --out and the value "a=b".
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            // Renamed before the lookup, so "-h --help" counts as the same option given twice.
            if (name is "-h" or "-?")
            {
                name = "--help";
            }
            // The match is exact: case matters and a shortened name is unknown. Hidden options are
            // found like the others.
            var option = Options.FirstOrDefault(o => o.Name == name);
            if (option is null)
            {
                // The one refusal that asks for the usage too; a known option with a bad value
                // gets its line alone.
                return Refuse(launch, arg.StartsWith('-') ? $"Unknown option '{Shown(arg)}'." : $"Unexpected argument '{Shown(arg)}'.", usage: true);
            }
            if (!seen.Add(option.Name))
            {
                return Refuse(launch, $"{option.Name} is given twice.");
            }
            if (option.Value is null)
            {
                if (value is not null)
                {
                    return Refuse(launch, $"{option.Name} takes no value.");
                }
                // Apply takes a non-null text; the wrapper made by Flag ignores it.
                value = "";
            }
            else if (value is null)
            {
                // A negative number is a value; another option is not.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return Refuse(launch, $"{option.Name} needs a value ({option.Value}).");
                }
                // Moves the index past the value, so the loop does not read it as an option. With
                // "--seed -5" the "-5" is taken here and then refused by the seed's own check. A
                // value that starts with "--" has to be written as "--name=value".
                value = args[++i];
            }
            if (option.Apply(launch, value) is { } error)
            {
                return Refuse(launch, error);
            }
        }
        return new ParsedCommandLine(launch, null, false);
    }

    /// <summary>The usage, one line per option, in the order of <see cref="Options"/>.</summary>
    public static string Usage()
    {
        var text = new StringBuilder("Usage: Holdout [options]\n");
        // Hidden options are measured too. The longest left side is "--screenshot-every SECONDS"
        // with 26 characters, so the column is 28 wide.
        var width = Options.Max(o => Left(o).Length) + 2;
        foreach (var o in Options.Where(o => !o.Hidden))
        {
            text.Append("  ").Append(Left(o).PadRight(width)).Append(o.Help).Append('\n');
        }
        text.Append("Exit codes: 0 done, 1 cannot run (no display, unusable data folder, bad content), 2 bad usage.\n");
        return text.ToString();
    }

    /// <summary>
    /// Shared by --record and --replay, so a file that does not exist passes: one is about to write
    /// it, and for the other ReplayFile.Load reports the problem. The setter runs only after the
    /// checks, with the absolute path.
    /// </summary>
    private static string? File(string text, string option, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return $"{option} must name a file, not an empty text.";
        }
        var full = Path.GetFullPath(text);
        if (Directory.Exists(full))
        {
            return $"{option}: '{full}' is a folder, not a file.";
        }
        set(full);
        return null;
    }

    private static string Left(LaunchOption o) => o.Value is null ? o.Name : $"{o.Name} {o.Value}";

    /// <summary>
    /// The null Value is what marks a flag: Parse then takes no following argument and refuses
    /// "--name=value".
    /// </summary>
    private static LaunchOption Flag(string name, string help, Action<Launch> set) => new(name, null, help, (l, _) =>
    {
        set(l);
        return null;
    });

    /// <summary>
    /// Both bounds are inclusive. A leading sign is parsed, so "+3" counts as 3 while "-3" falls to
    /// the range test; text that is no number or overflows an int gets the same refusal.
    /// </summary>
    private static string? Int(string text, int min, int max, Action<int> set, string refusal)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            return refusal;
        }
        set(n);
        return null;
    }

    private static ParsedCommandLine Refuse(Launch launch, string error, bool usage = false) => new(launch, error, usage);

    // An argument is echoed in the one line it earns; control characters would break that line.
    private static string Shown(string arg)
    {
        var clean = new string([.. arg.Select(c => char.IsControl(c) ? '?' : c)]);
        // Cut after the control characters are replaced: an argument of 100 characters is shown as
        // its first 80 and three dots.
        return clean.Length > 80 ? clean[..80] + "..." : clean;
    }
}
