/*
 * Gives each child a cell of one fixed size and reports the block size, from which
 * LayoutGroup.Rebuild positions the children.
 */
using System.Numerics;

namespace Engine;

/// <summary>Children in cells of one size, row by row, <see cref="Columns"/> to a row (0: as many as fit).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    public int Columns { get; set; }

    protected override void Arrange(List<RectTransform> items, Vector2 inner, out Vector2 block, List<Slot> slots)
    {
        slots.Clear();
        // A row of n cells has only n - 1 gaps, so one spacing is added first: (320 + 10) / (100 +
        // 10) = 3.
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)((inner.X + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
        cols = Math.Min(cols, items.Count);
        // Rebuild returns early without children, so cols is at least 1; 7 items in 3 columns
        // round up to 3 rows.
        int rows = (items.Count + cols - 1) / cols;
        for (int i = 0; i < items.Count; i++)
        {
            int c = i % cols, r = i / cols;
            slots.Add(new Slot { Offset = new Vector2(c * (CellSize.X + CellSpacing.X), r * (CellSize.Y + CellSpacing.Y)), Cell = CellSize, Align = new Vector2(0.5f, 0.5f) });
        }
        block = new Vector2(cols * CellSize.X + (cols - 1) * CellSpacing.X, rows * CellSize.Y + (rows - 1) * CellSpacing.Y);
    }
}
