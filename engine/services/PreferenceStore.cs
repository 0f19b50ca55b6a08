using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Stored preferences: int, float and string values by key, kept in "prefs.json" in the data
/// folder (a <see cref="JsonObjectFile"/>: written atomically, the previous good file kept as
/// "prefs.json.bak", a damaged file kept aside and the last good copy read instead). Changes are
/// written at the end of the frame they were made in, on <see cref="Save"/> and at quit. An entry
/// that is not a number, text or boolean is dropped and logged, the others kept; a read of the
/// wrong type (text where a number is asked for, a number beyond an int) gives the fallback and is
/// logged once per key.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private readonly object gate = new();
    private readonly Dictionary<string, JsonValue> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> misreadLogged = new(StringComparer.Ordinal);
    private readonly JsonObjectFile file;
    private bool dirty;

    public PreferenceStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        file = new JsonObjectFile(FilePath, "Preferences");
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return fallback;
            if (v.TryGetValue<int>(out var i)) return i;
            if (v.TryGetValue<double>(out var d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            return Misread(key, v, "a whole number", fallback);
        }
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return fallback;
            if (v.TryGetValue<double>(out var d) && float.IsFinite((float)d)) return (float)d;
            return Misread(key, v, "a number", fallback);
        }
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return fallback;
            return v.TryGetValue<string>(out var s) ? s : Misread(key, v, "text", fallback);
        }
    }

    /// <summary>The stored value as its JSON text, whatever its type, or null (for keeping a value aside before replacing it).</summary>
    public string? GetRawJson(string key)
    {
        lock (gate) return values.TryGetValue(key, out var v) ? v.ToJsonString() : null;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public void DeleteKey(string key) { lock (gate) { if (values.Remove(key)) dirty = true; } }
    public void DeleteAll() { lock (gate) { values.Clear(); dirty = true; } }

    public void FlushIfDirty() { if (dirty) Save(); }

    /// <summary>Writes the file now (atomically).</summary>
    public void Save()
    {
        string json;
        lock (gate)
        {
            var obj = new JsonObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v.DeepClone();
            json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            dirty = false;
        }
        try { lock (file) file.Save(System.Text.Encoding.UTF8.GetBytes(json)); }
        catch (Exception e) { Log.Error($"Preferences could not be written to '{FilePath}': {e.Message}"); lock (gate) dirty = true; }
    }

    private void Set(string key, JsonValue value)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        lock (gate) { values[key] = value; dirty = true; }
    }

    private T Misread<T>(string key, JsonValue value, string expected, T fallback)
    {
        if (misreadLogged.Add(key))
            Log.Error($"Preference '{key}' holds {value.ToJsonString()}, not {expected}; {fallback} is used instead");
        return fallback;
    }

    private void Load()
    {
        var dropped = new List<string>();
        foreach (var (k, v) in file.Load())
        {
            if (v.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
                values[k] = JsonValue.Create(v)!;
            else dropped.Add($"'{k}' ({v.ValueKind.ToString().ToLowerInvariant()})");
        }
        if (dropped.Count > 0)
            Log.Error($"Preferences: {string.Join(", ", dropped)} {(dropped.Count == 1 ? "is" : "are")} not a number, text or boolean and {(dropped.Count == 1 ? "was" : "were")} dropped; the other entries are kept");
    }
}

/// <summary>Static shortcut to the current runtime's preferences.</summary>
public static class Prefs
{
    private static PreferenceStore P => Runtime.Current.Prefs;
    public static bool HasKey(string key) => P.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => P.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => P.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => P.GetString(key, fallback);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
