using System.Globalization;
using System.Text;

namespace Holdout.Game.Autoplay;

/// <summary>
/// The balance run's figures: one play as a worker reports it, the table per level and strategy that
/// the plays add up to, the difficulty figure, and the table's text and CSV forms.
/// </summary>
public static class BalanceTable
{
    /// <summary>One played level, as a worker reports it.</summary>
    public sealed record Run(int Level, Strategy Strategy, ulong Seed, string Outcome, int Dollars, int Earned, int Standing, int FightersBought, int FightersLost, int Upgrades, double GameSeconds, int Errors = 0,
        double Wounds = 0, double Closeness = 0)
    {
        public bool Won => Outcome == "won";

        /// <summary>
        /// How much room a won level left: the share of all it paid (the 500 and every bounty) that is
        /// still the player's at the end, in hand or standing on the rings as fighters and upgrades.
        /// 1 when nothing was lost; every fighter that fell takes his price and upgrades off it.
        /// </summary>
        public double Margin => Earned <= 0 ? 0 : Math.Clamp((double)(Dollars + Standing) / Earned, 0, 1);

        /// <summary>
        /// The room a won play left, 0 to 1: its <see cref="Margin"/>, times the share of the fighters'
        /// health the bites left (<see cref="Wounds"/>), times how far off the zombies were kept
        /// (<see cref="Closeness"/>). A level won with nobody lost still reads as hard when the bites
        /// went deep or the zombies came right up to the line.
        /// </summary>
        public double Room => Margin * (1 - Math.Clamp(Wounds, 0, 1)) * (1 - Math.Clamp(Closeness, 0, 1));

        public string ToLine() => string.Create(CultureInfo.InvariantCulture,
            $"{Level} {Strategy} {Seed} {Outcome} {Dollars} {Earned} {Standing} {FightersBought} {FightersLost} {Upgrades} {GameSeconds:0.00} {Errors} {Wounds:R} {Closeness:R}");

        public static Run Parse(string line)
        {
            var p = line.Split(' ');
            var c = CultureInfo.InvariantCulture;
            return new Run(int.Parse(p[0], c), Enum.Parse<Strategy>(p[1]), ulong.Parse(p[2], c), p[3], int.Parse(p[4], c), int.Parse(p[5], c), int.Parse(p[6], c),
                int.Parse(p[7], c), int.Parse(p[8], c), int.Parse(p[9], c), double.Parse(p[10], c), int.Parse(p[11], c),
                double.Parse(p[12], c), double.Parse(p[13], c));
        }
    }

    /// <summary>One row of the table: a level and a strategy over all seeds.</summary>
    public sealed record Row(int Level, Strategy Strategy, int Runs, int Wins, int MedianDollars, double MedianLost, double MedianSeconds, double Difficulty)
    {
        public double WinRate => Runs == 0 ? 0 : (double)Wins / Runs;
    }

    /// <summary>
    /// The difficulty figure, 0 to 100: 100 × (1 − win rate × the mean <see cref="Run.Room"/> of the
    /// won plays). A level every play loses is 100; one won with no fighter lost, no bite taken and no
    /// zombie let within <see cref="PressureGauge.DangerDistance"/> of the line is 0; each fallen
    /// fighter (and the dollars he cost), each bite and each zombie that came close raises it.
    /// </summary>
    public static IReadOnlyList<Row> Summarise(IEnumerable<Run> runs) =>
        runs.GroupBy(r => (r.Level, r.Strategy))
            .OrderBy(g => g.Key.Level).ThenBy(g => g.Key.Strategy)
            .Select(g =>
            {
                var all = g.ToList();
                var won = all.Where(r => r.Won).ToList();
                var winRate = (double)won.Count / all.Count;
                var room = won.Count == 0 ? 0 : won.Average(r => r.Room);
                return new Row(g.Key.Level, g.Key.Strategy, all.Count, won.Count, (int)Math.Round(Median(all.Select(r => (double)r.Dollars))),
                    Median(all.Select(r => (double)r.FightersLost)), Median(all.Select(r => r.GameSeconds)), Math.Round(100 * (1 - winRate * room), 1));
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

    public static string Csv(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder("level,strategy,runs,wins,win_rate,median_end_dollars,median_fighters_lost,median_game_seconds,difficulty\n");
        foreach (var r in rows)
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Strategy.ToString().ToLowerInvariant()},{r.Runs},{r.Wins},{r.WinRate:0.###},{r.MedianDollars},{r.MedianLost:0.#},{r.MedianSeconds:0.0},{r.Difficulty:0.0}\n"));
        }
        return sb.ToString();
    }

    public static string RunsCsv(IEnumerable<Run> runs)
    {
        var sb = new StringBuilder("level,strategy,seed,outcome,end_dollars,earned,standing_worth,fighters_bought,fighters_lost,upgrades,game_seconds,errors,wounds,closeness\n");
        foreach (var r in runs.OrderBy(r => r.Level).ThenBy(r => r.Strategy).ThenBy(r => r.Seed))
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Strategy.ToString().ToLowerInvariant()},{r.Seed},{r.Outcome},{r.Dollars},{r.Earned},{r.Standing},{r.FightersBought},{r.FightersLost},{r.Upgrades},{r.GameSeconds:0.00},{r.Errors},{r.Wounds:0.###},{r.Closeness:0.###}\n"));
        }
        return sb.ToString();
    }
}
