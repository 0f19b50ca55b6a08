using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Walks a JSON document against the record type it should fill and lists every field the type lacks and
/// every value of the wrong kind, with its path ("objects[2].at[1]"). The deserializer stops at the first
/// such fault; authors fix a file faster when they see all of them at once. Only the shapes content records
/// use are known: public fields and settable properties, strings, numbers, booleans, enums (as numbers), arrays, lists,
/// string-keyed dictionaries, nested records; anything else is taken as it comes.
/// </summary>
public static class JsonShapeCheck
{
    /// <summary>Every problem of the document; empty when the shape fits (the values' own rules are the reader's).</summary>
    /// <exception cref="JsonException">The text is not JSON at all.</exception>
    public static IReadOnlyList<(string Field, string Reason)> Problems(string json, Type type)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var problems = new List<(string, string)>();
        Check(doc.RootElement, type, "", problems);
        return problems;
    }

    private static void Check(JsonElement e, Type type, string path, List<(string, string)> problems)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying == null) problems.Add((path, $"is null, but must be {Describe(type)}"));
            return;
        }
        type = underlying ?? type;
        if (type == typeof(object) || type == typeof(JsonElement) || typeof(System.Text.Json.Nodes.JsonNode).IsAssignableFrom(type)) return;
        if (type == typeof(string)) { Expect(e, JsonValueKind.String, type, path, problems); return; }
        if (type == typeof(bool)) { if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Wrong(e, type, path, problems); return; }
        // Enums are read as their numbers: the options carry no name converter.
        if (IsNumber(type) || type.IsEnum)
        {
            if (!Expect(e, JsonValueKind.Number, type, path, problems)) return;
            if ((IsWhole(type) || type.IsEnum) && !e.TryGetInt64(out _)) problems.Add((path, $"{e.GetRawText()} is not a whole number"));
            return;
        }
        if (ElementOf(type) is Type item)
        {
            if (!Expect(e, JsonValueKind.Array, type, path, problems)) return;
            int i = 0;
            foreach (var child in e.EnumerateArray()) Check(child, item, $"{path}[{i++}]", problems);
            return;
        }
        if (ValueOfDictionary(type) is Type value)
        {
            if (!Expect(e, JsonValueKind.Object, type, path, problems)) return;
            foreach (var p in e.EnumerateObject()) Check(p.Value, value, Join(path, p.Name), problems);
            return;
        }
        if (!type.IsClass || type.IsAbstract) return;
        if (!Expect(e, JsonValueKind.Object, type, path, problems)) return;
        var members = Members(type);
        foreach (var p in e.EnumerateObject())
        {
            if (members.TryGetValue(p.Name, out var memberType)) Check(p.Value, memberType, Join(path, p.Name), problems);
            else problems.Add((Join(path, p.Name), "is not a known field"));
        }
    }

    private static bool Expect(JsonElement e, JsonValueKind kind, Type type, string path, List<(string, string)> problems)
    {
        if (e.ValueKind == kind) return true;
        Wrong(e, type, path, problems);
        return false;
    }

    private static void Wrong(JsonElement e, Type type, string path, List<(string, string)> problems) =>
        problems.Add((path, $"is {Kind(e.ValueKind)}, but must be {Describe(type)}"));

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static Dictionary<string, Type> Members(Type type)
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.GetCustomAttribute<JsonIgnoreAttribute>() == null) map[NameOf(f)] = f.FieldType;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<JsonIgnoreAttribute>() == null) map[NameOf(p)] = p.PropertyType;
        return map;
    }

    private static string NameOf(MemberInfo m) => m.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? m.Name;

    private static Type? ElementOf(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var d && (d == typeof(List<>) || d == typeof(IReadOnlyList<>) || d == typeof(IList<>)))
            return type.GetGenericArguments()[0];
        return null;
    }

    private static Type? ValueOfDictionary(Type type)
    {
        if (!type.IsGenericType) return null;
        var d = type.GetGenericTypeDefinition();
        if (d != typeof(Dictionary<,>) && d != typeof(IReadOnlyDictionary<,>) && d != typeof(IDictionary<,>)) return null;
        var args = type.GetGenericArguments();
        return args[0] == typeof(string) ? args[1] : null;
    }

    private static bool IsNumber(Type t) => IsWhole(t) || t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private static bool IsWhole(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static string Kind(JsonValueKind k) => k switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    private static string Describe(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string)) return "a text";
        if (t == typeof(bool)) return "true or false";
        if (IsWhole(t) || t.IsEnum) return "a whole number";
        if (IsNumber(t)) return "a number";
        if (ElementOf(t) != null || typeof(IList).IsAssignableFrom(t)) return "a list";
        return "an object";
    }
}
