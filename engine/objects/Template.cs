using System.Numerics;

namespace Engine;

/// <summary>
/// An object template: a named factory that builds a fresh object tree (the engine's prefab).
/// Templates are C# builders, usually fed by JSON parameters from the resource folder.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> build;

    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Builds a copy under the given parent (or as a root), placed at a world position and rotation.</summary>
    public GameObject Instantiate(Vector3? position = null, float? rotation = null, Transform? parent = null)
    {
        var g = build(parent);
        if (parent != null && g.Transform.Parent != parent) g.Transform.SetParent(parent, false);
        if (position.HasValue) g.Transform.Position = position.Value;
        if (rotation.HasValue) g.Transform.Rotation = rotation.Value;
        return g;
    }

    public T Instantiate<T>(Vector3? position = null, float? rotation = null, Transform? parent = null) where T : class
    {
        var g = Instantiate(position, rotation, parent);
        return g.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root");
    }

    public override string ToString() => Name;
}
