/*
 * Turns lists of already counted figures into SVG strings of one fixed size. A chart method opens
 * a fresh plot with New, which sees to the font first, adds series through Line or Bars, and ends
 * in Svg, the day charts by way of Dates. Plots are local to a call; the state shared between
 * calls is the font setting, made once under a lock. An empty list still gives a chart, only
 * without series.
 */
using ScottPlot;

namespace Studio.Backend;

/// <summary>
/// The dashboard's charts as SVG text (ScottPlot), one function a chart, each given the figures of the table
/// under it. Texts are drawn in the bundled DejaVu Sans when it ships beside the backend. Days are UTC days
/// since 1970-01-01, drawn as dates.
/// </summary>
public static class DashboardCharts
{
    public const int Width = 1180, Height = 300;

    private static readonly Color Blue = Color.FromHex("#4C9BE0");
    private static readonly Color Green = Color.FromHex("#3AA55D");
    private static readonly Color Orange = Color.FromHex("#E0893A");
    private static readonly Color Red = Color.FromHex("#D62828");
    private static readonly Color Grey = Color.FromHex("#8A8F98");
    /// <summary>
    /// Guards fontReady and the process-wide ScottPlot default font, so charts drawn at the same
    /// moment do not both register the file.
    /// </summary>
    private static readonly object fontGate = new();
    private static bool fontReady;

    /// <summary>
    /// Points are joined in the order of the list, which is not sorted here, so days must come in
    /// ascending; a day left out is bridged by a straight line, not drawn as zero.
    /// </summary>
    public static string Activity(IReadOnlyList<DayActivity> days)
    {
        var plot = New("day", "count");
        var x = days.Select(d => Date(d.Day)).ToArray();
        Line(plot, x, days.Select(d => (double)d.Players).ToArray(), Blue, "players");
        Line(plot, x, days.Select(d => (double)d.Sessions).ToArray(), Orange, "sessions");
        return Dates(plot);
    }

    public static string Funnel(IReadOnlyList<LevelFigures> levels)
    {
        var plot = New("level", "players");
        var shown = levels.Where(l => l.Level is >= 1 and <= 40).ToList();
        // Three bars of width 0.27 share one level: for level 5 they are centred at 4.73, 5 and
        // 5.27, filling 0.81 of the step and leaving a gap before level 6.
        Bars(plot, shown.Select(l => (double)l.Level).ToArray(), shown.Select(l => (double)l.Reached).ToArray(), -0.27, 0.27, Blue, "reached");
        Bars(plot, shown.Select(l => (double)l.Level).ToArray(), shown.Select(l => (double)l.Won).ToArray(), 0, 0.27, Green, "won");
        Bars(plot, shown.Select(l => (double)l.Level).ToArray(), shown.Select(l => (double)l.QuitAt).ToArray(), 0.27, 0.27, Red, "quit here");
        return Svg(plot, xRange: (0, 41));
    }

    public static string Comparison(IReadOnlyList<LevelComparison> rows)
    {
        var plot = New("level", "first attempts won (%)");
        var observed = rows.Where(r => r.Observed != null).ToList();
        var predicted = rows.Where(r => r.Predicted != null).ToList();
        Bars(plot, predicted.Select(r => (double)r.Level).ToArray(), predicted.Select(r => 100 * r.Predicted!.Value).ToArray(), -0.2, 0.4, Grey, "predicted from the prover");
        // Built here and not through Bars because the colour is chosen bar by bar. At level 7 the
        // prediction is centred at 6.8 and the observation at 7.2, so the two 0.4 wide bars touch
        // at 7.
        var bars = observed.Select(r => new Bar
        {
            Position = r.Level + 0.2, Value = 100 * r.Observed!.Value, Size = 0.4, LineWidth = 0, FillColor = r.FarWorse ? Red : Blue,
        }).ToList();
        if (bars.Count > 0) plot.Add.Bars(bars).LegendText = "observed (red: far worse than predicted)";
        return Svg(plot, xRange: (0, 41), yMax: 100);
    }

