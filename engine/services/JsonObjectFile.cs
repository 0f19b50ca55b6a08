using System.Text.Json;

namespace Engine;

/// <summary>
/// A flat JSON object in one file, with its last good copy beside it ("name.bak"). A disk can hand back
/// anything: a file cut short, garbage, an empty file, an array, an object with a key twice. Any file that is
/// not one JSON object with unique keys is kept aside ("name.broken-&lt;time&gt;"), logged once, and the last good
/// copy is read instead. Every write goes through <see cref="AtomicFile"/> and first keeps the previous good
/// content as the copy, so one bad write or one damaged file never costs more than the latest change.
/// </summary>
public sealed class JsonObjectFile
{
    public const string BackupSuffix = ".bak";

    private readonly string what;
    private byte[]? lastGood;

    /// <param name="what">What the file holds, for the log ("Preferences").</param>
    public JsonObjectFile(string path, string what)
    {
        FilePath = path;
        this.what = what;
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + BackupSuffix;

    /// <summary>The entries of the file, else of its last good copy, else none. Never throws.</summary>
    public List<KeyValuePair<string, JsonElement>> Load()
    {
        AtomicFile.RemoveDeadTemporaries(FilePath);
        AtomicFile.RemoveDeadTemporaries(BackupPath);
        if (TryRead(FilePath, out var entries, out var problem)) return entries;
        if (problem != null) SetAside(FilePath, problem);
        if (TryRead(BackupPath, out entries, out var backupProblem))
        {
            Log.Warning($"{what}: the last good copy '{BackupPath}' is used{(problem == null ? $" ('{FilePath}' is missing)" : "")}");
            return entries;
        }
        if (backupProblem != null) SetAside(BackupPath, backupProblem);
        return new();
    }

    /// <summary>Writes the object's JSON atomically, keeping the previous good content as the copy first.</summary>
    public void Save(byte[] json)
    {
        if (lastGood != null && !lastGood.AsSpan().SequenceEqual(json)) AtomicFile.WriteAllBytes(BackupPath, lastGood);
        AtomicFile.WriteAllBytes(FilePath, json);
        lastGood = json;
    }

    /// <summary>Why the bytes are not one JSON object with unique keys, or null when they are.</summary>
    public static string? Problem(byte[] bytes, List<KeyValuePair<string, JsonElement>>? entries = null)
    {
        if (bytes.Length == 0) return "the file is empty";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"the top level is {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name)) return $"the key '{p.Name}' appears twice";
                entries?.Add(new(p.Name, p.Value.Clone()));
            }
            return null;
        }
        catch (JsonException e) { return e.Message; }
    }

    /// <summary>False with no problem when the file is not there; false with the reason when it cannot be used.</summary>
    private bool TryRead(string path, out List<KeyValuePair<string, JsonElement>> entries, out string? problem)
    {
        entries = new();
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a directory";
            return false;
        }
        if (!File.Exists(path)) return false;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        problem = Problem(bytes, entries);
        if (problem != null)
        {
            entries.Clear();
            return false;
        }
        lastGood = bytes;
        return true;
    }

    /// <summary>One line: what was wrong with the file and where it went.</summary>
    private void SetAside(string path, string problem)
    {
        string where;
        try { where = $"kept aside as '{AtomicFile.KeepAside(path)}'"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { where = $"it could not be kept aside: {e.Message}"; }
        Log.Error($"{what}: '{path}' could not be read ({problem}); {where}");
    }
}
