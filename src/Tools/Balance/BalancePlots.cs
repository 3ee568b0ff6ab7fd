using MosaicCrew.Gameplay;
using ScottPlot;

namespace MosaicCrew.Tools.Balance;

/// <summary>
/// The report's plots, drawn in the game's own font so they look the same on any machine: time to win per
/// level, the money each level holds over game time, and the purchases over game time by kind.
/// </summary>
public static class BalancePlots
{
    public const string TIME_TO_WIN = "time-to-win.png";
    public const string MONEY = "money.png";
    public const string PURCHASES = "purchases.png";
    const string FONT_NAME = "Mosaic Crew Lato Black";

    static readonly Color Band = Color.FromHex("#7CB34233");
    static readonly Color Ink = Color.FromHex("#2B3A55");
    static readonly Color Seeds = Color.FromHex("#4F83CC88");
    static readonly Color Lost = Color.FromHex("#D62828");

    /// <summary>Registers the game's font with the plotting library; false when the file is missing.</summary>
    public static bool UseFont(string fontPath)
    {
        if (!File.Exists(fontPath)) return false;
        Fonts.AddFontFile(FONT_NAME, fontPath);
        Fonts.Default = FONT_NAME;
        return true;
    }

    /// <summary>Writes every plot into <paramref name="dir"/>; the file names, in report order.</summary>
    public static List<string> Write(List<LevelBalance> levels, string dir)
    {
        TimeToWin(levels).SavePng(Path.Combine(dir, TIME_TO_WIN), Math.Max(900, 60 * levels.Count + 200), 560);
        SaveGrid(levels, MoneyCell, Path.Combine(dir, MONEY));
        SaveGrid(levels, PurchasesCell, Path.Combine(dir, PURCHASES));
        return new List<string> { TIME_TO_WIN, MONEY, PURCHASES };
    }

    static void Style(Plot plot)
    {
        plot.Font.Set(FONT_NAME);
        plot.Axes.Color(Ink);
        plot.Grid.MajorLineColor = Color.FromHex("#0000001A");
    }

