using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// A recycling list of one line of cells whose lengths the scripts give per index, such as chat lines. A vertical one
/// stacks its cells from the content's bottom up, index 0 lowest. It does not snap.
/// </summary>
[Script("Corvane")]
public sealed class LinearView : ListView
{
    public enum ScrollDirectionEnum
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>The element scroll direction.</summary>
    [Stored] private ScrollDirectionEnum scrollDirection = ScrollDirectionEnum.Horizontal;

    /// <summary>The space between each element.</summary>
    [Stored] private float spacing;

    /// <summary>Whether snapping the element in the border.</summary>
    /// <remarks>Content carries the switch as for the other kinds, but a linear view does not snap.</remarks>
#pragma warning disable CS0169
    [Stored] private bool snapping;
#pragma warning restore CS0169

    /// <summary>Each cell's length along the scroll direction, and its start from the content's near edge; they never shrink.</summary>
    private float[] cellSizeArray = [];
    private float[] cellOffsetArray = [];

    private bool Vertical => scrollDirection == ScrollDirectionEnum.Vertical;

    /// <summary>
    /// The smallest index in [<paramref name="startIndex"/>, <paramref name="endIndex"/>) whose cell starts at or
    /// past <paramref name="position"/>, or <paramref name="endIndex"/> when none does.
    /// </summary>
    [Script]
    public int GetCellIndexAtPosition(float position, int startIndex, int endIndex)
    {
        int lo = startIndex, hi = endIndex;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (cellOffsetArray[mid] >= position)
                hi = mid;
            else
                lo = mid + 1;
        }

        return lo;
    }

    protected override Vector2 CalculateContentSize(int cellCount)
    {
        if (cellCount == 0)
            return Vector2.Zero;
        var size = GetCellSizeDel ?? throw new InvalidOperationException(
            $"The list on {SceneObject.Name} is a linear view without a cell size delegate.");
        if (cellSizeArray.Length < cellCount)
            cellSizeArray = new float[cellCount];
        if (cellOffsetArray.Length < cellCount)
            cellOffsetArray = new float[cellCount];
        var sum = 0f;
        var breadth = 0f;
        for (var i = 0; i < cellCount; i++)
        {
            var cell = size(i);
            var length = Vertical ? cell.Y : cell.X;
            cellSizeArray[i] = length;
            cellOffsetArray[i] = sum;
            sum += length + spacing;
            breadth = MathF.Max(breadth, Vertical ? cell.X : cell.Y);
        }

        return Vertical ? new Vector2(breadth, sum) : new Vector2(sum, breadth);
    }

    protected override void CalculateCurrentActiveCellRange(Vector2 scrollPosition, ref int startIndex, ref int endIndex)
    {
        var content = ScrollContent.Rect.Size;
        var view = ScrollView.Rect.Size;
        var count = Math.Min(CellCount, cellOffsetArray.Length);
        var d = Vertical ? scrollPosition.Y * (content.Y - view.Y) : scrollPosition.X * (content.X - view.X);
        var w = Vertical ? view.Y : view.X;
        startIndex = GetCellIndexAtPosition(d, 0, count);
        endIndex = GetCellIndexAtPosition(d + w, 0, count);
        if (startIndex > 0)
            startIndex--;
    }

    protected override void LayoutCell(RectTransform cell, int index)
    {
        cell.AnchorMin = cell.AnchorMax = cell.Pivot = Vector2.Zero;
        var size = cell.SizeDelta;
        if (Vertical)
        {
            cell.AnchoredPosition = new Vector2(0f, cellOffsetArray[index]);
            cell.SizeDelta = new Vector2(size.X, cellSizeArray[index]);
        }
        else
        {
            cell.AnchoredPosition = new Vector2(cellOffsetArray[index], 0f);
            cell.SizeDelta = new Vector2(cellSizeArray[index], size.Y);
        }
    }

    protected override Vector2 GetCellPositionAtIndex(int index) =>
        Vertical ? new Vector2(0f, cellOffsetArray[index]) : new Vector2(cellOffsetArray[index], 0f);
}
