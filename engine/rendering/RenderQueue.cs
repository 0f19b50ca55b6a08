namespace Engine;

/// <summary>
/// The live renderers and cameras of one runtime. <see cref="Collect"/> lists the renderers to draw
/// this frame in draw order, into a list it reuses, so the window host walks it without allocating
/// and tests can check the order. Order rule on <see cref="Renderer"/>.
/// </summary>
public sealed class RenderQueue
{
    private readonly List<Renderer> live = new();
    private readonly List<Renderer> ordered = new();
    private readonly List<Camera> cameras = new();
    private static readonly Comparison<Renderer> DrawOrder = Compare;

    public IReadOnlyList<Camera> Cameras => cameras;
    public int Count => live.Count;

    /// <summary>The visible renderers in draw order (back to front). The list is reused by the next call.</summary>
    public IReadOnlyList<Renderer> Collect()
    {
        ordered.Clear();
        foreach (var r in live)
            if (r.Visible && !r.IsDestroyed) ordered.Add(r);
        ordered.Sort(DrawOrder);
        return ordered;
    }

    internal void Add(Renderer r)
    {
        if (r.QueueIndex >= 0) return;
        r.QueueIndex = live.Count;
        live.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.QueueIndex;
        if (i < 0 || i >= live.Count || live[i] != r) return;
        // Swap-remove: order is rebuilt by sorting anyway.
        var last = live[^1];
        live[i] = last;
        last.QueueIndex = i;
        live.RemoveAt(live.Count - 1);
        r.QueueIndex = -1;
    }

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    private static int Compare(Renderer a, Renderer b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        if (c != 0) return c;
        return a.Serial.CompareTo(b.Serial);
    }
}
