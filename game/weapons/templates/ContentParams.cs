using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.Weapons;

/// <summary>A content file that cannot be used; the message names the file and the field.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads the JSON parameters of an object template strictly: an unknown field, a malformed
/// number or a missing file is an error naming the resource and the field, raised when the
/// template is made rather than in the middle of a battle.
/// </summary>
public static class ContentParams
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <exception cref="ContentException">The resource is missing, is not valid JSON, or has a field the record does not know.</exception>
    public static T Load<T>(string resourceName) where T : class
    {
        var path = Runtime.Current.Resources.Locate(resourceName)
            ?? throw new ContentException($"Content '{resourceName}' was not found in the resource folder");
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new ContentException($"Content '{resourceName}' could not be read: {e.Message}", e); }
        return Parse<T>(text, resourceName);
    }

    public static T Parse<T>(string json, string resourceName) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new ContentException($"Content '{resourceName}' is empty");
            RequireFinite(value, resourceName, "");
            return value;
        }
        catch (JsonException e)
        {
            string field = string.IsNullOrEmpty(e.Path) ? "" : $" at field '{e.Path.TrimStart('$', '.')}'";
            throw new ContentException($"Content '{resourceName}' is not valid{field}: {FirstSentence(e.Message)}", e);
        }
    }

    /// <summary>Raises when a number is outside its range, naming the file and the field.</summary>
    public static void Require(bool ok, string resourceName, string field, string rule)
    {
        if (!ok) throw new ContentException($"Content '{resourceName}' field '{field}' {rule}");
    }

    /// <summary>Numbers too large for a float arrive as infinity; every number of a template must be usable.</summary>
    private static void RequireFinite(object record, string resourceName, string path)
    {
        foreach (var field in record.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            string name = path.Length == 0 ? field.Name : path + "." + field.Name;
            switch (field.GetValue(record))
            {
                case float f when !float.IsFinite(f):
                    throw new ContentException($"Content '{resourceName}' field '{name}' is not a finite number");
                case float[] a when a.Any(x => !float.IsFinite(x)):
                    throw new ContentException($"Content '{resourceName}' field '{name}' holds a number that is not finite");
                case float[][] aa when aa.Any(a => a == null || a.Any(x => !float.IsFinite(x))):
                    throw new ContentException($"Content '{resourceName}' field '{name}' holds a number that is not finite");
                case object nested when nested.GetType().IsClass && nested is not string && nested is not Array:
                    RequireFinite(nested, resourceName, name);
                    break;
                case Array items when items.GetType().GetElementType() is { IsClass: true } t && t != typeof(string) && !t.IsArray:
                    for (int i = 0; i < items.Length; i++)
                        if (items.GetValue(i) is { } item) RequireFinite(item, resourceName, $"{name}[{i}]");
                    break;
            }
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
