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
