using System.Text.Json;
using Engine;

namespace Korvo.DataTableSystem.SoTableSystem;

/// <summary>
/// Reads a table record strictly: a field the row type does not know or a number in the wrong form is
/// an authoring fault, reported with the resource and the field rather than silently ignored.
/// </summary>
public static class TableRecordReader
{
    public const string Noun = "Table";

    public static JsonSerializerOptions Options => ContentJson.Options;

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
        var errors = new ContentErrors(Noun, resourcePath);
        var record = ContentJson.Read<T>(json, errors);
        if (record == null && !errors.Any) errors.AddFile("is empty");
        foreach (var line in errors.Lines) Log.Error(line);
        return record;
    }
}
