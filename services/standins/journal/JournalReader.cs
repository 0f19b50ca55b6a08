using System.Text.Json;

namespace Korvo.StandIns;

/// <summary>One line read back from a journal file.</summary>
public sealed record JournalEntry(string Service, string File, int Line, string Run, long Sequence, double Time, string Kind, string Name,
    IReadOnlyList<(string Name, string Kind, JsonElement Value)> Parameters, bool BeforeCollection);

/// <summary>
/// Reads journal files back, oldest rotated file first. A line that is not a whole record (a truncated last
/// line after a crash) is reported with its file and line number and reading goes on.
/// </summary>
public static class JournalReader
{
    /// <summary>The services that have a journal in <paramref name="folder"/>, sorted.</summary>
    public static IReadOnlyList<string> Services(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.GetFiles(folder, "*" + StandInJournal.Extension)
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Select(n => { int dot = n.LastIndexOf('.'); return dot > 0 && int.TryParse(n[(dot + 1)..], out _) ? n[..dot] : n; })
            .Distinct().Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The files of one service in writing order: name.N.jsonl (oldest) … name.1.jsonl, name.jsonl.</summary>
    public static IReadOnlyList<string> FilesOf(string folder, string service)
    {
        var rotated = new List<(int N, string Path)>();
        if (Directory.Exists(folder))
            foreach (var f in Directory.GetFiles(folder, service + ".*" + StandInJournal.Extension))
            {
                string middle = Path.GetFileName(f)[(service.Length + 1)..^StandInJournal.Extension.Length];
                if (int.TryParse(middle, out int n)) rotated.Add((n, f));
            }
        var files = rotated.OrderByDescending(r => r.N).Select(r => r.Path).ToList();
        string current = StandInJournal.FileOf(folder, service);
        if (File.Exists(current)) files.Add(current);
        return files;
    }

    /// <summary>Every record of one service; problems go to <paramref name="errors"/>.</summary>
    public static List<JournalEntry> Read(string folder, string service, List<string>? errors = null)
    {
        var entries = new List<JournalEntry>();
        foreach (var file in FilesOf(folder, service))
        {
            string[] lines;
            try { lines = File.ReadAllLines(file); }
            catch (IOException e) { errors?.Add($"{file}: could not be read ({e.Message})"); continue; }
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].Length == 0) continue;
                var entry = Parse(service, file, i + 1, lines[i], out var error);
                if (entry != null) entries.Add(entry);
                else errors?.Add($"{file} line {i + 1}: {error}");
            }
        }
        return entries;
    }

    private static JournalEntry? Parse(string service, string file, int line, string text, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            var ps = new List<(string, string, JsonElement)>();
            foreach (var p in r.GetProperty("params").EnumerateArray())
                ps.Add((p.GetProperty("name").GetString()!, p.GetProperty("kind").GetString()!, p.GetProperty("value").Clone()));
            return new JournalEntry(service, file, line, r.GetProperty("run").GetString()!, r.GetProperty("seq").GetInt64(), r.GetProperty("time").GetDouble(),
                r.GetProperty("kind").GetString()!, r.GetProperty("name").GetString()!, ps,
                r.TryGetProperty("before_collection", out var bc) && bc.GetBoolean());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            error = "not a whole record (" + (e is JsonException ? "broken JSON" : e.Message) + ")";
            return null;
        }
    }
}
