using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Stored preferences: int, float and string values by key, kept in "prefs.json" in the data
/// folder. Writes are atomic (a temporary file, flushed to disk, then renamed over the old one),
/// so a crash mid-write leaves the previous file whole. Changes are written at the end of the
/// frame they were made in, on <see cref="Save"/> and at quit. A file that cannot be parsed is
/// renamed aside with a timestamp and logged; the store then starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private readonly object gate = new();
    private readonly Dictionary<string, JsonValue> values = new(StringComparer.Ordinal);
    private bool dirty;

    public PreferenceStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.TryGetValue<int>(out var i) ? i
                 : values.TryGetValue(key, out v) && v.TryGetValue<double>(out var d) ? (int)d : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.TryGetValue<double>(out var d) ? (float)d : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s) ? s : fallback;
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
        try { AtomicFile.WriteAllText(FilePath, json); }
        catch (Exception e) { Log.Error($"Preferences could not be written to '{FilePath}': {e.Message}"); lock (gate) dirty = true; }
    }

    private void Set(string key, JsonValue value)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        lock (gate) { values[key] = value; dirty = true; }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (k, v) in node)
                if (v is JsonValue jv) values[k] = (JsonValue)jv.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            string aside = AtomicFile.KeepAside(FilePath);
            Log.Error($"Preferences file '{FilePath}' could not be read ({e.Message}); kept aside as '{aside}', starting with defaults");
            values.Clear();
        }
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
