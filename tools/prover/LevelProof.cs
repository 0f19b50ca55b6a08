using Game.Battle.Levels.Proving;
namespace Prover;

/// <summary>The prover's findings on one level.</summary>
public sealed class LevelProof
{
    public int Level { get; init; }
    public string Name { get; init; } = "";
    public int Enemies { get; init; }
    public int Bullets { get; init; }
    public int Directions { get; init; }
    /// <summary>Deaths during the quiet settling before any shot; must be none.</summary>
    public List<string> SettleDeaths { get; } = new();
    /// <summary>Fastest loose body at the end of settling (m/s): a layout that still moves there is not at rest.</summary>
    public float SettleSpeed { get; set; }
    public int OneShotWins { get; set; }
    /// <summary>The first-shot drag directions that won on their own, in sweep order (degrees).</summary>
    public List<float> OneShotWinning { get; } = new();
    public float OneShotShare => Directions == 0 ? 0 : OneShotWins / (float)Directions;
    /// <summary>A winning sequence of drag directions (degrees), if one was found.</summary>
    public List<float>? Winning { get; set; }
    public float SlowestShot { get; set; }
    public int Trials { get; set; }
    public double SimulatedSeconds { get; set; }
    public double WallSeconds { get; set; }
    public int Unresolved { get; set; }
    public string? Error { get; set; }

    public bool SettlesQuietly => SettleDeaths.Count == 0;
    public bool Winnable => Error == null && SettlesQuietly && Winning != null && Winning.Count <= Bullets;
}
