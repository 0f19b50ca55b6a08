using System.Text.Json;

namespace Studio.Backend;

/// <summary>What the prover measured for one normal level: the share of drag directions whose one shot wins.</summary>
public sealed record LevelDifficulty(int Level, string Name, double OneShotShare);

/// <summary>
/// The prover's findings (its --json output: an array of one object a level) as the dashboard needs them: the
/// normal levels 1 to 40 with their one-shot winning share. Other fields are ignored; a file that is missing
/// or not of that form gives no levels and a problem the page shows, never a failed start.
/// </summary>
public static class Difficulty
{
    public static (List<LevelDifficulty> levels, string? problem) Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (new(), $"the prover's findings '{path}' could not be read ({e.GetType().Name})");
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return (new(), $"the prover's findings '{path}' are not a JSON array");
            var levels = new List<LevelDifficulty>();
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) continue;
                if (!item.TryGetProperty("Level", out var l) || !l.TryGetInt32(out int level) || level < 1 || level > 40) continue;
                if (!item.TryGetProperty("OneShotShare", out var s) || !s.TryGetDouble(out double share) || share < 0 || share > 1) continue;
                string name = item.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                levels.Add(new LevelDifficulty(level, name, share));
            }
            levels.Sort((a, b) => a.Level.CompareTo(b.Level));
            return (levels, levels.Count == 0 ? $"the prover's findings '{path}' hold no level 1 to 40" : null);
        }
        catch (JsonException e)
        {
            return (new(), $"the prover's findings '{path}' are not JSON (line {(e.LineNumber ?? 0) + 1})");
        }
    }
}
