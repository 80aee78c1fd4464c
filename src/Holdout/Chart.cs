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
        plot.Title("Difficulty by level");
        plot.XLabel("Level");
        plot.YLabel("Difficulty: 100 × (1 − wins × room left: $ kept × health kept × zombies kept off)");
        plot.Axes.SetLimitsY(0, 105);
        plot.Axes.SetLimitsX(0.5, 10.5);
        plot.ShowLegend();
        plot.SavePng(path, 1000, 600);
    }
}
