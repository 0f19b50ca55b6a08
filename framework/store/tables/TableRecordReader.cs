using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Korvo.DataTableSystem.SoTableSystem;

/// <summary>
/// Reads a table record strictly: a field the row type does not know or a number in the wrong form is
/// an authoring fault, reported with the resource and the field rather than silently ignored.
/// </summary>
public static class TableRecordReader
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        PropertyNameCaseInsensitive = false,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>The record at the resource path, or null (with an error naming the resource and the field).</summary>
    public static T? Read<T>(string resourcePath) where T : class
    {
        if (!Runtime.HasCurrent) { Log.Error($"Table '{resourcePath}' read without an engine runtime"); return null; }
        var text = Runtime.Current.Resources.LoadText(resourcePath);
        if (text == null) return null;
        return Parse<T>(text, resourcePath);
    }

    public static T? Parse<T>(string json, string resourcePath) where T : class
    {
        try
        {
            var record = JsonSerializer.Deserialize<T>(json, Options);
            if (record == null) Log.Error($"Table '{resourcePath}' is empty");
            return record;
        }
        catch (JsonException e)
        {
            string field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at field '{e.Path.TrimStart('$', '.')}'";
            int cut = e.Message.IndexOf(" Path:", StringComparison.Ordinal);
            Log.Error($"Table '{resourcePath}' is not valid{field}: {(cut > 0 ? e.Message[..cut] : e.Message)}");
            return null;
        }
    }
}
