using Game.Battle.Levels.Proving;
using DefaultNamespace;
using Engine;
using Game.Battle;
using Game.Battle.Levels;

namespace Prover;

/// <summary>
/// Proves one level: it must stand still for the settling time with nobody dying, and some sequence of
/// at most the level's bullets, fired through the aim input, must kill every enemy and leave the player
/// alive. Every direction of a full sweep is tried as the first shot (its share of wins is the level's
/// difficulty figure); when no single shot wins, the most promising shots are followed by further
/// sweeps, keeping a few best sequences at each step.
/// </summary>
public sealed class LevelProver
{
    public const float SettleSeconds = 10f;
    /// <summary>Quiet time before the first shot of each sweep trial; the layout rests from the start.</summary>
    public const float Lead = 0.5f;
    public const int Beam = 4;

    private readonly IShotRunner runner;

    public LevelProver(IShotRunner runner) => this.runner = runner;

    /// <summary>Fills in a described level's findings. It runs no engine itself, so several levels may be proved at once.</summary>
    public LevelProof Run(LevelProof proof)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        if (proof.Error != null) return proof;
        int level = proof.Level, directions = proof.Directions;

        var settle = runner.Settle(level, SettleSeconds);
        proof.SettleDeaths.AddRange(settle.Deaths);
        proof.SettleSpeed = settle.FastestSpeed;
        proof.SimulatedSeconds += SettleSeconds;

        var angles = SweptAngles(directions, proof.Window);
        var prefixes = new List<float[]> { Array.Empty<float>() };
        for (int shot = 1; shot <= proof.Bullets && proof.Winning == null; shot++)
        {
            var scored = new List<(float[] Seq, ShotOutcome Last)>();
            foreach (var prefix in prefixes)
            {
                var results = runner.Sweep(level, prefix, angles);
                foreach (var r in results)
                {
                    proof.Trials++;
                    proof.SimulatedSeconds += r.TotalSeconds;
                    proof.SlowestShot = MathF.Max(proof.SlowestShot, r.Last.SimulatedSeconds);
                    if (!r.Last.Resolved) proof.Unresolved++;
                    if (shot == 1 && r.Last.Won) { proof.OneShotWins++; proof.OneShotWinning.Add(r.Last.Degrees); }
                    scored.Add((prefix.Append(r.Last.Degrees).ToArray(), r.Last));
                }
            }
            var win = scored.FirstOrDefault(s => s.Last.Won);
            if (win.Seq != null) { proof.Winning = win.Seq.ToList(); break; }
            // Keep the sequences that got furthest: most enemies down with the player alive, then the
            // blast that came closest to an enemy still standing (digging, bank shots, loosened props).
            prefixes = scored.Where(s => s.Last.PlayerAlive && s.Last.Resolved)
                .OrderByDescending(s => s.Last.EnemiesDead)
                .ThenBy(s => s.Last.ClosestBlastToLivingEnemy)
                .Select(s => s.Seq)
                .Take(Beam)
                .ToList();
            if (prefixes.Count == 0) break;
        }
        proof.WallSeconds = started.Elapsed.TotalSeconds;
        return proof;
    }

    /// <summary>
    /// The level's name, enemy count and bullets (its allowance under its rules, or <paramref name="bullets"/>
    /// when given), read from its file.
    /// </summary>
    public static LevelProof Describe(int level, int directions, int? bullets = null, (float From, float To)? window = null)
    {
        _ = new HeadlessHost(Path.Combine(Path.GetTempPath(), "prover-describe"));
        var row = LevelTable.GetRowById(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (row == null) return new LevelProof { Level = level, Error = $"level {level} has no row in the level table" };
        var read = LevelFileReader.Load(row.levelInfo);
        if (read.Layout == null) return new LevelProof { Level = level, Error = string.Join("; ", read.Errors) };
        return new LevelProof
        {
            Level = level,
            Name = read.Layout.Name,
            Enemies = read.Layout.Enemies.Count,
            Bullets = bullets ?? TrialRules.For(level).Bullets,
            Rules = TrialRules.For(level).Name,
            Directions = SweptAngles(directions, window).Length,
            Window = window,
        };
    }

    /// <summary>
    /// The drag directions of a sweep: <paramref name="directions"/> evenly round the circle, or only those
    /// of them inside a window of degrees (for designing a level around the shots that matter).
    /// </summary>
    public static float[] SweptAngles(int directions, (float From, float To)? window)
    {
        var all = Enumerable.Range(0, directions).Select(i => i * 360f / directions);
        return (window is var (from, to) ? all.Where(a => a >= from && a <= to) : all).ToArray();
    }

    /// <summary>The levels of the table whose layout reads, in table order (a broken one is reported by its proof).</summary>
    public static List<int> AuthoredLevels()
    {
        _ = new HeadlessHost(Path.Combine(Path.GetTempPath(), "prover-describe"));
        var list = new List<int>();
        foreach (var row in LevelTable.Rows ?? new())
            if (int.TryParse(row.Id, out int n)) list.Add(n);
        return list;
    }
}