    /// <summary>
    /// Per level in play order: each seed's time to win as a dot, the spread from the fastest to the slowest
    /// as a bar, the median as a diamond, a lost seed as a red cross at its time; the 1-8 minute band shaded.
    /// </summary>
    public static Plot TimeToWin(List<LevelBalance> levels)
    {
        var plot = new Plot();
        Style(plot);
        var band = plot.Add.VerticalSpan(AutoPlayResult.MIN_SECONDS / 60.0, AutoPlayResult.MAX_SECONDS / 60.0);
        band.FillStyle.Color = Band;
        band.LineStyle.Width = 0;
        band.LegendText = "1 to 8 minutes";
        double top = AutoPlayResult.MAX_SECONDS / 60.0 + 1;
        bool lostShown = false, seedsShown = false, medianShown = false;
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            var wins = l.Wins.Select(r => r.seconds / 60.0).ToArray();
            if (wins.Length > 0)
            {
                var spread = plot.Add.Line(i, wins.Min(), i, wins.Max());
                spread.LineWidth = 6;
                spread.LineColor = Color.FromHex("#4F83CC55");
                // Seeds side by side across the level's slot, so equal times stay visible.
                var xs = Enumerable.Range(0, wins.Length).Select(k => i + (wins.Length == 1 ? 0 : (k / (wins.Length - 1.0) - 0.5) * 0.36)).ToArray();
                var dots = plot.Add.ScatterPoints(xs, wins);
                dots.Color = Seeds;
                dots.MarkerSize = 8;
                if (!seedsShown) { dots.LegendText = "one seed"; seedsShown = true; }
                var median = plot.Add.Marker(i, l.MedianWin!.Value / 60.0, MarkerShape.FilledDiamond, 14, Ink);
                if (!medianShown) { median.LegendText = "median"; medianShown = true; }
                top = Math.Max(top, wins.Max() + 0.5);
            }
            foreach (var r in l.runs.Where(r => !r.won || r.defeat))
            {
                var cross = plot.Add.Marker(i, r.seconds / 60.0, MarkerShape.Eks, 12, Lost);
                cross.MarkerStyle.LineWidth = 3;
                if (!lostShown) { cross.LegendText = "lost or unfinished"; lostShown = true; }
                top = Math.Max(top, r.seconds / 60.0 + 0.5);
            }
        }
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, levels.Count).Select(i => (double)i).ToArray(), levels.Select(l => l.level).ToArray());
        plot.Axes.Bottom.TickLabelStyle.Rotation = -40;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleRight;
        plot.Axes.Bottom.MinimumSize = 110;
        plot.Axes.SetLimits(-0.7, levels.Count - 0.3, 0, top);
        plot.Title("Time to win per level, in play order");
        plot.YLabel("game minutes");
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    /// <summary>Money held over game time: the median over the seeds still playing, shaded from the lowest to the highest.</summary>
    static void MoneyCell(Plot plot, LevelBalance level, bool first)
    {
        int longest = level.runs.Max(r => r.money.Count);
        if (longest == 0) return;
        var xs = new List<double>();
        var med = new List<double>();
        var lo = new List<double>();
        var hi = new List<double>();
        for (int t = 0; t < longest; t++)
        {
            var at = level.runs.Where(r => r.money.Count > t).Select(r => r.money[t]).OrderBy(v => v).ToList();
            // Once most seeds have won, the few left are no longer a spread.
            if (at.Count * 2 < level.runs.Count) break;
            xs.Add(t * AutoPlayResult.MONEY_SAMPLE_PERIOD / 60.0);
            med.Add(LevelBalance.Quantile(at, 0.5f));
            lo.Add(at[0]);
            hi.Add(at[^1]);
        }
        if (xs.Count == 0) return;
        var fill = plot.Add.FillY(xs.ToArray(), lo.ToArray(), hi.ToArray());
        fill.FillStyle.Color = Color.FromHex("#F2B70540");
        fill.LineStyle.Width = 0;
        var line = plot.Add.ScatterLine(xs.ToArray(), med.ToArray());
        line.Color = Color.FromHex("#B07D00");
        line.LineWidth = 2;
        plot.Axes.Left.Label.Text = "money";
    }

    static readonly (AutoPlayPurchase kind, string name, string colour)[] Kinds =
    {
        (AutoPlayPurchase.Worker, "workers", "#4F83CC"),
        (AutoPlayPurchase.Merge, "merges", "#8E44AD"),
        (AutoPlayPurchase.Speed, "speed levels", "#2A9D8F"),
        (AutoPlayPurchase.Color, "colours", "#E76F51"),
    };

    /// <summary>Purchases of each kind made so far, over game time: the median over the seeds, as steps; the first cell carries the legend.</summary>
    static void PurchasesCell(Plot plot, LevelBalance level, bool legend)
    {
        float end = LevelBalance.Median(level.runs.Select(r => r.seconds));
        int steps = Math.Max(2, (int)MathF.Ceiling(end / 5f) + 1);
        var xs = Enumerable.Range(0, steps).Select(i => i * 5.0 / 60.0).ToArray();
        foreach (var (kind, name, colour) in Kinds)
        {
            var ys = xs.Select(x => (double)LevelBalance.Median(level.runs.Select(r => (float)r.purchases.Count(p => p.kind == kind && p.time <= x * 60.0)))).ToArray();
            var line = plot.Add.ScatterLine(xs, ys);
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.Color = Color.FromHex(colour);
            line.LineWidth = 2;
            if (legend) line.LegendText = name;
        }
        plot.Axes.Left.Label.Text = "bought so far";
        if (!legend) return;
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Legend.FontSize = 10;
    }

    /// <summary>One small plot per level in a grid, titled with the level's name, saved as one picture.</summary>
    static void SaveGrid(List<LevelBalance> levels, Action<Plot, LevelBalance, bool> draw, string path)
    {
        int columns = Math.Min(3, levels.Count);
        int rows = (levels.Count + columns - 1) / columns;
        const int cellW = 440, cellH = 300;
        var multiplot = new Multiplot();
        multiplot.AddPlots(levels.Count);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Grid(rows, columns);
        for (int i = 0; i < levels.Count; i++)
        {
            var plot = multiplot.GetPlot(i);
            Style(plot);
            draw(plot, levels[i], i == 0);
            plot.Title(levels[i].level);
            plot.Axes.Bottom.Label.Text = "game minutes";
            plot.Axes.Title.Label.FontSize = 15;
            plot.Axes.Left.Label.FontSize = 12;
            plot.Axes.Bottom.Label.FontSize = 12;
            plot.Font.Set(FONT_NAME);
        }
        multiplot.SavePng(path, columns * cellW, rows * cellH);
    }
}
