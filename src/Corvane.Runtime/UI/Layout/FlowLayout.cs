using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Layout;

namespace Corvane.Runtime.UI.Layout;

/// <summary>
/// A layout group that places its children left to right in rows, like words in a paragraph, starting a new row when
/// the next child would pass the row width. Rows can be indented one by one, items aligned inside a taller row, and a
/// fixed row width used while a content size fitter sizes the group across. It keeps the width of its last row,
/// which rich-text groups read to know how much of a row is left. With a lower alignment rows are built from the last
/// child up, each still reading left to right.
/// </summary>
public abstract class FlowLayout : LayoutGroup
{
    public enum RowAnchor
    {
        Upper = 0,
        Middle = 1,
        Lower = 2,
    }

    /// <summary>x: the gap between items of a row; y: the gap between rows.</summary>
    [Stored] private Vector2 spacing;

    [Stored] private RowAnchor rowAlignment = RowAnchor.Upper;

    /// <summary>Used working for ContentSizeFitter with horizontalFit</summary>
    [Stored] private float workingRowWidth;

    /// <summary>The least minimum width under a content size fitter that sizes the group across.</summary>
    [Stored] private float minRowWidth;

    /// <summary>The extra left indent of each row that has an entry.</summary>
    [Stored] private float[]? rowPadding;

    [Stored] private float lastRowWidth;

    private readonly List<RectTransform> rowList = [];
    private ContentSizeFitter? contentSizeFitter;
    private bool fitterLooked;
    private float layoutHeight;
    private float maxRowWidth;

    [Script] public Vector2 Spacing => spacing;

    [Script] public float WorkingRowWidth => workingRowWidth;

    /// <summary>The width of the last row of the last pass.</summary>
    [Script] public float LastRowWidth { get => lastRowWidth; set => lastRowWidth = value; }

    public bool IsCenterAlign => ChildAlignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter;

    public bool IsRightAlign => ChildAlignment is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight;

    public bool IsMiddleAlign => ChildAlignment is TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight;

    public bool IsLowerAlign => ChildAlignment is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight;

    private ContentSizeFitter? Fitter
    {
        get
        {
            if (!fitterLooked)
            {
                contentSizeFitter = Get<ContentSizeFitter>();
                fitterLooked = true;
            }

            return contentSizeFitter is { IsMissing: false } fitter ? fitter : null;
        }
    }

    private bool FitsAcross => Fitter is { HorizontalFit: not FitMode.Unconstrained };

