/*
 * Measures and places a block of equal cells for the canvas layout pass. CalculateSizes reports
 * how much room the block wants, and Arrange returns one rectangle per child in child order, which
 * Canvas pairs with the children by index. Both take the row count from Shape and block sizes from
 * Extent, so a height measured for one width matches the placement at that width. Children's own
 * sizes are not consulted.
 */
using System.Numerics;
using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// Places children in cells of one size from the top left, <see cref="Spacing"/> apart; the block of
/// used cells is aligned inside the padded rectangle by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns or rows for a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // Keeping this at 1 or more also keeps the fixed-row divisions below from dividing by
        // zero.
        set => constraintCount = Math.Max(1, value);
    }

    /// <summary>Columns and rows for <paramref name="count"/> children in a padded width of <paramref name="width"/>.</summary>
    public (int Columns, int Rows) Shape(int count, float width)
    {
        if (count == 0)
        {
            return (0, 0);
        }

        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up: 5 children in 2 rows need (5 + 1) / 2 = 3 columns.
                columns = (count + constraintCount - 1) / constraintCount;
                break;
            default:
                var inner = width - Padding.Horizontal;
                var step = CellSize.X + Spacing.X;
                // One spacing is added because n columns have only n - 1 gaps: 340 units with
                // cells of 100 and spacing 20 give 360 / 120 = 3. The 0.001 keeps an exact fit
                // from losing a column to rounding.
                columns = step > 0f ? (int)MathF.Floor((inner + Spacing.X + 0.001f) / step) : count;
                break;
        }

        // A width too narrow for one cell still gets one column, so the row division stays valid.
        columns = Math.Clamp(columns, 1, count);
        var rows = Constraint == GridConstraint.FixedRowCount
            ? Math.Min(constraintCount, count)
            : (count + columns - 1) / columns;
        return (columns, rows);
    }

    internal override LayoutSizes CalculateSizes(IReadOnlyList<SceneObject> children, int axis, float crossSize, LayoutPass pass)
    {
        var n = children.Count;
        if (axis == 0)
        {
            var minColumns = Constraint switch
            {
                GridConstraint.FixedColumnCount => constraintCount,
                GridConstraint.FixedRowCount => (n + constraintCount - 1) / constraintCount,
                _ => 1,
            };
            // A flexible grid prefers a roughly square block: 5 children ask for 3 columns.
            var preferredColumns = Constraint == GridConstraint.Flexible ? (int)MathF.Ceiling(MathF.Sqrt(n)) : minColumns;
            return new LayoutSizes(Extent(0, Math.Min(minColumns, n)), Extent(0, Math.Min(preferredColumns, n)), 0f);
        }

        // Height depends on the wrapping, so crossSize must be the width, padding included.
        var (_, rows) = Shape(n, crossSize);
        var height = Extent(1, rows);
        return new LayoutSizes(height, height, 0f);
    }

    internal override UiRect[] Arrange(UiRect rect, IReadOnlyList<SceneObject> children, LayoutPass pass)
    {
        var n = children.Count;
        var (columns, rows) = Shape(n, rect.Width);
        // Filling down columns can leave some unused: 4 children in 3 columns by 2 rows occupy
        // only 2. Max guards the empty grid, whose rows are 0.
        var usedColumns = StartAxis == GridAxis.Horizontal ? columns : (n + rows - 1) / Math.Max(1, rows);
        var usedRows = StartAxis == GridAxis.Horizontal ? rows : Math.Min(rows, n);
        // Extent already includes both paddings, so only the leftover space is shared out by the
        // alignment.
        var left = Padding.Left + ((rect.Width - Extent(0, usedColumns)) * ChildAlignment.HorizontalFraction());
        var top = Padding.Top + ((rect.Height - Extent(1, usedRows)) * ChildAlignment.VerticalFraction());
        var rects = new UiRect[n];
        for (var i = 0; i < n; i++)
        {
            var column = StartAxis == GridAxis.Horizontal ? i % columns : i / rows;
            var row = StartAxis == GridAxis.Horizontal ? i / columns : i % rows;
            rects[i] = new UiRect(
                rect.X + left + (column * (CellSize.X + Spacing.X)),
                rect.Y + top + (row * (CellSize.Y + Spacing.Y)),
                CellSize.X,
                CellSize.Y);
        }

        return rects;
    }

    // Cells plus the spacing between them plus the padding, along one axis.
    private float Extent(int axis, int cells)
    {
        var cell = axis == 0 ? CellSize.X : CellSize.Y;
        var spacing = axis == 0 ? Spacing.X : Spacing.Y;
        var padding = PaddingOnAxis(axis);
        return cells <= 0 ? padding : padding + (cells * cell) + ((cells - 1) * spacing);
    }
}
