using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// A recycling list of cells of one size in lines of <c>arrangeCount</c> across the scroll direction, which can snap
/// the scroll position to line boundaries. Rows of a vertical grid run from the top down.
/// </summary>
[Script("Corvane")]
public sealed class GridView : ListView
{
    public enum ScrollDirectionEnum
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum FillDirectionEnum
    {
        Forward = 0,
        Reverse = 1,
    }

    /// <summary>The element scroll direction.</summary>
    [Stored] private ScrollDirectionEnum scrollDirection = ScrollDirectionEnum.Horizontal;

    /// <summary>The element fill direction.</summary>
    [Stored] private FillDirectionEnum fillDirection = FillDirectionEnum.Forward;

    /// <summary>The space between each element.</summary>
    [Stored] private Vector2 spacing;

    /// <summary>The size of each cell.</summary>
    [Stored] private Vector2 cellSize;

    /// <summary>The arrange count of the grid.</summary>
    [Stored] private int arrangeCount = 1;

    /// <summary>Whether snapping the element in the border.</summary>
    [Stored] private bool snapping;

    /// <summary>The snap animation speed.</summary>
    [Stored] private float snapSpeed = 5f;

    private bool Vertical => scrollDirection == ScrollDirectionEnum.Vertical;

    /// <summary>The spacing and the cell size along the scroll axis.</summary>
    private float S => Vertical ? spacing.Y : spacing.X;

    private float C => Vertical ? cellSize.Y : cellSize.X;

    [Script] public void SetSpacing(float x, float y) => spacing = new Vector2(x, y);

    [Script] public void SetCellSize(float x, float y) => cellSize = new Vector2(x, y);

    protected override Vector2 CalculateContentSize(int cellCount)
    {
        var a = arrangeCount;
        var lines = (cellCount + a - 1) / a;
        return Vertical
            ? new Vector2(cellSize.X * a + spacing.X * (a - 1), cellSize.Y * lines + spacing.Y * (lines - 1))
            : new Vector2(cellSize.X * lines + spacing.X * (lines - 1), cellSize.Y * a + spacing.Y * (a - 1));
    }

    protected override void CalculateCurrentActiveCellRange(Vector2 scrollPosition, ref int startIndex, ref int endIndex)
    {
        var content = ScrollContent.Rect.Size;
        var view = ScrollView.Rect.Size;
        if (Vertical)
        {
            var d = scrollPosition.Y * (content.Y - view.Y);
            startIndex = LineStart(content.Y - (view.Y + d));
            endIndex = LineEnd(content.Y - d);
        }
        else
        {
            var d = scrollPosition.X * (content.X - view.X);
            startIndex = LineStart(d);
            endIndex = LineEnd(view.X + d);
        }
    }

    protected override void LayoutCell(RectTransform cell, int index)
    {
        var line = index / arrangeCount;
        var k = index % arrangeCount;
        var column = fillDirection == FillDirectionEnum.Forward ? k : arrangeCount - 1 - k;
        cell.AnchorMin = cell.AnchorMax = Vector2.Zero;
        cell.SizeDelta = cellSize;
        if (Vertical)
        {
            cell.Pivot = new Vector2(0f, 1f);
            var height = ScrollContent.Rect.Height;
            cell.AnchoredPosition = new Vector2((cellSize.X + spacing.X) * column,
                height - (cellSize.Y + spacing.Y) * line);
        }
        else
        {
            cell.Pivot = Vector2.Zero;
            cell.AnchoredPosition = new Vector2((cellSize.X + spacing.X) * line, (cellSize.Y + spacing.Y) * column);
        }
    }

    protected override Vector2 GetCellPositionAtIndex(int index)
    {
        var line = index / arrangeCount;
        var k = index % arrangeCount;
        return Vertical
            ? new Vector2((cellSize.X + spacing.X) * k, (cellSize.Y + spacing.Y) * line)
            : new Vector2((cellSize.X + spacing.X) * line, (cellSize.Y + spacing.Y) * k);
    }

    protected override void UpdateSnapping()
    {
        if (!snapping)
            return;
        var content = ScrollContent;
        var c = content.Rect.Size;
        var v = ScrollView.Rect.Size;
        var n = ScrollRect.NormalizedPosition;
        var position = content.AnchoredPosition;
        if (Vertical)
        {
            var d = n.Y * (c.Y - v.Y);
            var i = LineStart(d + cellSize.Y / 2f);
            position.Y = Ease(position.Y, (c.Y - v.Y) / 2f - GetCellPositionAtIndex(i).Y);
        }
        else
        {
            var d = n.X * (c.X - v.X);
            var i = LineStart(d + cellSize.X / 2f);
            position.X = Ease(position.X, (c.X - v.X) / 2f - GetCellPositionAtIndex(i).X);
        }

        content.AnchoredPosition = position;
    }

    /// <summary>The first index of the line that starts at or before position <paramref name="p"/>.</summary>
    private int LineStart(float p) => arrangeCount * (int)MathF.Floor((S + p) / (S + C));

    /// <summary>One past the last index of the line that reaches past position <paramref name="p"/>.</summary>
    private int LineEnd(float p) => arrangeCount * ((int)MathF.Floor((p - S / 2f) / (S + C)) + 1);

    private float Ease(float q, float target) =>
        MathF.Abs(target - q) > snapSpeed * 0.03f ? q + (target - q) * Math.Clamp(Time.Delta * snapSpeed, 0f, 1f) : target;
}
