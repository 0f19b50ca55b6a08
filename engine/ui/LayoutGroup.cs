using System.Numerics;

namespace Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
}

/// <summary>
/// Arranges the active child rectangles of its object, keeping each child's size and pivot: children
/// are anchored to the top-left corner of the group and their anchored positions are set every
/// LateUpdate (before drawing), or at once by <see cref="Rebuild"/>. The block of children is placed
/// inside the padding by <see cref="ChildAlignment"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> children = new();

    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Lays the children out now.</summary>
    public void Rebuild()
    {
        var self = GetComponent<RectTransform>();
        if (self == null) return;
        children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).GameObject;
            if (!c.ActiveSelf) continue;
            var r = c.GetComponent<RectTransform>();
            if (r != null) children.Add(r);
        }
        if (children.Count == 0) return;
        var size = self.Size;
        var inner = new Vector2(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        Arrange(children, inner, out var block, Slots);
        // Offset of the whole block inside the padded area, from its top-left.
        var shift = new Vector2((inner.X - block.X) * ChildAlignment.Horizontal(), (inner.Y - block.Y) * ChildAlignment.VerticalFromTop());
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i];
            var s = r.Size * r.Transform.LocalScale;
            var topLeft = new Vector2(Padding.Left, Padding.Top) + shift + Slots[i].Offset + Slots[i].Align * (Slots[i].Cell - s);
            r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
            // Down from the top-left corner: y is negative in the parent's y-up space.
            r.AnchoredPosition = new Vector2(topLeft.X + r.Pivot.X * s.X, -(topLeft.Y + (1 - r.Pivot.Y) * s.Y));
        }
    }

    /// <summary>Where each child goes: offset of its cell from the block's top-left (y down), the cell size, and the child's place in its cell (0..1).</summary>
    protected struct Slot { public Vector2 Offset, Cell, Align; }

    private List<Slot> Slots { get; } = new();

    protected abstract void Arrange(List<RectTransform> items, Vector2 inner, out Vector2 block, List<Slot> slots);

    protected internal override void LateUpdate() => Rebuild();

    protected static Vector2 SizeOf(RectTransform r) => r.Size * r.Transform.LocalScale;
}

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override void Arrange(List<RectTransform> items, Vector2 inner, out Vector2 block, List<Slot> slots)
    {
        slots.Clear();
        float x = 0, h = 0;
        foreach (var r in items) h = MathF.Max(h, SizeOf(r).Y);
        foreach (var r in items)
        {
            var s = SizeOf(r);
            slots.Add(new Slot { Offset = new Vector2(x, 0), Cell = new Vector2(s.X, h), Align = new Vector2(0, ChildAlignment.VerticalFromTop()) });
            x += s.X + Spacing;
        }
        block = new Vector2(x - Spacing, h);
    }
}

/// <summary>Children stacked from top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override void Arrange(List<RectTransform> items, Vector2 inner, out Vector2 block, List<Slot> slots)
    {
        slots.Clear();
        float y = 0, w = 0;
        foreach (var r in items) w = MathF.Max(w, SizeOf(r).X);
        foreach (var r in items)
        {
            var s = SizeOf(r);
            slots.Add(new Slot { Offset = new Vector2(0, y), Cell = new Vector2(w, s.Y), Align = new Vector2(ChildAlignment.Horizontal(), 0) });
            y += s.Y + Spacing;
        }
        block = new Vector2(w, y - Spacing);
    }
}

/// <summary>Children in cells of one size, row by row, <see cref="Columns"/> to a row (0: as many as fit).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    public int Columns { get; set; }

    protected override void Arrange(List<RectTransform> items, Vector2 inner, out Vector2 block, List<Slot> slots)
    {
        slots.Clear();
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)((inner.X + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
        cols = Math.Min(cols, items.Count);
        int rows = (items.Count + cols - 1) / cols;
        for (int i = 0; i < items.Count; i++)
        {
            int c = i % cols, r = i / cols;
            slots.Add(new Slot { Offset = new Vector2(c * (CellSize.X + CellSpacing.X), r * (CellSize.Y + CellSpacing.Y)), Cell = CellSize, Align = new Vector2(0.5f, 0.5f) });
        }
        block = new Vector2(cols * CellSize.X + (cols - 1) * CellSpacing.X, rows * CellSize.Y + (rows - 1) * CellSpacing.Y);
    }
}
