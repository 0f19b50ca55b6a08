using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The one way content files (levels, templates, tables, views, settings) are deserialized: strictly.
/// A field the record does not know or a number written as a string is an authoring fault to report, not
/// something to guess around; comments and trailing commas are allowed because people write these files.
/// </summary>
public static class ContentJson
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

    /// <summary>
    /// Reads a record strictly. A file that does not fit is recorded in <paramref name="errors"/>: every unknown
    /// field and every value of the wrong kind at once, each with its field (<see cref="JsonShapeCheck"/>), or,
    /// when the text is not JSON at all, where the parser stopped. Returns null when anything was recorded.
    /// </summary>
    public static T? Read<T>(string json, ContentErrors errors) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException e)
        {
            IReadOnlyList<(string Field, string Reason)> problems;
            try { problems = JsonShapeCheck.Problems(json, typeof(T)); }
            catch (JsonException) { problems = Array.Empty<(string, string)>(); }
            foreach (var (field, reason) in problems)
                if (field.Length == 0) errors.AddFile(reason);
                else errors.Add(field, reason);
            // The parser's own complaint, unless the walk already named its field (or the text is no JSON at all).
            if (!problems.Any(p => p.Field == FieldOf(e)))
            {
                string where = e.LineNumber is long line ? $" (line {line + 1})" : "";
                if (FieldOf(e) is { Length: > 0 } f) errors.Add(f, ReasonOf(e) + where);
                else errors.AddFile($"is not valid JSON{where}: {ReasonOf(e)}");
            }
            return null;
        }
    }

    /// <summary>The dotted field a deserialization failure points at ("objects[0].at"), or "" for the whole file.</summary>
    public static string FieldOf(JsonException e) =>
        string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : e.Path.TrimStart('$', '.');

    /// <summary>The failure without the library's trailing "Path: ... LineNumber: ..." part, which the field already says.</summary>
    public static string ReasonOf(JsonException e)
    {
        int cut = e.Message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? e.Message[..cut] : e.Message;
    }
}
