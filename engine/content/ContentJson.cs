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
