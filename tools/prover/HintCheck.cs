using Engine;
using Game.Battle.Levels.Proving;
using Game.Hints;

namespace Prover;

/// <summary>
/// Plays every hint of a hint file on its level, from the level's start, exactly as the prover plays a
/// shot; a hint that no longer wins (the level or the physics changed since it was found) is named.
/// </summary>
public static class HintCheck
{
    /// <returns>0 when every hint wins, 1 when one does not or the file is wrong.</returns>
    public static int Run(string path, TextWriter output)
    {
        if (!File.Exists(path)) { output.WriteLine($"hints: '{path}' does not exist"); return 1; }
        var book = HintBook.Parse(File.ReadAllText(path), path);
        foreach (var line in book.Errors) output.WriteLine(line);
        if (book.Errors.Count > 0) return 1;
        if (book.Count == 0) { output.WriteLine($"hints: '{path}' holds no hint"); return 1; }
        int stale = 0;
        foreach (var hint in book.Entries)
        {
            var outcome = Play(hint);
            if (outcome is { Won: true })
                output.WriteLine(FormattableString.Invariant($"level {hint.level,4}: hint {string.Join(", ", hint.shots.Select(s => $"{s:0.#}°"))} wins"));
            else
            {
                stale++;
                output.WriteLine(outcome == null
                    ? $"level {hint.level,4}: STALE HINT: the level cannot be built"
                    : FormattableString.Invariant($"level {hint.level,4}: STALE HINT: {string.Join(", ", hint.shots.Select(s => $"{s:0.#}°"))} leaves {outcome.Enemies - outcome.EnemiesDead} of {outcome.Enemies} enemies, player {(outcome.PlayerAlive ? "alive" : "dead")}; run prover --hints again"));
            }
        }
        output.WriteLine($"{book.Count} hint(s), {stale} stale");
        return stale == 0 ? 0 : 1;
    }

    /// <summary>The last shot's outcome, or null when the level cannot be built.</summary>
    public static ShotOutcome? Play(HintEntry hint)
    {
        using var trial = Trial.Open(hint.level);
        if (trial == null) return null;
        trial.Wait(LevelProver.Lead);
        ShotOutcome? last = null;
        foreach (var shot in hint.shots)
        {
            last = trial.Shoot(shot);
            if (!last.PlayerAlive) break;
        }
        return last;
    }
}
