/*
 * Measures and places a grid of equal cells within the rebuilder's steps. The width measure
 * gathers the children and reports a width from the column count; the height measure of a flexible
 * grid derives its columns from the width already placed, so it must run after that. Both
 * coordinates of each child are written in the vertical placing step, which works out the cell
 * counts afresh instead of taking them from the measures. The child list gathered first is shared
 * by the later steps.
 */
namespace Corvane.Engine.UI.Layout;

/// <summary>The corner a grid starts filling from. The numbers are stored in content.</summary>
public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

/// <summary>Whether a grid fills rows first (horizontal) or columns first.</summary>
public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>What fixes a grid's shape: its width, or a count of columns or rows.</summary>
public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>Lays its children out in cells of one size, row by row or column by column from a corner.</summary>
[Script]
public class GridLayoutGroup : LayoutGroup
{
    [Stored] private GridCorner startCorner;
    [Stored] private GridAxis startAxis;
    [Stored] private Vector2 cellSize = new(100f, 100f);
    [Stored] private Vector2 spacing;
    [Stored] private GridConstraint constraint;
    [Stored] private int constraintCount = 2;

    [Script] public GridCorner StartCorner { get => startCorner; set => Set(ref startCorner, value); }

    [Script] public GridAxis StartAxis { get => startAxis; set => Set(ref startAxis, value); }

    [Script] public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }

    [Script] public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }

    [Script] public GridConstraint Constraint { get => constraint; set => Set(ref constraint, value); }

    /// <summary>
    /// Kept at 1 or more because the row and column counts are divided by it.
    /// </summary>
    [Script] public int ConstraintCount { get => constraintCount; set => Set(ref constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        // Fills RectChildren, so it has to come before the count is read.
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int min, preferred;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                min = preferred = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up: 7 children in 2 rows need (7 + 1) / 2 = 4 columns.
                min = preferred = (count + constraintCount - 1) / constraintCount;
                break;
            default:
                // A flexible grid can shrink to one column but prefers a roughly square shape: 10
                // children have a root of about 3.16 and so prefer 4 columns.
                min = 1;
                preferred = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }

        SetLayoutInputForAxis(Padding.Horizontal + (cellSize.X + spacing.X) * min - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferred - spacing.X, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (count + constraintCount - 1) / constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                break;
            default:
                // Adding one spacing makes up for the last column having no gap after it. With no
                // padding, width 320, cells of 100 and spacing 10, 330.001 / 110 gives 3 columns,
                // and 7 children then need 3 rows. The 0.001 keeps rounding from losing a column
                // that fits exactly.
                var columns = Math.Max(1, (int)MathF.Floor(
                    (Size(0) - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (count + columns - 1) / columns;
                break;
        }

        var space = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    // The cells are placed in one go once both sizes are known.
    public override void SetLayoutHorizontal()
    {
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var count = children.Count;
        if (count == 0)
            return;
        int cellsX, cellsY;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = constraintCount;
                cellsY = (count + cellsX - 1) / cellsX;
                break;
            case GridConstraint.FixedRowCount:
                cellsY = constraintCount;
                cellsX = (count + cellsY - 1) / cellsY;
                break;
            default:
                cellsX = Fit(Size(0) - Padding.Horizontal, cellSize.X, spacing.X);
                cellsY = Fit(Size(1) - Padding.Vertical, cellSize.Y, spacing.Y);
                break;
        }

        int perLine, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            // Children wrap after perLine cells. The actual counts are capped by what the children
            // occupy, so that the alignment moves the used block and not empty cells: 3 children
            // in rows of 5 give actualX 3 and actualY 1.
            perLine = cellsX;
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, (count + perLine - 1) / perLine);
        }
        else
        {
            perLine = cellsY;
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, (count + perLine - 1) / perLine);
        }

        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X,
            actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        // Relies on the numbers of GridCorner: odd ones are right corners, 2 and 3 are lower ones.
        // LowerRight is 3 and flips both, so in a 3 by 3 block child 0 goes to column 2, row 2.
        var flipX = (int)startCorner % 2 == 1;
        var flipY = (int)startCorner / 2 == 1;
        for (var i = 0; i < count; i++)
        {
            var x = startAxis == GridAxis.Horizontal ? i % perLine : i / perLine;
            var y = startAxis == GridAxis.Horizontal ? i / perLine : i % perLine;
            if (flipX)
                x = actualX - 1 - x;
            if (flipY)
                y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }

    /// <summary>
    /// Counts the cells that fit in the room, and gives at least 1 even when the room is smaller
    /// than a cell.
    /// </summary>
    private static int Fit(float room, float cell, float gap) =>
        cell + gap <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((room + gap + 0.001f) / (cell + gap)));
}