    [Script]
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        if (FitsAcross)
            CalculateLayoutInputVertical();
        var min = GetGreatestMinimumChildWidth() + Padding.Left + Padding.Right;
        if (FitsAcross)
            min = MathF.Max(min, MathF.Max(minRowWidth, maxRowWidth));
        SetLayoutInputForAxis(min, -1f, -1f, 0);
    }

    [Script] public override void CalculateLayoutInputVertical() => layoutHeight = SetLayout(1, true);

    [Script] public override void SetLayoutHorizontal() => SetLayout(0, false);

    [Script] public override void SetLayoutVertical() => SetLayout(1, false);

    /// <summary>A measuring pass across, which refreshes the last and widest row widths without moving anything.</summary>
    [Script] public void UpdateLayoutHorizontal() => SetLayout(0, true);

    /// <summary>A measuring pass down, which also records the group's height.</summary>
    [Script] public void UpdateLayoutVertical() => SetLayout(1, true);

    /// <summary>A pass over the group's own children; see the other overload.</summary>
    public float SetLayout(int axis, bool layoutInput) => SetLayout(axis, layoutInput, RectChildren);

    /// <summary>
    /// Builds the rows along <paramref name="axis"/> (0 across, 1 down) and, unless <paramref name="layoutInput"/>
    /// asks only to measure, places them; gives the total height.
    /// </summary>
    public float SetLayout(int axis, bool layoutInput, List<RectTransform> children)
    {
        var groupHeight = RectTransform.Rect.Height;
        var width = WorkingWidth();
        var lower = IsLowerAlign;
        float yOffset = lower ? Padding.Bottom : Padding.Top;
        lastRowWidth = 0f;
        maxRowWidth = 0f;
        float rowWidth = 0f, rowHeight = 0f;
        var rowIndex = 0;
        var count = children.Count;
        for (var i = 0; i < count; i++)
        {
            var child = children[lower ? count - 1 - i : i];
            var w = MathF.Min(LayoutUtility.GetPreferredSize(child, 0), width);
            var h = LayoutUtility.GetPreferredSize(child, 1);
            if (rowWidth + w > width)
            {
                if (!layoutInput)
                {
                    LayoutRow(rowList, rowWidth - spacing.X, rowHeight, width, Padding.Left,
                        CalculateRowVerticalOffset(groupHeight, yOffset, rowHeight), axis, rowIndex);
                    rowIndex++;
                }

                rowList.Clear();
                yOffset += rowHeight + spacing.Y;
                rowWidth = 0f;
                rowHeight = 0f;
            }

            rowList.Add(child);
            rowHeight = MathF.Max(rowHeight, h);
            rowWidth += w;
            if (i < count - 1)
                rowWidth += spacing.X;
            maxRowWidth = MathF.Max(maxRowWidth, rowWidth);
        }

        if (!layoutInput)
        {
            rowWidth -= spacing.X;
            var gap = rowList.Count >= 2 ? spacing.X : 0f;
            LayoutRow(rowList, rowWidth, rowHeight, width - gap, Padding.Left,
                CalculateRowVerticalOffset(groupHeight, yOffset, rowHeight), axis, rowIndex);
        }

        rowList.Clear();
        lastRowWidth = MathF.Max(rowWidth, 0f);
        var total = yOffset + rowHeight + (lower ? Padding.Top : Padding.Bottom);
        if (axis == 1 && layoutInput)
            SetLayoutInputForAxis(total, total, -1f, 1);
        return total;
    }

    /// <summary>The top of a row, from the group's top edge.</summary>
    public float CalculateRowVerticalOffset(float groupHeight, float offsetY, float currentRowHeight)
    {
        if (IsLowerAlign)
            return groupHeight - offsetY - currentRowHeight;
        if (IsMiddleAlign)
            return groupHeight / 2f - layoutHeight / 2f + offsetY;
        return offsetY;
    }

    /// <summary>Places one row's items along an axis.</summary>
    public void LayoutRow(List<RectTransform> contents, float rowWidth, float rowHeight, float maxWidth, float offsetX,
        float offsetY, int axis, int rowIndex)
    {
        var x = offsetX;
        if (rowPadding is { } indents && indents.Length > rowIndex)
            x += indents[rowIndex];
        var s = RectTransform.SizeDelta.X;
        if (IsCenterAlign)
            x += (s - rowWidth) / 2f;
        else if (IsRightAlign)
            x += s - rowWidth;

        var count = contents.Count;
        for (var j = 0; j < count; j++)
        {
            var item = contents[IsLowerAlign ? count - 1 - j : j];
            var w = MathF.Min(LayoutUtility.GetPreferredSize(item, 0), maxWidth);
            var h = LayoutUtility.GetPreferredSize(item, 1);
            var y = PlaceInRow(offsetY, rowHeight, h);
            if (axis == 0)
                SetChildAlongAxis(item, 0, x, w);
            else
                SetChildAlongAxis(item, 1, y, h);
            if (j < count - 1)
                x += w + spacing.X;
        }
    }

    /// <summary>The largest minimum width among the children, or 0.</summary>
    public float GetGreatestMinimumChildWidth()
    {
        var max = 0f;
        foreach (var child in RectChildren)
            max = MathF.Max(max, LayoutUtility.GetMinSize(child, 0));
        return max;
    }

    /// <summary>An item's top inside its row: middle or lower by the child alignment or the row anchor.</summary>
    protected virtual float PlaceInRow(float offsetY, float rowHeight, float itemHeight)
    {
        if (IsMiddleAlign || rowAlignment == RowAnchor.Middle)
            return offsetY + (rowHeight - itemHeight) / 2f;
        if (IsLowerAlign || rowAlignment == RowAnchor.Lower)
            return offsetY + rowHeight - itemHeight;
        return offsetY;
    }

    /// <summary>The same place as <see cref="PlaceInRow"/>, asking the row anchor before the child alignment.</summary>
    protected float PlaceByAnchorFirst(float offsetY, float rowHeight, float itemHeight)
    {
        if (rowAlignment == RowAnchor.Middle || IsMiddleAlign)
            return offsetY + (rowHeight - itemHeight) / 2f;
        if (rowAlignment == RowAnchor.Lower || IsLowerAlign)
            return offsetY + rowHeight - itemHeight;
        return offsetY;
    }

    private float WorkingWidth() =>
        FitsAcross ? workingRowWidth : RectTransform.Rect.Width - Padding.Left - Padding.Right;
}

/// <summary>The flow layout that the scripts see.</summary>
[Script("Corvane")]
public sealed class FlowLayoutGroup : FlowLayout;

/// <summary>A second flow layout of the same behaviour, for the second rich-text group; the scripts do not see it.</summary>
public sealed class FlowLayoutGroup2 : FlowLayout
{
    protected override float PlaceInRow(float offsetY, float rowHeight, float itemHeight) =>
        PlaceByAnchorFirst(offsetY, rowHeight, itemHeight);
}
