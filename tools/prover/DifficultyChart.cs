using System.Globalization;
using ScottPlot;

namespace Prover;

/// <summary>
/// The difficulty curve as a picture: one bar a level for its one-shot win share, 1 to 40 in order, then
/// the challenges; beside each of layouts 10 to 40 a thinner bar for the same layout at one bullet (the
/// bullets it gets from level 61 on). A dashed line marks the median of the teaching levels 1 to 10,
/// which no later level should rise above.
/// </summary>
public static class DifficultyChart
{
    public const int Width = 1600, Height = 700;
    /// <summary>Chart x of challenge 1001: after level 40 with a gap of one bar.</summary>
    public const int ChallengeStart = 42;

    private static readonly Color Teaching = Color.FromHex("#4C9BE0");
    private static readonly Color Normal = Color.FromHex("#E0893A");
    private static readonly Color OneBullet = Color.FromHex("#7A3E12");
    private static readonly Color Challenge = Color.FromHex("#8E44AD");
    private static readonly Color Failed = Color.FromHex("#D62828");

    public static void Save(IReadOnlyList<LevelProof> proofs, string path)
    {
        var plot = Build(proofs);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        plot.SavePng(path, Width, Height);
    }

    public static Plot Build(IReadOnlyList<LevelProof> proofs)
    {
        UseBundledFont();
        var plot = new Plot();
        var bars = new List<Bar>();
        var ticks = new List<(double X, string Label)>();
        foreach (var p in proofs.Where(p => p.Error == null).OrderBy(p => p.Level))
        {
            double x = X(p.Level);
            double share = 100.0 * p.OneShotShare;
            var fill = !p.Passes ? Failed : p.Rules == "challenge" ? Challenge : p.Level <= 10 ? Teaching : Normal;
            if (p.NeedsOneBullet)
            {
                bars.Add(new Bar { Position = x - 0.2, Value = share, FillColor = fill, Size = 0.4, LineWidth = 0 });
                bars.Add(new Bar { Position = x + 0.2, Value = p.OneBulletWinnable ? share : 0, FillColor = p.OneBulletWinnable ? OneBullet : Failed, Size = 0.4, LineWidth = 0 });
            }
            else bars.Add(new Bar { Position = x, Value = share, FillColor = fill, Size = 0.8, LineWidth = 0 });
            if (p.Level >= 1001 || p.Level % 5 == 0 || p.Level == 1)
                ticks.Add((x, p.Level >= 1001 ? "C" + (p.Level - 1000).ToString(CultureInfo.InvariantCulture) : p.Level.ToString(CultureInfo.InvariantCulture)));
        }
        plot.Add.Bars(bars);

        var teaching = proofs.Where(p => p.Error == null && p.Level <= 10).Select(p => 100.0 * p.OneShotShare).OrderBy(v => v).ToList();
        if (teaching.Count > 0)
        {
            double median = teaching.Count % 2 == 1 ? teaching[teaching.Count / 2] : (teaching[teaching.Count / 2 - 1] + teaching[teaching.Count / 2]) / 2;
            var line = plot.Add.HorizontalLine(median);
            line.LinePattern = LinePattern.Dashed;
            line.Color = Teaching;
            line.LineWidth = 1.5f;
        }

        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.Select(t => t.X).ToArray(), ticks.Select(t => t.Label).ToArray());
        plot.Axes.Margins(bottom: 0);
        plot.Title("Difficulty per level: share of the 360 drag directions that win with one shot");
        plot.XLabel("level (C1 to C10: challenges 1001 to 1010)");
        plot.YLabel("one-shot win share (%)");
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "levels 1-10 (teaching)", FillColor = Teaching });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "levels 11-40 at their 3 bullets", FillColor = Normal });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "layouts 10-40 at 1 bullet", FillColor = OneBullet });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "challenges (1 bullet, 7 s waits)", FillColor = Challenge });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "not winnable", FillColor = Failed });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "median of 1-10", LineColor = Teaching, LinePattern = LinePattern.Dashed, LineWidth = 1.5f });
        plot.Legend.Alignment = Alignment.UpperRight;
        plot.ShowLegend();
        return plot;
    }

    /// <summary>Chart x of a level: its number, challenges after a gap.</summary>
    public static double X(int level) => level >= 1001 ? ChallengeStart + level - 1001 : level;

    private static bool fontReady;

    /// <summary>The font shipped in content/fonts, so the chart needs no fonts installed on the machine.</summary>
    private static void UseBundledFont()
    {
        if (fontReady) return;
        string file = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");
        if (File.Exists(file)) Fonts.AddFontFile("DejaVu Sans", file);
        Fonts.Default = File.Exists(file) ? "DejaVu Sans" : Fonts.Default;
        fontReady = true;
    }
}
