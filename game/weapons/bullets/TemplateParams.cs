using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.Weapons;

/// <summary>A bullet or prop template whose parameters cannot be used; the message names the resource and the field.</summary>
public sealed class TemplateParamsException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads the JSON parameters of the bullet and prop templates strictly, when the template is made:
/// an unknown field, a malformed or out-of-range number or a missing file names the resource and the
/// field, so a bad template never surfaces in the middle of a battle.
/// </summary>
public static class TemplateParams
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

    public static T Load<T>(string resourceName) where T : class
    {
        var path = Runtime.Current.Resources.Locate(resourceName)
            ?? throw new TemplateParamsException($"Template parameters '{resourceName}' were not found in the resource folder");
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new TemplateParamsException($"Template parameters '{resourceName}' could not be read: {e.Message}", e); }
        return Parse<T>(text, resourceName);
    }

    public static T Parse<T>(string json, string resourceName) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new TemplateParamsException($"Template parameters '{resourceName}' are empty");
        }
        catch (JsonException e)
        {
            string field = string.IsNullOrEmpty(e.Path) ? "" : $" at field '{e.Path.TrimStart('$', '.')}'";
            string message = e.Message;
            int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            throw new TemplateParamsException($"Template parameters '{resourceName}' are not valid{field}: {(cut > 0 ? message[..cut] : message)}", e);
        }
    }

    /// <summary>Raises when a number is outside its range, naming the resource and the field.</summary>
    public static void Require(bool ok, string resourceName, string field, string rule)
    {
        if (!ok) throw new TemplateParamsException($"Template parameters '{resourceName}' field '{field}' {rule}");
    }

    /// <summary>A colour given as "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color ParseColor(string? hex, string resourceName, string field)
    {
        if (Color.TryFromHex(hex, out var c)) return c;
        throw new TemplateParamsException($"Template parameters '{resourceName}' field '{field}' is not a colour: '{hex}'");
    }
}
