namespace Holdout;

/// <summary>The balance run's chart: the difficulty figure of each strategy, level by level.</summary>
internal static class Chart
{
    public static void Difficulty(IReadOnlyList<Holdout.Game.Autoplay.BalanceTable.Row> rows, string path)
    {
        var plot = new ScottPlot.Plot();
        foreach (var strategy in rows.Select(r => r.Strategy).Distinct().Order())
        {
            var mine = rows.Where(r => r.Strategy == strategy).OrderBy(r => r.Level).ToArray();
            var line = plot.Add.Scatter(mine.Select(r => (double)r.Level).ToArray(), mine.Select(r => r.Difficulty).ToArray());
            line.LegendText = strategy.ToString().ToLowerInvariant();
            line.LineWidth = 2;
            line.MarkerSize = 7;
        }
        // The figure in short: room is what a won play kept of its dollars, of its fighters' health, and of the distance to the zombies.
        plot.Title("Difficulty by level (room = $ kept × health kept × zombies kept off)");
        plot.XLabel("Level");
        plot.YLabel("Difficulty = 100 × (1 − win rate × room)");
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Axes.SetLimitsY(0, 105);
        plot.Axes.SetLimitsX(0.5, 10.5);
        plot.ShowLegend();
        plot.SavePng(path, 1000, 600);
    }
}
