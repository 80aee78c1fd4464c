using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Holdout.Game.Autoplay;
using static Holdout.Game.Autoplay.BalanceTable;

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
    private const string CpuMark = "CPU ";

    public sealed record Job(int Level, Strategy Strategy, ulong Seed);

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
            var run = new Run(job.Level, job.Strategy, job.Seed, r.Outcome, r.Dollars, r.Earned, r.Standing, r.FightersBought, r.FightersLost, r.UpgradesBought, r.GameSeconds, r.Errors, r.Wounds, r.Closeness);
            output.WriteLine(ResultMark + run.ToLine());
            output.Flush();
        }
        output.WriteLine(CpuMark + Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        output.Flush();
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
        var cpu = TimeSpan.Zero;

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
            // Its last word is the processor time it used (an exited process cannot be asked here).
            while (worker.StandardOutput.ReadLine() is { } tail)
            {
                if (tail.StartsWith(CpuMark, StringComparison.Ordinal)
                    && double.TryParse(tail[CpuMark.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
                {
                    lock (progress)
                    {
                        cpu += TimeSpan.FromSeconds(seconds);
                    }
                }
            }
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
        // On a shared machine the wall time says more about the neighbours; the processor time is the run's own.
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{jobs.Count} plays in {wall.Elapsed.TotalSeconds:0.0} s of wall time on {workers} worker processes ({Environment.ProcessorCount} cores), {cpu.TotalSeconds:0} s of processor time ({cpu.TotalSeconds / workers:0} s per worker)."));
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

}