    public static string Coins(IReadOnlyList<CoinFlow> coins)
    {
        var plot = New("day", "coins");
        // A day can have several rows, one a source, so the days are made distinct and sorted to
        // give one point each, running left to right.
        var days = coins.Select(c => c.Day).Distinct().OrderBy(d => d).ToList();
        var x = days.Select(Date).ToArray();
        // A day that has only spending gets 0 earned instead of a gap, since the sum over no rows
        // is 0.
        Line(plot, x, days.Select(d => (double)coins.Where(c => c.Day == d && c.Direction == "earned").Sum(c => c.Amount)).ToArray(), Green, "earned");
        Line(plot, x, days.Select(d => (double)coins.Where(c => c.Day == d && c.Direction == "spent").Sum(c => c.Amount)).ToArray(), Red, "spent");
        return Dates(plot);
    }

    public static string Ads(IReadOnlyList<AdFigures> ads)
    {
        var plot = New("day", "ads");
        var days = ads.Select(a => a.Day).Distinct().OrderBy(d => d).ToList();
        var x = days.Select(Date).ToArray();
        Line(plot, x, days.Select(d => (double)ads.Where(a => a.Day == d).Sum(a => a.Requested)).ToArray(), Grey, "requested");
        Line(plot, x, days.Select(d => (double)ads.Where(a => a.Day == d).Sum(a => a.Shown)).ToArray(), Blue, "shown");
        Line(plot, x, days.Select(d => (double)ads.Where(a => a.Day == d).Sum(a => a.Rewarded)).ToArray(), Green, "rewarded");
        return Dates(plot);
    }

    /// <summary>
    /// Day 0 is 1970-01-01 and day 31 is 1970-02-01. The page's tables use it too, so a chart and
    /// its table agree on dates.
    /// </summary>
    public static DateTime DayDate(long day) => DateTime.UnixEpoch.AddDays(day);

    // ---- helpers ----

    private static double Date(long day) => DayDate(day).ToOADate();

    private static Plot New(string x, string y)
    {
        UseBundledFont();
        var plot = new Plot();
        plot.XLabel(x);
        plot.YLabel(y);
        return plot;
    }

    private static void Line(Plot plot, double[] x, double[] y, Color color, string label)
    {
        if (x.Length == 0) return;
        var s = plot.Add.Scatter(x, y);
        s.Color = color;
        s.LineWidth = 2;
        // Up to 40 points get a marker, so that even a single day, which has no line to draw, can
        // be seen; longer series show the line alone.
        s.MarkerSize = x.Length > 40 ? 0 : 5;
        s.LegendText = label;
    }

    private static void Bars(Plot plot, double[] x, double[] y, double offset, double size, Color color, string label)
    {
        if (x.Length == 0) return;
        // x and y run in parallel: y[i] is the height of the bar at x[i] + offset.
        var bars = x.Select((v, i) => new Bar { Position = v + offset, Value = y[i], Size = size, LineWidth = 0, FillColor = color }).ToList();
        plot.Add.Bars(bars).LegendText = label;
    }

    private static string Dates(Plot plot)
    {
        plot.Axes.DateTimeTicksBottom();
        return Svg(plot);
    }

    /// <summary>The legend beside the data (never over a bar), the bars standing on the axis, fixed ranges last.</summary>
    private static string Svg(Plot plot, (double min, double max)? xRange = null, double? yMax = null)
    {
        plot.ShowLegend(Edge.Right);
        plot.Axes.Margins(bottom: 0);
        if (xRange is { } x) plot.Axes.SetLimitsX(x.min, x.max);
        if (yMax is { } y) plot.Axes.SetLimitsY(0, y);
        return plot.GetSvgXml(Width, Height);
    }

    private static void UseBundledFont()
    {
        lock (fontGate)
        {
            // The first chart settles the font for the life of the process: a missing file also
            // counts as done, and is not looked for again.
            if (fontReady) return;
            string file = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");
            if (File.Exists(file))
            {
                Fonts.AddFontFile("DejaVu Sans", file);
                Fonts.Default = "DejaVu Sans";
            }
            fontReady = true;
        }
    }
}
