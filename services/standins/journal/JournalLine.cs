using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Korvo.StandIns;

/// <summary>
/// The one-line JSON form of a recorded call. Control characters, quotes and line breaks inside names and
/// values are escaped, so one call is always exactly one line.
/// <code>{"run":"…","seq":7,"time":1.25,"kind":"event","name":"plus_coin","params":[{"name":"where","kind":"string","value":"shop"}]}</code>
/// A call made before collection was switched on carries <c>"before_collection":true</c>.
/// </summary>
public static class JournalLine
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Non-Latin text (Vietnamese labels) stays readable; what JSON requires is still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>Writes the record's line, without the line break, into <paramref name="buffer"/>.</summary>
    public static void Write(ArrayBufferWriter<byte> buffer, string runId, JournalRecord r)
    {
        using var w = new Utf8JsonWriter(buffer, WriterOptions);
        w.WriteStartObject();
        w.WriteString("run", runId);
        w.WriteNumber("seq", r.Sequence);
        w.WriteNumber("time", Math.Round(r.Time, 6));
        w.WriteString("kind", r.Kind);
        w.WriteString("name", r.Name);
        if (r.BeforeCollection) w.WriteBoolean("before_collection", true);
        w.WriteStartArray("params");
        foreach (var p in r.Parameters)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            w.WriteString("kind", p.Kind);
            w.WritePropertyName("value");
            WriteValue(w, p.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The record as text (tests, tools).</summary>
    public static string ToText(string runId, JournalRecord r)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        Write(buffer, runId, r);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float f when float.IsFinite(f): w.WriteNumberValue((double)f); break;
            case double d: w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
            case float f: w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case IFormattable fm: w.WriteStringValue(fm.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }
}
