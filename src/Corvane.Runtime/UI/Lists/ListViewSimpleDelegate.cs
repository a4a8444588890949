using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls.Recycling;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// The delegate of the recycling scroller on its object that makes every cell from one template, sizes cells by a
/// script function or by the template, and fills them through a script function. Failures of those functions are
/// logged and the list goes on.
/// </summary>
[Script("Corvane")]
public sealed class ListViewSimpleDelegate : Component, IScrollerDelegate
{
    /// <summary>A cell's length when there is neither a size function nor a template rectangle.</summary>
    private const float FallbackSize = 10f;

    public delegate int NumberOfCellsDelegate();

    public delegate int CellSizeDelegate(int dataIndex);

    public delegate void CellRefreshDelegate(ListViewCell cell, int dataIndex, int cellIndex);

    [Stored] private ListViewCell? cellPrefab;

    private RecyclingScroller? scroller;
    private RectTransform? cellPrefabRect;

    [Script] public NumberOfCellsDelegate? NumberOfCellsDel { get; set; }

    [Script] public CellSizeDelegate? CellSizeDel { get; set; }

    [Script] public CellRefreshDelegate? CellRefreshDel { get; set; }

    [Script]
    public ListViewCell? CellPrefab
    {
        get => cellPrefab;
        set
        {
            cellPrefab = value;
            cellPrefabRect = value is { IsMissing: false } ? value.Transform as RectTransform : null;
        }
    }

    [Script] public int GetNumberOfCells(RecyclingScroller scroller) => NumberOfCellsDel?.Invoke() ?? 0;

    [Script]
    public float GetCellViewSize(RecyclingScroller scroller, int dataIndex)
    {
        if (CellSizeDel is { } size)
        {
            try
            {
                return size(dataIndex);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }

        if (cellPrefabRect is not { IsMissing: false } rect)
            return FallbackSize;
        return scroller.ScrollDirection == ScrollerDirection.Horizontal ? rect.Rect.Width : rect.Rect.Height;
    }

    [Script]
    public ScrollerCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        if (cellPrefab is not { IsMissing: false } template)
            throw new InvalidOperationException($"The list on {SceneObject.Name} has no cell template.");
        var cell = (ListViewCell)scroller.GetCellView(template);
        cell.refreshCell = () => Refresh(cell, dataIndex, cellIndex);
        Refresh(cell, dataIndex, cellIndex);
        return cell;
    }

    /// <summary>A new copy of the template, made without the scroller and without a parent.</summary>
    [Script]
    public ListViewCell? CreateCell() => cellPrefab is { IsMissing: false } template ? Instantiate(template) : null;

    protected override void OnCreate()
    {
        scroller = Get<RecyclingScroller>();
        if (scroller is not null)
            scroller.Delegate = this;
        CellPrefab = cellPrefab;
    }

    private void Refresh(ListViewCell cell, int dataIndex, int cellIndex)
    {
        try
        {
            if (CellRefreshDel is not { } refresh)
                throw new InvalidOperationException($"The list on {SceneObject.Name} has no cell refresh function.");
            refresh(cell, dataIndex, cellIndex);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}
