/*
 * Creation hooks three callbacks into the list view, which then pulls its cell count and cells
 * through them and hands cells back for return to the pool. Each callback reads its script
 * listener at call time, so listeners can be set or replaced after creation. The end of a drag
 * takes a separate path that turns scroll velocity into a jump, and only when the list is a
 * PageView.
 */
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// Feeds the list view on its object from three script listeners, with cells spawned from one template by the
/// instance pool; in high-sensitivity mode a quick flick moves exactly one page.
/// </summary>
[Script("Corvane")]
public class PageViewSimpleDelegate : Component, IEndDragHandler
{
    /// <summary>The scroll speed, in canvas units a second, past which a flick turns the page.</summary>
    private const float FlickSpeed = 5f;

    public delegate int NumberOfCellsDelegate();

    public delegate void CellRefreshDelegate(int index, SceneObject cell);

    public delegate void CellRecycleDelegate(int index, SceneObject cell);

    [Stored] private SceneObject? cellPrefab;
    [Stored] private bool highSensitivity;

    private ScrollRect? scrollRect;
    private ListView? listView;

    [Script] public NumberOfCellsDelegate? NumberOfCellsDel { get; set; }

    [Script] public CellRefreshDelegate? CellRefreshDel { get; set; }

    [Script] public CellRecycleDelegate? CellRecycleDel { get; set; }

    [Script]
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // A jump still running is left to finish rather than replaced by another.
        if (!highSensitivity || listView is not PageView pages || pages.IsJumping)
            return;
        scrollRect ??= Get<ScrollRect>();
        var v = scrollRect?.Velocity.X ?? 0f;
        // Positive velocity goes back a page and negative goes on: with page 3 in the middle, 8
        // jumps to 2, -8 to 4, and exactly 5 does nothing.
        if (v > FlickSpeed)
            pages.JumpToIndex(pages.ActiveCellsMiddleIndex - 1, 0f, 1f);
        else if (v < -FlickSpeed)
            pages.JumpToIndex(pages.ActiveCellsMiddleIndex + 1, 0f, 1f);
    }

    protected override void OnCreate()
    {
        listView = Get<ListView>();
        if (listView is null)
            return;
        // Without a listener the list counts zero cells.
        listView.CellCountDel = () => NumberOfCellsDel?.Invoke() ?? 0;
        listView.GetCellDel = GetCell;
        listView.RecycleCellDel = RecycleCell;
    }

    private SceneObject GetCell(int index)
    {
        var cell = GameObjectPool.Instance.Spawn(cellPrefab, null) ?? throw new InvalidOperationException(
            $"The page list on {SceneObject.Name} has no cell template.");
        // A throwing listener is only logged, so the list still receives the spawned cell, perhaps
        // partly filled.
        try
        {
            CellRefreshDel?.Invoke(index, cell);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }

        return cell;
    }

    private void RecycleCell(int index, SceneObject cell)
    {
        // The listener runs before the cell is freed, and its exception is caught so that the cell
        // still reaches the pool.
        try
        {
            CellRecycleDel?.Invoke(index, cell);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }

        GameObjectPool.Instance.Free(cell, false);
    }
}
