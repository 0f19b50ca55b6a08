using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// The store's keys apart from the preferences: the password list (<see cref="PassHolder.SaveLoadData"/>) and
/// the encrypted values (<see cref="PlayerPrefsCrypt"/>: the install's sync token) live in "keys.json" in the
/// data folder, a <see cref="JsonObjectFile"/> of its own (atomic writes, a ".bak" of the previous good file).
/// Losing or damaging "prefs.json" then costs volume settings, never the way into the player's database.
/// <para>Each value is also mirrored in the preferences under the same key, as it was kept before this file
/// existed: a key missing here is read from there once and moved in (the migration of older installs, and the
/// way back when this file is lost), and a mirror that differs is put right.</para>
/// One per engine run (a runtime service); main thread, like the preferences.
/// </summary>
public sealed class KeyFile
{
    public const string FileName = "keys.json";

    private readonly JsonObjectFile file;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public KeyFile(string folder)
    {
        file = new JsonObjectFile(Path.Combine(folder, FileName), "Store keys");
        var dropped = new List<string>();
        foreach (var (k, v) in file.Load())
        {
            if (v.ValueKind == JsonValueKind.String) values[k] = v.GetString()!;
            else dropped.Add(k);
        }
        if (dropped.Count > 0)
            Log.Error($"Store keys: {string.Join(", ", dropped.Select(k => $"'{k}'"))} in '{file.FilePath}' {(dropped.Count == 1 ? "is" : "are")} not text and {(dropped.Count == 1 ? "was" : "were")} dropped; the preferences' copy is used");
    }

    public string FilePath => file.FilePath;

    /// <summary>The key file of the running engine's data folder.</summary>
    public static KeyFile Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime.TryGetService<KeyFile>(out var keys)) return keys!;
            keys = new KeyFile(Path.GetDirectoryName(runtime.Prefs.FilePath)!);
            runtime.SetService(keys);
            return keys;
        }
    }

    public bool HasKey(string key) => Get(key) != null;

    /// <summary>The text under the key: from this file, else from the preferences (then moved in); null when neither holds text.</summary>
    public string? Get(string key)
    {
        var prefs = Runtime.Current.Prefs;
        string? raw = prefs.GetRawJson(key);
        bool prefsHoldText = raw != null && raw.StartsWith('"');
        if (values.TryGetValue(key, out var text))
        {
            if (!prefsHoldText || prefs.GetString(key) != text) prefs.SetString(key, text);
            return text;
        }
        if (raw == null) return null;
        if (!prefsHoldText)
        {
            // Not text (a number, a boolean): useless as a key, but not thrown away unseen.
            PrefsKeepAside.Keep(key, raw);
            prefs.DeleteKey(key);
            return null;
        }
        string old = prefs.GetString(key);
        values[key] = old;
        Write();
        Log.Info($"Store keys: '{key}' moved from the preferences into '{file.FilePath}'");
        return old;
    }

    /// <summary>Stores the text here (written at once) and in the preferences' mirror (saved at once).</summary>
    public void Set(string key, string text)
    {
        values[key] = text;
        Write();
        Prefs.SetString(key, text);
        Prefs.Save();
    }

    public bool Delete(string key)
    {
        bool had = values.Remove(key);
        if (had) Write();
        if (Prefs.HasKey(key))
        {
            had = true;
            Prefs.DeleteKey(key);
            Prefs.Save();
        }
        return had;
    }

    private void Write()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v;
        try { file.Save(JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The preferences' mirror still holds the value: nothing is lost, and the next write tries again.
            Log.Error($"Store keys could not be written to '{file.FilePath}': {e.Message}");
        }
    }
}
