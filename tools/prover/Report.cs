/*
 * Formats finished proofs as a text table and computes the totals from the same list, without
 * running any trial. Each proof gives one row, with extra lines below it for deaths, winning
 * directions or unresolved shots. Numbers are formatted with the invariant culture, so they look
 * the same on every machine.
 */
using Game.Battle.Levels.Proving;
using System.Globalization;

namespace Prover;

/// <summary>The prover's table: one line a level, then the totals.</summary>
public static class Report
{
    public static void Print(TextWriter o, IReadOnlyList<LevelProof> proofs, double wallSeconds, int jobs)
    {
        var c = CultureInfo.InvariantCulture;
        o.WriteLine("level  name                      enemies bullets  settle  winnable  1 bullet  shots  one-shot wins        slowest shot  trials");
        foreach (var p in proofs)
        {
            // A failed proof has no figures to show, but it still counts in the totals below.
            if (p.Error != null) { o.WriteLine($"{p.Level,5}  ERROR: {p.Error}"); continue; }
            // Deaths outrank movement: the speed is looked at only when nobody died while
            // settling.
            string settle = p.SettlesQuietly ? (p.SettleSpeed > 0.2f ? "moving" : "quiet") : "DEATHS";
            string win = p.Winnable ? "yes" : "NO";
            // A dash means that the one-bullet proof was not asked for, as opposed to NO, where it
            // failed.
            string one = !p.NeedsOneBullet ? "-" : p.OneBulletWinnable ? "yes" : "NO";
            string shots = p.Winning == null ? "-" : p.Winning.Count.ToString(c);
            string share = string.Format(c, "{0,3}/{1} ({2,5:0.0}%)", p.OneShotWins, p.Directions, 100 * p.OneShotShare);
            // The column widths match the heading text above, so change both together.
            o.WriteLine(string.Format(c, "{0,5}  {1,-25} {2,7} {3,7}  {4,-6}  {5,-8}  {6,-8}  {7,5}  {8,-19} {9,9:0.0} s  {10,6}",
                p.Level, Trim(p.Name, 25), p.Enemies, p.Bullets, settle, win, one, shots, share, p.SlowestShot, p.Trials));
            if (!p.SettlesQuietly) o.WriteLine($"       died while settling: {string.Join(", ", p.SettleDeaths)}");
            if (p.Winning != null) o.WriteLine("       winning drag directions: " + string.Join(", ", p.Winning.Select(a => a.ToString("0.#", c) + "°")));
            if (p.Unresolved > 0) o.WriteLine($"       {p.Unresolved} shot(s) never came to rest within {Trial.ShotLimit} s");
        }
        // For example, 800 s simulated in 50 s on 4 workers shows as 16x overall and 4x a worker.
        double sim = proofs.Sum(p => p.SimulatedSeconds);
        int bad = proofs.Count(p => !p.Winnable), oneBad = proofs.Count(p => p.NeedsOneBullet && !p.OneBulletWinnable);
        o.WriteLine(string.Format(c, "{0} level(s), {1} not winnable, {2} of {3} not winnable with one bullet; {4:0} s simulated in {5:0.0} s on {6} worker(s) ({7:0}x real time overall, {8:0}x a worker)",
            proofs.Count, bad, oneBad, proofs.Count(p => p.NeedsOneBullet), sim, wallSeconds, jobs,
            wallSeconds > 0 ? sim / wallSeconds : 0, wallSeconds > 0 ? sim / wallSeconds / jobs : 0));
    }

    /// <summary>
    /// A name of 30 characters cut to 25 keeps its first 24 plus the ellipsis.
    /// </summary>
    private static string Trim(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";
}
