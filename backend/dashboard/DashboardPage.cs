/*
 * Builds the whole dashboard page as one string from figures already read. Render compares the
 * players' results with the prover's, then hands Section a chart, column heads and rows for each
 * block, in page order. Section writes table cells as they come, so text cells pass through Enc in
 * Render, while titles, heads and notes are encoded in Section. The small formatters at the end
 * use the invariant culture, so the output does not change with the server's locale.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Studio.Backend;

/// <summary>
/// The dashboard as one HTML page without script: a chart (inline SVG) and the table of its figures for each of
/// players and sessions a day, the level funnel 1 to 40, first attempts won beside the prover's prediction
/// (rows far worse than predicted marked "far-worse"), coins earned and spent a day by source, and ads requested,
/// shown and rewarded a day by network. Tables carry ids ("activity", "funnel", "difficulty", "coins", "ads") so
/// tools can read them, their sections the same with "s-" in front (links: /dashboard#s-difficulty). Every text that came from outside is HTML-encoded.
/// </summary>
public static class DashboardPage
{
    public static string Render(DashboardData data, IReadOnlyList<LevelDifficulty> prover, string? proverProblem, DateTimeOffset now)
    {
        // Compare keys both lists by level, so a level given twice in either one throws. It
        // returns a row for every level 1 to 40, even with no prover figures.
        var (rows, aim) = DifficultyComparison.Compare(prover, data.Levels);
        // A level nobody has played gets a row of zeros, so the funnel table keeps its 40 rows in
        // order.
        var funnel = Enumerable.Range(1, 40).Select(l => data.Levels.FirstOrDefault(f => f.Level == l) ?? new LevelFigures(l, 0, 0, 0, 0, 0)).ToList();
        var html = new StringBuilder(256 * 1024);
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Studio dashboard</title><style>")
            .Append("body{font-family:'DejaVu Sans',sans-serif;margin:24px;color:#222;background:#fafafa}h1{margin:0 0 4px}")
            .Append("section{background:#fff;border:1px solid #ddd;border-radius:8px;padding:12px 16px;margin:16px 0}")
            .Append("table{border-collapse:collapse;font-size:13px}td,th{border:1px solid #ddd;padding:2px 8px;text-align:right}")
            .Append("th{background:#f0f0f0}td.t{text-align:left}tr.far-worse td{background:#fde2e2;font-weight:bold}")
            .Append(".note{color:#666;font-size:13px}.scroll{max-height:300px;overflow:auto;display:inline-block;margin-top:8px}")
            .Append("</style></head><body>");
        html.Append("<h1>Studio dashboard</h1><p class=\"note\">")
            .Append(Num(data.Events)).Append(" events stored; ").Append(Num(data.Dropped)).Append(" dropped by installs offline; as of ")
            .Append(Enc(now.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture))).Append(".</p>");

        Section(html, "Players and sessions per day", DashboardCharts.Activity(data.Days), "activity",
            new[] { "day", "players", "sessions", "events" },
            data.Days.Select(d => (null as string, new[] { Day(d.Day), Num(d.Players), Num(d.Sessions), Num(d.Events) })));

        Section(html, "Level funnel 1-40", DashboardCharts.Funnel(funnel), "funnel",
            new[] { "level", "reached", "won", "quit here" },
            funnel.Select(f => ((string?)null, new[] { Num(f.Level), Num(f.Reached), Num(f.Won), Num(f.QuitAt) })),
            "Reached: players who started the level. Quit here: it is the furthest level they started, and they never won it.");

        // With a share of 0.1 and k = 3 the prediction is 1 - 0.9^3 = 0.271, shown as 27.1%. When
        // no level can be fitted, k is 1 and the prediction equals the share itself. Invariant
        // formatting keeps the decimal point in k.
        string aimNote = FormattableString.Invariant(
            $"The prover's figure is the share of drag directions whose one shot wins. Predicted = 1 - (1 - share)^k with players' aim worth k = {aim:0.0} random directions (the median fit over levels with at least {DifficultyComparison.MinAttempts} first attempts). Far worse: observed under {DifficultyComparison.FarWorseRatio:0%} of predicted.");
        // The problem text may carry a file path; it stays plain here because Section encodes the
        // whole note, and encoding it twice would show the entities.
        if (proverProblem != null) aimNote = "No prover figures: " + proverProblem + ". " + aimNote;
        Section(html, "First attempts won beside the prover's prediction", DashboardCharts.Comparison(rows), "difficulty",
            new[] { "level", "name", "prover one-shot share", "predicted", "first attempts", "won", "observed", "verdict" },
            rows.Select(r => (r.FarWorse ? "far-worse" : null, new[]
            {
                Num(r.Level), Enc(r.Name), Pct(r.ProverShare), Pct(r.Predicted), Num(r.FirstAttempts), Num(r.FirstWon), Pct(r.Observed),
                Verdict(r),
            })), aimNote);

        Section(html, "Coins earned and spent per day", DashboardCharts.Coins(data.Coins), "coins",
            new[] { "day", "direction", "source", "coins", "transactions" },
            data.Coins.Select(c => ((string?)null, new[] { Day(c.Day), Enc(c.Direction), Enc(c.Source), Num(c.Amount), Num(c.Transactions) })));

        Section(html, "Ads per day and network", DashboardCharts.Ads(data.Ads), "ads",
            new[] { "day", "network", "type", "requested", "shown", "rewarded" },
            data.Ads.Select(a => ((string?)null, new[] { Day(a.Day), Enc(a.Network), Enc(a.AdType), Num(a.Requested), Num(a.Shown), Num(a.Rewarded) })),
            "Requests are counted by type (network \"-\"); shown and rewarded by the network that served them.");
        html.Append("</body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Writes one block: heading, note, chart, table. The svg, id, rowClass and cells go in
    /// unencoded, so callers must pass fixed words or text already made fit for HTML. A row may not
    /// have more cells than head has entries, since head[i] decides the alignment of cell i.
    /// </summary>
    private static void Section(StringBuilder html, string title, string svg, string id, string[] head,
        IEnumerable<(string? rowClass, string[] cells)> rows, string? note = null)
    {
        html.Append("<section id=\"s-").Append(id).Append("\"><h2>").Append(Enc(title)).Append("</h2>");
        if (note != null) html.Append("<p class=\"note\">").Append(Enc(note)).Append("</p>");
        // Anything ahead of the svg element, such as an XML declaration, has no place inside an
        // HTML body and is cut off; if no such element is found the text goes in whole.
        int start = svg.IndexOf("<svg", StringComparison.Ordinal);
        html.Append("<div class=\"chart\">").Append(start >= 0 ? svg[start..] : svg).Append("</div>");
        html.Append("<div class=\"scroll\"><table id=\"").Append(id).Append("\"><thead><tr>");
        foreach (var h in head) html.Append("<th>").Append(Enc(h)).Append("</th>");
        html.Append("</tr></thead><tbody>");
        foreach (var (rowClass, cells) in rows)
        {
            html.Append(rowClass == null ? "<tr>" : $"<tr class=\"{rowClass}\">");
            for (int i = 0; i < cells.Length; i++)
                html.Append(i > 0 && IsText(head[i]) ? "<td class=\"t\">" : "<td>").Append(cells[i]).Append("</td>");
            html.Append("</tr>");
        }
        html.Append("</tbody></table></div></section>");
    }

    /// <summary>
    /// The order of the tests matters. A far worse row has enough attempts and a prediction above
    /// 0, so it comes first; a share of 0 is named before the attempts are looked at. With 30
    /// attempts and a prediction of 0.6, an observed 0.25 is far worse (under 0.3), while 0.35
    /// reads "as predicted", as does any result above the prediction.
    /// </summary>
    private static string Verdict(LevelComparison r) =>
        r.FarWorse ? "far worse than predicted"
        : r.ProverShare == null ? "no prover figure"
        : r.ProverShare == 0 ? "no single shot wins it"
        : r.FirstAttempts < DifficultyComparison.MinAttempts ? "too few attempts"
        : "as predicted";

    /// <summary>
    /// Matches the column heads by their exact words, so a renamed or new text column must be
    /// changed here too, or its cells align right like numbers.
    /// </summary>
    private static bool IsText(string head) => head is "name" or "direction" or "source" or "network" or "type" or "verdict";
    private static string Enc(string s) => WebUtility.HtmlEncode(s);
    /// <summary>
    /// Digits without group separators, 1234567 and not 1,234,567, so tools reading the tables can
    /// parse them.
    /// </summary>
    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);
    private static string Day(long day) => DashboardCharts.DayDate(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    /// <summary>
    /// Takes a fraction: 0.1234 becomes "12.3%". Null gives "-", which keeps an unknown share apart
    /// from a real "0.0%".
    /// </summary>
    private static string Pct(double? v) => v == null ? "-" : (100 * v.Value).ToString("0.0", CultureInfo.InvariantCulture) + "%";
}
