using System.Globalization;
using System.Text.Json;
using Engine;

namespace Korvo.UI;

/// <summary>
/// The parameters of a UI template file. Getters return the default when a field is absent; a field of the
/// wrong kind is collected as an error naming the file and the field, and all of them are logged together
/// once the object is built, so one run shows every mistake in the file.
/// </summary>
public sealed class UiTemplateParams
{
    private readonly JsonElement root;
    private readonly List<string> errors = new();

    public UiTemplateParams(string path, JsonElement root)
    {
        Path = path;
        this.root = root;
    }

    /// <summary>Parameters of a template made in code: every getter gives its default.</summary>
    public static UiTemplateParams None(string path) => new(path, default);

    public string Path { get; }
    public IReadOnlyList<string> Errors => errors;

    public string Text(string field, string fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        return Bad(field, "a text", fallback);
    }

    public float Number(string field, float fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        return Bad(field, "a number", fallback);
    }

    public bool Flag(string field, bool fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        return Bad(field, "true or false", fallback);
    }

    /// <summary>A colour written "#rrggbb" or "#rrggbbaa".</summary>
    public Color Colour(string field, Color fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && TryParseColour(v.GetString()!, out var c)) return c;
        return Bad(field, "a colour \"#rrggbb\" or \"#rrggbbaa\"", fallback);
    }

    internal void ReportErrors()
    {
        foreach (var e in errors) Log.Error(e);
        errors.Clear();
    }

    public static bool TryParseColour(string s, out Color colour)
    {
        colour = Color.White;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        if (s.Length == 7) v = (v << 8) | 0xFF;
        colour = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    private bool TryGet(string field, out JsonElement value)
    {
        value = default;
        return root.ValueKind == JsonValueKind.Object && root.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private T Bad<T>(string field, string expected, T fallback)
    {
        errors.Add($"UI template '{Path}': field '{field}' must be {expected}");
        return fallback;
    }
}
