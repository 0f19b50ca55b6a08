using Game.Battle.Levels.Proving;
namespace Prover;

/// <summary>The prover's findings on one level.</summary>
public sealed class LevelProof
{
    public int Level { get; init; }
    public string Name { get; init; } = "";
    public int Enemies { get; init; }
    public int Bullets { get; init; }
    /// <summary>"normal" or "challenge": which waits and gun the trials used.</summary>
    public string Rules { get; init; } = "normal";
    /// <summary>
    /// Layouts 10 to 40 come back after level 40 with fewer bullets, down to one from level 61, so they
    /// must also be won by one shot. The first sweep is that proof: every direction as a lone shot, judged
    /// by the same waits, so a one-shot win there is a win at one bullet.
    /// </summary>
    public bool NeedsOneBullet => Level is >= 10 and <= 40 && Bullets > 1;
    /// <summary>Drag directions swept per shot.</summary>
    public int Directions { get; init; }
    /// <summary>When set, only the directions within these degrees were swept.</summary>
    public (float From, float To)? Window { get; init; }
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
    public bool OneBulletWinnable => Error == null && SettlesQuietly && OneShotWins > 0;
    /// <summary>Everything asked of the level holds: winnable at its bullets, and at one where that is asked.</summary>
    public bool Passes => Winnable && (!NeedsOneBullet || OneBulletWinnable);
}
