using System.Text.Json;
using Studio.Wire;

namespace Studio.Backend;

/// <summary>
/// The checks on an event batch. The batch as a whole (its player, its size) is refused with a 400 naming the
/// field; each event is checked on its own, so one bad event is named in the answer while the good ones are
/// stored. An event passes when its id is 32 hex digits, its run a plain id, its time neither more than a day
/// ahead of the server's clock nor older than the kept days, its name one of <see cref="EventVocabulary"/>'s and
/// its parameters exactly that event's, each of its kind and within its range.
/// </summary>
public static class EventChecks
{
    public static WireError? Batch(EventBatch? body, string player)
    {
        if (body == null) return WireChecks.Bad("body", "the body must be a JSON object");
        if (body.Player != player) return WireChecks.Bad("player", "the batch's player is not the token's");
        if (body.Dropped < 0 || body.Dropped > 100_000_000) return WireChecks.Bad("dropped", "dropped must be a count from 0");
        if (body.Events == null) return WireChecks.Bad("events", "events is required");
        if (body.Events.Count > EventLimits.MaxEvents) return WireChecks.Bad("events", $"at most {EventLimits.MaxEvents} events a batch");
        return null;
    }

    /// <summary>Why the event at <paramref name="index"/> cannot be stored, or null.</summary>
    public static EventRefusal? Event(StudioEvent? e, int index, DateTimeOffset now, int keptDays)
    {
        string at = $"events[{index}]";
        EventRefusal Bad(string field, string message) => new(index, e?.Id ?? "", at + field, message);
        if (e == null) return Bad("", "an event must be an object");
        if (e.Id is not { Length: EventLimits.IdChars } || !e.Id.All(char.IsAsciiHexDigitLower))
            return Bad(".id", $"an id is {EventLimits.IdChars} lower-case hex digits");
        if (string.IsNullOrEmpty(e.Run) || e.Run.Length > EventLimits.MaxRunChars || !e.Run.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            return Bad(".run", $"a run is 1 to {EventLimits.MaxRunChars} letters, digits or -");
        if (e.At > (now + EventLimits.MaxAhead).ToUnixTimeMilliseconds()) return Bad(".at", "the time is more than a day ahead of the server's");
        if (e.At < now.AddDays(-keptDays).ToUnixTimeMilliseconds()) return Bad(".at", $"the time is older than the {keptDays} days kept");
        if (e.Name == null || !EventVocabulary.Events.TryGetValue(e.Name, out var rules)) return Bad(".name", "not an event the game sends");
        var ps = e.Parameters;
        if (ps == null) return Bad(".parameters", "parameters is required (empty for none)");
        if (ps.Count != rules.Length) return Bad(".parameters", $"'{Printable(e.Name)}' carries {rules.Length} parameters");
        for (int i = 0; i < ps.Count; i++)
        {
            string pat = $".parameters[{i}]";
            var p = ps[i];
            if (p == null) return Bad(pat, "a parameter must be an object");
            var rule = Array.Find(rules, r => r.Name == p.Name);
            if (rule == null) return Bad(pat + ".name", $"'{Printable(e.Name)}' has no such parameter");
            for (int j = 0; j < i; j++) if (ps[j].Name == p.Name) return Bad(pat + ".name", "a parameter is given twice");
            if (p.Kind != rule.Kind) return Bad(pat + ".kind", $"'{rule.Name}' is of kind {rule.Kind}");
            if (Value(p.Value, rule) is { } problem) return Bad(pat + ".value", problem);
        }
        return null;
    }

    private static string? Value(JsonElement v, ParameterRule rule)
    {
        if (rule.Kind == EventLimits.String)
        {
            if (v.ValueKind != JsonValueKind.String) return "must be a string";
            string s = v.GetString()!;
            if (s.Length == 0 || s.Length > EventLimits.MaxStringChars) return $"must be 1 to {EventLimits.MaxStringChars} characters";
            if (s.Any(char.IsControl)) return "control characters are not allowed";
            return null;
        }
        if (v.ValueKind != JsonValueKind.Number) return "must be a number";
        double d;
        switch (rule.Kind)
        {
            case EventLimits.Int when v.TryGetInt32(out int i): d = i; break;
            case EventLimits.Long when v.TryGetInt64(out long l): d = l; break;
            case EventLimits.Double when v.TryGetDouble(out double x) && double.IsFinite(x): d = x; break;
            default: return $"must be a {rule.Kind}";
        }
        return d < rule.Min || d > rule.Max ? $"must be from {rule.Min} to {rule.Max}" : null;
    }

    /// <summary>A name as it can be shown in a message: control characters (one event name has a backspace) escaped.</summary>
    public static string Printable(string name) =>
        string.Concat(name.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
