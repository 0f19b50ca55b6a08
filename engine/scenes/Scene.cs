/*
 * Holds the top-level objects of one scene and walks their trees on demand; SceneManager updates
 * the roots as objects are adopted, reparented or made persistent.
 */
namespace Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject g) { if (!roots.Contains(g)) roots.Add(g); }
    internal void RemoveRoot(GameObject g) => roots.Remove(g);
    internal void Remove(GameObject g) => roots.Remove(g);

    /// <summary>
    /// Lazy depth-first walk, parents before children. With roots A, B and B's children C, D, it
    /// yields B, C, D, A: roots come out last first, while children are pushed in reverse to keep
    /// their order.
    /// </summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        foreach (var r in roots.ToArray()) stack.Push(r.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public override string ToString() => Name;
}
