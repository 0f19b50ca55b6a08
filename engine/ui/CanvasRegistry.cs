namespace Engine;

/// <summary>The live canvases of one runtime and the UI draw order, shared by drawing and raycasts.</summary>
public sealed class CanvasRegistry
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private static readonly Comparison<Canvas> Order = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };

    public IReadOnlyList<Canvas> All => canvases;

    /// <summary>Canvases that draw on their own, bottom first. The list is reused by the next call.</summary>
    public IReadOnlyList<Canvas> Ordered()
    {
        ordered.Clear();
        foreach (var c in canvases)
            if (c.DrawsOnItsOwn && !c.IsDestroyed) ordered.Add(c);
        ordered.Sort(Order);
        return ordered;
    }

    /// <summary>Graphics of one canvas in draw order (parents before children, siblings in order).</summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        Walk(canvas.Transform, canvas, into);
    }

    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(Canvas c) => canvases.Remove(c);

    private static void Walk(Transform t, Canvas owner, List<Graphic> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is Canvas nested && nested != owner && nested.OverrideSorting && nested.IsActiveAndEnabled) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), owner, into);
    }
}
