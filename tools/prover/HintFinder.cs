using Game.Hints;

namespace Prover;

/// <summary>
/// Chooses a level's hint from its proof. Where one shot can win, the hint is the direction easiest to hit:
/// the middle of the widest run of neighbouring winning directions of the sweep (runs wrap around the
/// circle), always a direction the sweep itself played and won. Otherwise it is the winning sequence found.
/// </summary>
public static class HintFinder
{
    public static HintEntry? From(LevelProof proof)
    {
        // A sweep of part of the circle (--window) says nothing of the runs beyond it.
        if (!proof.Winnable || proof.Window != null) return null;
        int n = proof.Directions;
        if (proof.OneShotWinning.Count == 0 || n <= 0)
            return new HintEntry { level = proof.Level, shots = proof.Winning!.ToArray(), width = 0 };
        float step = 360f / n;
        var won = new bool[n];
        foreach (var d in proof.OneShotWinning) won[(int)MathF.Round(d / step) % n] = true;
        var (start, length) = WinningRun.Widest(won);
        int middle = (start + (length - 1) / 2) % n;
        return new HintEntry { level = proof.Level, shots = new[] { middle * step }, width = length * step };
    }

    /// <summary>Writes the hints of these proofs into the file, keeping the hints it has for levels not proved now.</summary>
    public static int Write(string path, IEnumerable<LevelProof> proofs)
    {
        var file = new HintFile();
        var fresh = proofs.Select(From).Where(h => h != null).Select(h => h!).ToList();
        if (File.Exists(path))
        {
            var old = HintBook.Parse(File.ReadAllText(path), path);
            file.levels.AddRange(old.Entries.Where(e => fresh.All(f => f.level != e.level)));
        }
        file.levels.AddRange(fresh);
        file.levels.Sort((a, b) => a.level.CompareTo(b.level));
        var options = new System.Text.Json.JsonSerializerOptions { WriteIndented = true, IncludeFields = true };
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(file, options) + "\n");
        return fresh.Count;
    }
}
