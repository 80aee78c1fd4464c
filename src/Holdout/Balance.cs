using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Holdout.Game.Autoplay;

namespace Holdout;

/// <summary>
/// The balance run: every chosen level played headlessly by every built-in strategy over a number of
/// seeds, spread over one worker process per core (the game's state is one per process, so the
/// plays cannot share one), then a table per level and strategy, a CSV of it and a chart of the
/// difficulty curve.
/// </summary>
internal static class Balance
{
    /// <summary>A level still going after this long (half again the longest a level should take) counts as not won.</summary>
    public const float MaxGameSeconds = 900f;

    private const string ResultMark = "RESULT ";

    public sealed record Job(int Level, Strategy Strategy, ulong Seed);

    /// <summary>One played level, as a worker reports it.</summary>
    public sealed record Run(int Level, Strategy Strategy, ulong Seed, string Outcome, int Dollars, int Earned, int Standing, int FightersBought, int FightersLost, int Upgrades, double GameSeconds, int Errors = 0)
    {
        public bool Won => Outcome == "won";

        /// <summary>
        /// How much room a won level left: the share of all it paid (the 500 and every bounty) that is
        /// still the player's at the end, in hand or standing on the rings as fighters and upgrades.
        /// 1 when nothing was lost; every fighter that fell takes his price and upgrades off it.
        /// </summary>
        public double Margin => Earned <= 0 ? 0 : Math.Clamp((double)(Dollars + Standing) / Earned, 0, 1);

        public string ToLine() => string.Create(CultureInfo.InvariantCulture,
            $"{Level} {Strategy} {Seed} {Outcome} {Dollars} {Earned} {Standing} {FightersBought} {FightersLost} {Upgrades} {GameSeconds:0.00} {Errors}");

        public static Run Parse(string line)
        {
            var p = line.Split(' ');
            var c = CultureInfo.InvariantCulture;
            return new Run(int.Parse(p[0], c), Enum.Parse<Strategy>(p[1]), ulong.Parse(p[2], c), p[3], int.Parse(p[4], c), int.Parse(p[5], c), int.Parse(p[6], c),
                int.Parse(p[7], c), int.Parse(p[8], c), int.Parse(p[9], c), double.Parse(p[10], c), int.Parse(p[11], c));
        }
    }

    /// <summary>One row of the table: a level and a strategy over all seeds.</summary>
    public sealed record Row(int Level, Strategy Strategy, int Runs, int Wins, int MedianDollars, double MedianLost, double MedianSeconds, double Difficulty)
    {
        public double WinRate => Runs == 0 ? 0 : (double)Wins / Runs;
    }

