namespace Studio.Backend;

/// <summary>One level's observed first attempts beside what the prover's share predicts for players.</summary>
public sealed record LevelComparison(int Level, string Name, double? ProverShare, double? Predicted, long FirstAttempts, long FirstWon, double? Observed, bool FarWorse);

/// <summary>
/// Sets players' first attempts beside the prover. The prover's figure is the share of drag directions that win
/// with one shot; a player aims and has the level's bullets, so players win far more often than that, but a
/// level few directions win should be harder in their hands too. The comparison takes players' aim to be worth
/// <c>k</c> random directions: predicted = 1 − (1 − share)^k, with one <c>k</c> for the whole game, the median
/// over levels of ln(1 − observed) / ln(1 − share) (the median, so a few levels that play badly do not move it).
/// A level is far worse than predicted when at least <see cref="MinAttempts"/> first attempts are known and
/// their win share is under <see cref="FarWorseRatio"/> of the prediction.
/// </summary>
public static class DifficultyComparison
{
    public const int MinAttempts = 20;
    public const double FarWorseRatio = 0.5;

    public static (List<LevelComparison> rows, double aim) Compare(IReadOnlyList<LevelDifficulty> prover, IReadOnlyList<LevelFigures> levels)
    {
        var byLevel = levels.ToDictionary(l => l.Level);
        var shares = prover.ToDictionary(p => p.Level);
        var fits = new List<double>();
        foreach (var p in prover)
        {
            if (!byLevel.TryGetValue(p.Level, out var f) || f.FirstAttempts < MinAttempts) continue;
            double observed = (double)f.FirstWon / f.FirstAttempts;
            if (p.OneShotShare <= 0 || p.OneShotShare >= 1 || observed <= 0 || observed >= 1) continue;
            fits.Add(Math.Log(1 - observed) / Math.Log(1 - p.OneShotShare));
        }
        double aim = fits.Count == 0 ? 1 : Median(fits);
        var rows = new List<LevelComparison>(40);
        for (int level = 1; level <= 40; level++)
        {
            shares.TryGetValue(level, out var p);
            byLevel.TryGetValue(level, out var f);
            double? predicted = p == null ? null : 1 - Math.Pow(1 - p.OneShotShare, aim);
            long attempts = f?.FirstAttempts ?? 0, won = f?.FirstWon ?? 0;
            double? observed = attempts == 0 ? null : (double)won / attempts;
            bool farWorse = attempts >= MinAttempts && predicted > 0 && observed < FarWorseRatio * predicted;
            rows.Add(new LevelComparison(level, p?.Name ?? "", p?.OneShotShare, predicted, attempts, won, observed, farWorse));
        }
        return (rows, aim);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
