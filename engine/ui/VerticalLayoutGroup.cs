/*
 * Stacks items in list order, giving each a slot as wide as the widest item.
 */
using System.Numerics;

namespace Engine;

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
        // The loop adds Spacing after the last item too: heights 20 and 30 with Spacing 5 leave y
        // at 60, block height 55.
        block = new Vector2(w, y - Spacing);
    }
}