    /// <summary>
    /// The difficulty figure, 0 to 100: 100 × (1 − win rate × the median margin of the won plays). A
    /// level every play loses is 100; one won without losing a fighter is 0; each fallen fighter (and the
    /// dollars he cost) raises it.
    /// </summary>
    public static IReadOnlyList<Row> Summarise(IEnumerable<Run> runs) =>
        runs.GroupBy(r => (r.Level, r.Strategy))
            .OrderBy(g => g.Key.Level).ThenBy(g => g.Key.Strategy)
            .Select(g =>
            {
                var all = g.ToList();
                var won = all.Where(r => r.Won).ToList();
                var winRate = (double)won.Count / all.Count;
                var margin = won.Count == 0 ? 0 : Median(won.Select(r => r.Margin));
                return new Row(g.Key.Level, g.Key.Strategy, all.Count, won.Count, (int)Math.Round(Median(all.Select(r => (double)r.Dollars))),
                    Median(all.Select(r => (double)r.FightersLost)), Median(all.Select(r => r.GameSeconds)), Math.Round(100 * (1 - winRate * margin), 1));
            })
            .ToList();

    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0)
        {
            return 0;
        }
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>"1-10", "3", "2,4,6-8": the levels named, each once, in order; null when the text is not such a list.</summary>
    public static IReadOnlyList<int>? ParseLevels(string text)
    {
        var levels = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-', StringSplitOptions.TrimEntries);
            if (ends.Length is < 1 or > 2
                || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out var from)
                || !int.TryParse(ends[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var to)
                || from < 1 || to > 10 || from > to)
            {
                return null;
            }
            for (var l = from; l <= to; l++)
            {
                levels.Add(l);
            }
        }
        return levels.Count == 0 ? null : levels.ToList();
    }

    /// <summary>A worker: reads "level strategy seed" lines and answers each with its result line.</summary>
    public static int Worker(TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            var p = line.Split(' ');
            if (p.Length != 3)
            {
                continue;
            }
            var job = new Job(int.Parse(p[0], CultureInfo.InvariantCulture), Enum.Parse<Strategy>(p[1]), ulong.Parse(p[2], CultureInfo.InvariantCulture));
            var r = HeadlessRun.Play(job.Level, job.Seed, job.Strategy, MaxGameSeconds);
            var run = new Run(job.Level, job.Strategy, job.Seed, r.Outcome, r.Dollars, r.Earned, r.Standing, r.FightersBought, r.FightersLost, r.UpgradesBought, r.GameSeconds, r.Errors);
            output.WriteLine(ResultMark + run.ToLine());
            output.Flush();
        }
        return 0;
    }

    /// <summary>Plays every job over the cores, prints the table and writes the CSV and the chart into <paramref name="outDir"/>.</summary>
    public static int Play(IReadOnlyList<int> levels, int seeds, string outDir, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"--out: cannot use the folder '{outDir}': {e.Message}");
            return 1;
        }
        // The long plays first, so no core is left with one at the end.
        var jobs = (from level in levels.OrderByDescending(l => l)
                    from strategy in new[] { Strategy.Reference, Strategy.Random, Strategy.Thrifty, Strategy.Neglectful }
                    from seed in Enumerable.Range(1, seeds)
                    select new Job(level, strategy, (ulong)seed)).ToList();
        var queue = new ConcurrentQueue<Job>(jobs);
        var runs = new ConcurrentBag<Run>();
        var workers = Math.Max(1, Math.Min(Environment.ProcessorCount, jobs.Count));
        var wall = Stopwatch.StartNew();
        var done = 0;
        var failures = new ConcurrentBag<string>();
        var progress = new Lock();

        void Report()
        {
            lock (progress)
            {
                stderr.Write(string.Create(CultureInfo.InvariantCulture,
                    $"\rplayed {done} of {jobs.Count} on {workers} cores, {wall.Elapsed.TotalSeconds:0} s"));
            }
        }

        var tasks = Enumerable.Range(0, workers).Select(_ => Task.Run(() =>
        {
            using var worker = StartWorker();
            if (worker is null)
            {
                failures.Add("could not start a worker process");
                return;
            }
            while (queue.TryDequeue(out var job))
            {
                worker.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{job.Level} {job.Strategy} {job.Seed}"));
                worker.StandardInput.Flush();
                string? line;
                while ((line = worker.StandardOutput.ReadLine()) is not null && !line.StartsWith(ResultMark, StringComparison.Ordinal))
                {
                }
                if (line is null)
                {
                    failures.Add(string.Create(CultureInfo.InvariantCulture, $"a worker ended while playing level {job.Level} ({job.Strategy}, seed {job.Seed})"));
                    return;
                }
                runs.Add(Run.Parse(line[ResultMark.Length..]));
                Interlocked.Increment(ref done);
                Report();
            }
            worker.StandardInput.Close();
            worker.WaitForExit();
        })).ToArray();
        Task.WaitAll(tasks);
        stderr.WriteLine();
        foreach (var f in failures.Distinct())
        {
            stderr.WriteLine($"Balance run: {f}.");
        }
        if (!failures.IsEmpty)
        {
            return 1;
        }

        var rows = Summarise(runs);
        stdout.Write(Table(rows));
        // A play with logged errors or one that never ended is a fault of the game or a level, not a result.
        foreach (var r in runs.Where(r => r.Errors > 0 || r.Outcome == "unfinished").OrderBy(r => r.Level).ThenBy(r => r.Strategy).ThenBy(r => r.Seed))
        {
            stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {r.Level}, {r.Strategy.ToString().ToLowerInvariant()}, seed {r.Seed}: {(r.Errors > 0 ? $"{r.Errors} error(s) logged" : "")}{(r.Errors > 0 && r.Outcome == "unfinished" ? "; " : "")}{(r.Outcome == "unfinished" ? $"still going after {MaxGameSeconds:0} s of game time" : "")}"));
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{jobs.Count} plays in {wall.Elapsed.TotalSeconds:0.0} s of wall time on {workers} worker processes ({Environment.ProcessorCount} cores)."));
        File.WriteAllText(Path.Combine(outDir, "balance.csv"), Csv(rows));
        File.WriteAllText(Path.Combine(outDir, "runs.csv"), RunsCsv(runs));
        Chart.Difficulty(rows, Path.Combine(outDir, "difficulty.png"));
        stdout.WriteLine($"Wrote balance.csv, runs.csv and difficulty.png to {Path.GetFullPath(outDir)}.");
        return runs.Any(r => r.Errors > 0) ? 1 : 0;
    }

    private static Process? StartWorker()
    {
        var exe = Environment.ProcessPath;
        if (exe is null)
        {
            return null;
        }
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Started through the dotnet host, the worker needs the game's own assembly named.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            info.ArgumentList.Add(typeof(Balance).Assembly.Location);
        }
        info.ArgumentList.Add("--balance-worker");
        return Process.Start(info);
    }

    public static string Table(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine("level  strategy     won    median $  fighters lost  median time  difficulty");
        foreach (var level in rows.GroupBy(r => r.Level))
        {
            foreach (var r in level)
            {
                var time = TimeSpan.FromSeconds(r.MedianSeconds);
                sb.AppendLine(string.Create(c,
                    $"{r.Level,5}  {r.Strategy.ToString().ToLowerInvariant(),-11}  {r.Wins,2}/{r.Runs,-2}  {r.MedianDollars,8}  {r.MedianLost,13:0.#}  {(int)time.TotalMinutes,8}:{time.Seconds:00}  {r.Difficulty,10:0.0}"));
            }
        }
        return sb.ToString();
    }

    private static string Csv(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder("level,strategy,runs,wins,win_rate,median_end_dollars,median_fighters_lost,median_game_seconds,difficulty\n");
        foreach (var r in rows)
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Strategy.ToString().ToLowerInvariant()},{r.Runs},{r.Wins},{r.WinRate:0.###},{r.MedianDollars},{r.MedianLost:0.#},{r.MedianSeconds:0.0},{r.Difficulty:0.0}\n"));
        }
        return sb.ToString();
    }

    private static string RunsCsv(IEnumerable<Run> runs)
    {
        var sb = new StringBuilder("level,strategy,seed,outcome,end_dollars,earned,standing_worth,fighters_bought,fighters_lost,upgrades,game_seconds,errors\n");
        foreach (var r in runs.OrderBy(r => r.Level).ThenBy(r => r.Strategy).ThenBy(r => r.Seed))
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Strategy.ToString().ToLowerInvariant()},{r.Seed},{r.Outcome},{r.Dollars},{r.Earned},{r.Standing},{r.FightersBought},{r.FightersLost},{r.Upgrades},{r.GameSeconds:0.00},{r.Errors}\n"));
        }
        return sb.ToString();
    }
}
