using System.Text.Json;

namespace Korvo.SaveUltraSystem;

/// <summary>
/// The JSON form of everything the store keeps: plain records stored field by field, under the field
/// names, in declaration order. One options object for the whole store so documents written by one part
/// read back in another.
/// </summary>
public static class StoreJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string Serialize(object value, Type type) => JsonSerializer.Serialize(value, type, Options);

    /// <summary>Parses a record; null for empty text, for the literal null and for any parse failure.</summary>
    public static T? TryDeserialize<T>(string? json) where T : class
    {
        if (string.IsNullOrEmpty(json)) return null;
        try { return JsonSerializer.Deserialize<T>(json, Options); }
        catch (Exception) { return null; }
    }
}
