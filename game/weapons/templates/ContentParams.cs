using Engine;

namespace Game.Weapons;

/// <summary>
/// Loads the JSON parameters of an object template through the shared strict options: an unknown field,
/// a malformed or infinite number or a missing file is a <see cref="ContentException"/> naming the resource
/// and the field, raised when the template is made rather than in the middle of a battle. The template
/// then checks its own rules with <see cref="Check"/> and raises every broken one at once.
/// </summary>
public static class ContentParams
{
    public const string Noun = "Content";

    /// <summary>A collector for the rules of one template file.</summary>
    public static ContentErrors Check(string resourceName) => new(Noun, resourceName);

    /// <exception cref="ContentException">The resource is missing, is not valid JSON, or has a field the record does not know.</exception>
    public static T Load<T>(string resourceName) where T : class
    {
        var path = Runtime.Current.Resources.Locate(resourceName)
            ?? throw new ContentException($"{Noun} '{resourceName}' was not found in the resource folder");
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new ContentException($"{Noun} '{resourceName}' could not be read: {e.Message}", e); }
        return Parse<T>(text, resourceName);
    }

    public static T Parse<T>(string json, string resourceName) where T : class
    {
        var errors = Check(resourceName);
        var value = ContentJson.Read<T>(json, errors);
        errors.ThrowIfAny();
        if (value == null) throw new ContentException($"{Noun} '{resourceName}' is empty");
        CheckFinite(value, errors, "");
        errors.ThrowIfAny();
        return value;
    }

    /// <summary>Numbers too large for a float arrive as infinity; every number of a template must be usable.</summary>
    private static void CheckFinite(object record, ContentErrors errors, string path)
    {
        foreach (var field in record.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            string name = path.Length == 0 ? field.Name : path + "." + field.Name;
            switch (field.GetValue(record))
            {
                case float f when !float.IsFinite(f):
                    errors.Add(name, "is not a finite number");
                    break;
                case float[] a when a.Any(x => !float.IsFinite(x)):
                    errors.Add(name, "holds a number that is not finite");
                    break;
                case float[][] aa when aa.Any(a => a == null || a.Any(x => !float.IsFinite(x))):
                    errors.Add(name, "holds a number that is not finite");
                    break;
                case object nested when nested.GetType().IsClass && nested is not string && nested is not Array:
                    CheckFinite(nested, errors, name);
                    break;
                case Array items when items.GetType().GetElementType() is { IsClass: true } t && t != typeof(string) && !t.IsArray:
                    for (int i = 0; i < items.Length; i++)
                        if (items.GetValue(i) is { } item) CheckFinite(item, errors, $"{name}[{i}]");
                    break;
            }
        }
    }
}
