/*
 * Finds the tallest child first, then gives each child a cell of that height at a running x, which
 * LayoutGroup.Rebuild turns into positions.
 */
using System.Numerics;

namespace Engine;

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
        // Drops the gap added after the last child: widths 50 and 30 with spacing 10 give 90.
        block = new Vector2(x - Spacing, h);
    }
}
