using System.Globalization;
using System.Text.Json;
using Engine;

namespace Korvo.StandIns;

/// <summary>
/// One service's part of the stand-in settings: per call an answer and a delay, plus plain fields
/// (texts, numbers, switches) that the service reads by name. An absent section or field means the
/// default; a field of the wrong kind is an error naming the file and the field, and the default is used.
/// </summary>
public sealed class ServiceSection
{
    private readonly Dictionary<string, CallBehaviour> calls;
    private readonly Dictionary<string, JsonElement> fields;
    private readonly string fileLabel;

    internal ServiceSection(string name, string fileLabel, Dictionary<string, CallBehaviour> calls, Dictionary<string, JsonElement> fields)
    {
        Name = name;
        this.fileLabel = fileLabel;
        this.calls = calls;
        this.fields = fields;
    }

    public string Name { get; }

    /// <summary>The call names the section sets, in file order.</summary>
    public IEnumerable<string> CallNames => calls.Keys;

    /// <summary>The section's answer for a call; a call it does not name succeeds at once.</summary>
    public CallBehaviour Call(string call) => calls.TryGetValue(call, out var b) ? b : CallBehaviour.Prompt;

    public bool Has(string field) => fields.ContainsKey(field);

    /// <summary>A text field, or <paramref name="fallback"/> when absent or not a text.</summary>
    public string? GetString(string field, string? fallback = null)
    {
        if (!fields.TryGetValue(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        WrongKind(field, "a text", fallback);
        return fallback;
    }

    /// <summary>A number field, or <paramref name="fallback"/> when absent or not a number.</summary>
    public double GetNumber(string field, double fallback)
    {
        if (!fields.TryGetValue(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) return d;
        WrongKind(field, "a number", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>A switch field (true or false), or <paramref name="fallback"/> when absent or not a switch.</summary>
    public bool GetBool(string field, bool fallback)
    {
        if (!fields.TryGetValue(field, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        WrongKind(field, "true or false", fallback ? "true" : "false");
        return fallback;
    }

    /// <summary>The field as written, for services whose fields are richer than a scalar.</summary>
    public JsonElement? Raw(string field) => fields.TryGetValue(field, out var v) ? v : null;

    private void WrongKind(string field, string expected, string? fallback) =>
        Log.Error($"{ServiceSettings.Noun} '{fileLabel}' field '{Name}.{field}': must be {expected}; using {(fallback == null ? "the default" : "'" + fallback + "'")}");

    internal static ServiceSection Empty(string name, string fileLabel) => new(name, fileLabel, new(), new());
}
