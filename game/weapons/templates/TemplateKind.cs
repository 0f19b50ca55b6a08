using System.Reflection;

namespace Game.Weapons;

/// <summary>
/// Marks a concrete weapon or bullet component as a kind a template's <c>"kind"</c> field may name. The
/// mark is the kind's one registration: <see cref="TemplateKinds{T}"/> finds every marked class of the
/// game, so a new weapon is its class and its template, with no list or switch to extend beside them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateKindAttribute : Attribute
{
    /// <param name="name">The kind as templates write it; the class's name when left out.</param>
    public TemplateKindAttribute(string? name = null) => Name = name;

    public string? Name { get; }
}

/// <summary>
/// The kinds of one base (<see cref="Weapon"/>, <see cref="Bullet"/>): every concrete class below it
/// marked <see cref="TemplateKindAttribute"/>, by name. Found once per base, on first use.
/// </summary>
public static class TemplateKinds<T> where T : class
{
    private static readonly Dictionary<string, Func<T>> factories = Discover();

    /// <summary>Every kind's name, in order.</summary>
    public static IReadOnlyList<string> Names { get; } = factories.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>A new component of the kind, or null when no class is marked with that name.</summary>
    public static T? Create(string kind) => factories.TryGetValue(kind, out var make) ? make() : null;

    public static bool Exists(string kind) => factories.ContainsKey(kind);

    /// <summary>What a template with an unknown kind is told: the kinds it could have named.</summary>
    public static string Unknown(string kind) => $"is unknown: '{kind}' (known: {string.Join(", ", Names)})";

    private static Dictionary<string, Func<T>> Discover()
    {
        var found = new Dictionary<string, Func<T>>(StringComparer.Ordinal);
        foreach (var type in typeof(T).Assembly.GetTypes())
        {
            if (type.GetCustomAttribute<TemplateKindAttribute>() is not { } mark) continue;
            if (type.IsAbstract || !typeof(T).IsAssignableFrom(type)) continue;
            var constructor = type.GetConstructor(Type.EmptyTypes)
                ?? throw new InvalidOperationException($"template kind {type.Name} needs a public parameterless constructor");
            string name = mark.Name ?? type.Name;
            if (!found.TryAdd(name, () => (T)constructor.Invoke(null)))
                throw new InvalidOperationException($"template kind '{name}' is marked on two classes");
        }
        return found;
    }
}
