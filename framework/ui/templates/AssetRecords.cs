using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Korvo.UI;

/// <summary>
/// Setting records that live as JSON files in a resource folder, found by their type: a file's "assetType"
/// field names the record's class. The first one by file name wins; a file that does not parse is logged
/// with its name and skipped.
/// </summary>
public static class AssetRecords
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static T? LoadFirst<T>(string folder) where T : class
    {
        string dir = Path.Combine(Runtime.Current.Resources.Root, folder);
        if (!Directory.Exists(dir)) return null;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                string text = File.ReadAllText(file);
                if (JsonNode.Parse(text) is not JsonObject obj) continue;
                if (obj["assetType"]?.GetValue<string>() != typeof(T).Name) continue;
                var record = JsonSerializer.Deserialize<T>(text, options);
                if (record != null) return record;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
            {
                Log.Error($"{typeof(T).Name} record '{folder}/{Path.GetFileName(file)}' could not be read: {e.Message}");
            }
        }
        return null;
    }
}

/// <summary>A value kept per engine runtime, so tests with their own runtime and resource folder start clean.</summary>
internal sealed class PerRuntime<T> where T : class
{
    private Runtime? owner;
    private T? value;
    private bool loaded;

    public T? Get(Func<T?> load)
    {
        var rt = Runtime.Current;
        if (owner != rt || !loaded || value == null)
        {
            if (owner != rt) { owner = rt; loaded = false; value = null; }
            value = load();
            loaded = value != null;
        }
        return value;
    }
}
