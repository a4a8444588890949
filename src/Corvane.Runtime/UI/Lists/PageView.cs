using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// A recycling strip of equal pages with the current one in the middle of the viewport: the content leaves half a
/// viewport of margin at both ends, pages away from the centre are drawn smaller, and with snapping the nearest page
/// eases into the centre whenever nobody drags. A vertical one stacks its pages from the bottom up.
/// </summary>
[Script("Corvane")]
public sealed class PageView : ListView
{
    public enum PageDirectionEnum
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>The page scroll direction.</summary>
    [Stored] private PageDirectionEnum pageDirection = PageDirectionEnum.Horizontal;

    /// <summary>The size of each page.</summary>
    [Stored] private Vector2 pageSize;

    /// <summary>The space between each page.</summary>
    [Stored] private float spacing;

    /// <summary>The scale when page not in the center.</summary>
    [Stored] private float pageScale = 0.7f;

    /// <summary>The range for the scale animation.</summary>
    [Stored] private float scaleRange = 200f;

    /// <summary>Whether snapping the page in the center.</summary>
    [Stored] private bool snapping;

    /// <summary>The snap animation speed.</summary>
    [Stored] private float snapSpeed = 1f;

    private readonly Vector3[] corners = new Vector3[4];

    private bool Vertical => pageDirection == PageDirectionEnum.Vertical;

    /// <summary>The page length along the strip.</summary>
    private float P => Vertical ? pageSize.Y : pageSize.X;

    /// <summary>The index of the page nearest the viewport's centre, not clamped to the count.</summary>
    [Script]
    public int ActiveCellsMiddleIndex
    {
        get
        {
            var (d, v, _) = Along();
            var q = d + (v - P) / 2f;
            return (int)MathF.Floor(Start(q + v / 2f, v));
        }
    }

    protected override Vector2 CalculateContentSize(int cellCount)
    {
        var v = Vertical ? ScrollView.Rect.Height : ScrollView.Rect.Width;
        var length = P * cellCount + spacing * Math.Max(cellCount - 1, 0) + (v - P);
        return Vertical ? new Vector2(pageSize.X, length) : new Vector2(length, pageSize.Y);
    }

    protected override void CalculateCurrentActiveCellRange(Vector2 scrollPosition, ref int startIndex, ref int endIndex)
    {
        var (d, v, _) = Along(scrollPosition);
        var q = d + (v - P) / 2f;
        startIndex = (int)MathF.Floor(Start(q, v));
        endIndex = (int)MathF.Floor(End(q + v, v));
    }

    protected override void LayoutCell(RectTransform cell, int index)
    {
        var v = Vertical ? ScrollView.Rect.Height : ScrollView.Rect.Width;
        cell.AnchorMin = cell.AnchorMax = Vector2.Zero;
        cell.SizeDelta = pageSize;
        cell.Pivot = new Vector2(0.5f, 0.5f);
        var along = (v - P) / 2f + P / 2f + (P + spacing) * index;
        cell.AnchoredPosition = Vertical ? new Vector2(pageSize.X / 2f, along) : new Vector2(along, pageSize.Y / 2f);
    }

    protected override Vector2 GetCellPositionAtIndex(int index) =>
        Vertical ? new Vector2(0f, (P + spacing) * index) : new Vector2((P + spacing) * index, 0f);

    protected override void UpdateCell(RectTransform cell, int index)
    {
        if (scaleRange <= 0f)
            return;
        var a = AxisOf(cell.Position);
        ScrollView.GetWorldCorners(corners);
        var b = AxisOf((corners[0] + corners[2]) * 0.5f);
        var f = 1f / (MathF.Abs(a - b) / scaleRange + 1f);
        var m = MathF.Max(pageScale, f);
        cell.LocalScale = new Vector3(m, m, m);
    }

    protected override void UpdateSnapping()
    {
        if (!snapping)
            return;
        var (d, v, c) = Along();
        var e = MathF.Round(d / (P + spacing), MidpointRounding.ToEven);
        var target = (c - v) / 2f - e * (P + spacing);
        var content = ScrollContent;
        var position = content.AnchoredPosition;
        var q = Vertical ? position.Y : position.X;
        q = MathF.Abs(target - q) > snapSpeed * 0.03f
            ? q + (target - q) * Math.Clamp(Time.Delta * snapSpeed, 0f, 1f)
            : target;
        if (Vertical)
            position.Y = q;
        else
            position.X = q;
        content.AnchoredPosition = position;
    }

    private (float D, float V, float C) Along() => Along(ScrollRect.NormalizedPosition);

    /// <summary>How far the viewport's near edge lies from the content's, with the viewport's and content's lengths.</summary>
    private (float D, float V, float C) Along(Vector2 normalized)
    {
        var content = ScrollContent.Rect.Size;
        var view = ScrollView.Rect.Size;
        var (n, v, c) = Vertical ? (normalized.Y, view.Y, content.Y) : (normalized.X, view.X, content.X);
        return (n * (c - v), v, c);
    }

    private float Start(float p, float v) => (p - ((v - P) - spacing / 2f)) / (P + spacing);

    private float End(float p, float v) => (p - ((v - P) + spacing / 2f)) / (P + spacing) + 1f;

    private float AxisOf(Vector3 world) => Vertical ? world.Y : world.X;
}
