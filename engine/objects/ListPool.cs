namespace Engine;

/// <summary>
/// Reused lists for the snapshots the object model takes before it calls hooks (a hook may add or remove
/// components or children while the walk goes on). Switching an object on or off happens every shot, so a
/// fresh array a walk would be garbage every frame something appears. Nested walks rent lists of their own;
/// each thread has its own pool, as each test's runtime lives on its own thread.
/// </summary>
internal static class ListPool<T>
{
    [ThreadStatic] private static Stack<List<T>>? free;

    /// <summary>A list holding a copy of <paramref name="items"/>; give it back with <see cref="Return"/>.</summary>
    public static List<T> Copy(IReadOnlyList<T> items)
    {
        var pool = free ??= new Stack<List<T>>();
        var list = pool.Count > 0 ? pool.Pop() : new List<T>(Math.Max(4, items.Count));
        for (int i = 0; i < items.Count; i++) list.Add(items[i]);
        return list;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (free ??= new Stack<List<T>>()).Push(list);
    }
}
