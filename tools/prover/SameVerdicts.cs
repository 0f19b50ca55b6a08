/*
 * Checks that two sets of saved proofs reach the same conclusions. Run loads both files through
 * Read, keyed by level, walks the union of their levels in ascending order, and counts and prints
 * the differences, from which the exit code follows.
 */
using System.Globalization;
using System.Text.Json;

namespace Prover;

/// <summary>
/// Compares two findings files of the same levels (one judged at rest, one after the full waits): every
/// level must have the same one-shot winning drag directions, the same winning sequence and the same pass.
/// Exit codes: 0 when they agree, 1 naming each difference, 2 when a file cannot be read.
/// </summary>
public static class SameVerdicts
{
    /// <summary>
    /// Filled by name from the JSON that ProveCommand writes from LevelProof; the file's other
    /// properties are ignored.
    /// </summary>
    private sealed record Finding(int Level, List<float> OneShotWinning, List<float>? Winning, bool Passes, int Directions);

    public static int Run(string a, string b, TextWriter output)
    {
        Dictionary<int, Finding> left, right;
        try { left = Read(a); right = Read(b); }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidDataException)
        {
            output.WriteLine("same-verdicts: " + e.Message);
            return 2;
        }
        int differences = 0, directions = 0;
        foreach (int level in left.Keys.Union(right.Keys).Order())
        {
            if (!left.TryGetValue(level, out var l) || !right.TryGetValue(level, out var r))
            {
                output.WriteLine($"level {level}: only in {(left.ContainsKey(level) ? a : b)}");
                differences++;
                continue;
            }
            directions += l.Directions;
            // Compared as sets of exact floats, so order does not count. Wins at 10, 11, 12
            // against 11, 12, 13 leave 10 and 13, reported as one difference; the winning sequence
            // moving from [10] to [11] then adds a second.
            var onlyLeft = l.OneShotWinning.Except(r.OneShotWinning).ToList();
            var onlyRight = r.OneShotWinning.Except(l.OneShotWinning).ToList();
            if (onlyLeft.Count > 0 || onlyRight.Count > 0)
            {
                output.WriteLine($"level {level}: one-shot wins only in {a}: {Degrees(onlyLeft)}; only in {b}: {Degrees(onlyRight)}");
                differences++;
            }
            if (!SameSequence(l.Winning, r.Winning) || l.Passes != r.Passes)
            {
                output.WriteLine($"level {level}: winning sequence {Degrees(l.Winning)} (passes {l.Passes}) against {Degrees(r.Winning)} (passes {r.Passes})");
                differences++;
            }
        }
        output.WriteLine(differences == 0
            ? $"same verdicts: {left.Count} level(s), {directions} first-shot direction(s)"
            : $"{differences} difference(s) between {a} and {b}");
        return differences == 0 ? 0 : 1;
    }

    private static Dictionary<int, Finding> Read(string path)
    {
        // A file holding just null ends as exit code 2. A level may occur once per file, since
        // ToDictionary throws on a repeated key.
        var list = JsonSerializer.Deserialize<List<Finding>>(File.ReadAllText(path)) ?? throw new InvalidDataException($"{path}: no findings");
        return list.ToDictionary(f => f.Level);
    }

    /// <summary>
    /// Order matters here, and no sequence (null) equals only another null.
    /// </summary>
    private static bool SameSequence(List<float>? x, List<float>? y) => x == null ? y == null : y != null && x.SequenceEqual(y);

    /// <summary>
    /// Rounded for display only: 0.36 prints as 0.4, while the comparisons use the full value.
    /// </summary>
    private static string Degrees(IEnumerable<float>? list) =>
        list == null ? "none" : "[" + string.Join(" ", list.Select(d => d.ToString("0.#", CultureInfo.InvariantCulture))) + "]";
}
