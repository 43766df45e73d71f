/*
 * Places children in equal cells, filling each row before starting the next. Measuring and placing
 * both take their column and row counts from Shape, so the two agree. The horizontal pass has to
 * come before the vertical one, because a flexible grid derives its columns, and so its rows and
 * height, from its current width.
 */
using System.Numerics;

namespace Garnish.Engine.UI;

/// <summary>Lays its children out in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    /// <summary>Size of every cell (and so of every child), in reference units.</summary>
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; MarkDirty(); } }

    /// <summary>Space between cells across and down.</summary>
    public Vector2 Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }

    /// <summary>How the number of columns is chosen.</summary>
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; MarkDirty(); } }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); MarkDirty(); } }

    /// <inheritdoc />
    public override float GetPreferredSize(int axis)
    {
        var count = LayoutChildren().Count;
        var (columns, rows) = Shape(count);
        var (start, end) = Padding.Along(axis);
        var cells = axis == 0 ? columns : rows;
        var cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        var gap = axis == 0 ? _spacing.X : _spacing.Y;
        return start + end + cells * cell + Math.Max(0, cells - 1) * gap;
    }

    /// <inheritdoc />
    public override void SetLayout(int axis)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var (columns, rows) = Shape(children.Count);
        var (start, end) = Padding.Along(axis);
        var cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        var gap = axis == 0 ? _spacing.X : _spacing.Y;
        var cells = axis == 0 ? columns : rows;
        var used = cells * cell + Math.Max(0, cells - 1) * gap;
        var available = (axis == 0 ? Rect.Size.X : Rect.Size.Y) - start - end;
        // Cells that need more than the available space start at the padding and overflow the far
        // side, whatever the alignment.
        var origin = start + MathF.Max(0, available - used) * AlignmentFraction(axis);
        for (var i = 0; i < children.Count; i++)
        {
            var index = axis == 0 ? i % columns : i / columns;
            children[i].SetInsetAndSizeFromParentStart(axis, origin + index * (cell + gap), cell);
        }
    }

    /// <summary>
    /// An empty grid returns early, which also keeps the clamp below from getting a maximum under
    /// its minimum.
    /// </summary>
    private (int Columns, int Rows) Shape(int count)
    {
        if (count == 0) return (0, 0);
        int columns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up; rows are then recomputed from the columns and may be fewer than
                // asked: 4 children at 3 rows give 2 columns and 2 rows.
                columns = (count + _constraintCount - 1) / _constraintCount;
                break;
            default:
                var width = (Transform as RectTransform)?.Size.X ?? 0;
                var (left, right) = Padding.Along(0);
                // n columns have only n - 1 gaps, so one spacing is added before dividing: an
                // unpadded width of 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. The
                // 0.001 keeps float rounding from dropping a column that just fits.
                columns = Math.Max(1, (int)MathF.Floor((width - left - right + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                break;
        }
        columns = Math.Clamp(columns, 1, count);
        return (columns, (count + columns - 1) / columns);
    }
}
