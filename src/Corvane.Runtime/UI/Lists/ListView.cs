using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// The base of the recycling scroll views: on a scroll rect's object, it shows a list of any length with only the
/// visible cells, which the scripts hand out per index and get back once they scroll away (or which go back to the
/// instance pool). Its kinds give the geometry. The content is centred on the viewport and at least as large as it;
/// cells are anchored at the content's bottom left; normalised positions run from the left and the bottom.
/// </summary>
/// <remarks>
/// The updates refresh the size, then jump or snap, then rebuild or update the visible range; the after-frame update
/// does the same with immediate jumps, so that one asked for late in the frame is done before the frame is drawn.
/// </remarks>
[Script("Corvane")]
[Requires(typeof(ScrollRect))]
public abstract class ListView : Component, IBeginDragHandler, IEndDragHandler
{
    public delegate SceneObject GetCellDelegate(int index);

    public delegate int CellCountDelegate();

    public delegate Vector2 GetCellSizeDelegate(int index);

    public delegate void RecycleCellDelegate(int index, SceneObject cell);

    /// <summary>A cell on display and the index it shows.</summary>
    public readonly record struct CellData(SceneObject Cell, int Index);

    private readonly List<CellData> activeCells = [];
    private ScrollRect? scrollRect;
    private Action<Vector2>? scrolled;
    private bool refreshSize;
    private bool refreshData;
    private Action? refreshCallback;
    private bool refreshActive;
    private int activeCellsStartIndex;
    private int activeCellsEndIndex;
    private bool draging;
    private int jumpIndex = -1;
    private float jumpOffset;
    private float jumpSpeed = -1f;

    [Script] public GetCellDelegate? GetCellDel { get; set; }

    [Script] public CellCountDelegate? CellCountDel { get; set; }

    [Script] public GetCellSizeDelegate? GetCellSizeDel { get; set; }

    [Script] public RecycleCellDelegate? RecycleCellDel { get; set; }

    /// <summary>The count from the last size refresh.</summary>
    [Script] public int CellCount { get; set; }

    [Script] public int ActiveCellsStartIndex => activeCellsStartIndex;

    [Script] public int ActiveCellsEndIndex => activeCellsEndIndex;

    [Script] public bool IsJumping => jumpIndex >= 0;

    /// <summary>The cells on display ordered by index (which also sorts the list kept inside).</summary>
    [Script]
    public SceneObject[] ActiveCells
    {
        get
        {
            activeCells.Sort(static (a, b) => a.Index.CompareTo(b.Index));
            var cells = new SceneObject[activeCells.Count];
            for (var i = 0; i < cells.Length; i++)
                cells[i] = activeCells[i].Cell;
            return cells;
        }
    }

    public ScrollRect ScrollRect => scrollRect ??= SceneObject.GetOrAdd<ScrollRect>();

    /// <summary>The scroll rect's content rectangle.</summary>
    public RectTransform ScrollContent =>
        ScrollRect.Content ?? throw new InvalidOperationException($"The list on {SceneObject.Name} has no content.");

    /// <summary>The scroll rect's viewport rectangle, or its own when it has none.</summary>
    public RectTransform ScrollView => ScrollRect.Viewport ?? (RectTransform)ScrollRect.Transform;

    /// <summary>Asks for a new count, content size and every visible cell at the next update, then calls back once.</summary>
    [Script]
    public void Reload(Action? callback = null)
    {
        refreshCallback = callback;
        refreshSize = true;
        refreshData = true;
    }

    /// <summary>
    /// Jumps to a cell in the updates: at once for a speed of 0 or less, else by <paramref name="speed"/> normalised
    /// units a second. A new jump replaces a pending one.
    /// </summary>
    [Script]
    public void JumpToIndex(int index, float offset = 0f, float speed = -1f)
    {
        jumpIndex = index;
        jumpOffset = offset;
        jumpSpeed = speed;
    }

    [Script] public virtual void OnBeginDrag(PointerEventData eventData) => draging = true;

    [Script] public virtual void OnEndDrag(PointerEventData eventData) => draging = false;

    /// <summary>The content's size for a count of cells.</summary>
    protected abstract Vector2 CalculateContentSize(int cellCount);

    /// <summary>The visible index range for a normalised scroll position; the base clamps it to the count.</summary>
    protected abstract void CalculateCurrentActiveCellRange(Vector2 scrollPosition, ref int startIndex, ref int endIndex);

    /// <summary>Places a cell of the content for its index.</summary>
    protected abstract void LayoutCell(RectTransform cell, int index);

    /// <summary>A cell's offset from the content's start along each axis, which the jump aims at.</summary>
    protected abstract Vector2 GetCellPositionAtIndex(int index);

    /// <summary>Runs on every visible cell after each rebuild and range update.</summary>
    protected virtual void UpdateCell(RectTransform cell, int index)
    {
    }

    /// <summary>Runs every frame without a jump or a drag.</summary>
    protected virtual void UpdateSnapping()
    {
    }

    protected override void OnEnable()
    {
        scrolled ??= _ => refreshActive = true;
        ScrollRect.OnValueChanged.AddListener(scrolled);
    }

    protected override void OnDisable()
    {
        if (scrolled is not null && scrollRect is { IsMissing: false } rect)
            rect.OnValueChanged.RemoveListener(scrolled);
    }

    protected override void OnUpdate()
    {
        RefreshSize();
        if (jumpIndex < 0)
        {
            if (!draging)
                UpdateSnapping();
        }
        else if (CellCount > 0)
        {
            JumpStep();
        }

        RefreshData();
    }

    protected override void OnLateUpdate()
    {
        RefreshSize();
        if (jumpIndex >= 0 && jumpSpeed <= 0f)
            JumpStep();
        RefreshData();
    }

    /// <summary>A cell's rectangle, which the kinds' layout needs.</summary>
    protected static RectTransform RectOf(SceneObject cell) =>
        cell.Transform as RectTransform
        ?? throw new InvalidOperationException($"The list cell {cell.Name} has no rectangle transform.");

    private void RefreshSize()
    {
        if (!refreshSize)
            return;
        var count = CellCountDel ?? throw new InvalidOperationException(
            $"The list on {SceneObject.Name} was reloaded without a cell count delegate.");
        CellCount = count();
        var size = CalculateContentSize(CellCount);
        if (ScrollRect.Viewport is { } viewport)
            size = Vector2.Max(size, viewport.Rect.Size);
        var content = ScrollContent;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 0.5f);
        content.SizeDelta = size;
        refreshSize = false;
    }

    private void RefreshData()
    {
        if (refreshData)
        {
            Rebuild();
            refreshData = false;
            refreshActive = false;
            var callback = refreshCallback;
            refreshCallback = null;
            callback?.Invoke();
        }
        else if (refreshActive)
        {
            UpdateRange();
            refreshActive = false;
        }
    }

    private (int Start, int End) VisibleRange()
    {
        int start = 0, end = 0;
        CalculateCurrentActiveCellRange(ScrollRect.NormalizedPosition, ref start, ref end);
        return (Math.Clamp(start, 0, CellCount), Math.Clamp(end, 0, CellCount));
    }

    private void Rebuild()
    {
        var (start, end) = VisibleRange();
        foreach (var active in activeCells)
            Recycle(active);
        activeCells.Clear();
        for (var index = start; index < end; index++)
            activeCells.Add(Place(index));
        activeCellsStartIndex = start;
        activeCellsEndIndex = end;
        UpdateActiveCells();
    }

    private void UpdateRange()
    {
        var (start, end) = VisibleRange();
        if (start != activeCellsStartIndex || end != activeCellsEndIndex)
        {
            for (var i = 0; i < activeCells.Count;)
            {
                var active = activeCells[i];
                if (active.Index >= start && active.Index < end)
                {
                    i++;
                    continue;
                }

                activeCells.RemoveAt(i);
                if (!active.Cell.IsMissing)
                {
                    active.Cell.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
                    active.Cell.Transform.LocalScale = Vector3.One;
                }

                Recycle(active);
            }

            for (var index = start; index < end; index++)
            {
                if (!IsActive(index))
                    activeCells.Add(Place(index));
            }

            activeCellsStartIndex = start;
            activeCellsEndIndex = end;
        }

        UpdateActiveCells();
    }

    private bool IsActive(int index)
    {
        foreach (var active in activeCells)
        {
            if (active.Index == index)
                return true;
        }

        return false;
    }

    private CellData Place(int index)
    {
        var get = GetCellDel ?? throw new InvalidOperationException(
            $"The list on {SceneObject.Name} shows cells without a get-cell delegate.");
        var cell = get(index) ?? throw new InvalidOperationException(
            $"The list on {SceneObject.Name} was given no cell for index {index}.");
        cell.Transform.SetParent(ScrollContent, keepWorldPose: false);
        LayoutCell(RectOf(cell), index);
        return new CellData(cell, index);
    }

    private void Recycle(CellData active)
    {
        if (RecycleCellDel is { } recycle)
            recycle(active.Index, active.Cell);
        else
            GameObjectPool.Instance.Free(active.Cell, false);
    }

    private void UpdateActiveCells()
    {
        foreach (var active in activeCells)
        {
            if (!active.Cell.IsMissing && active.Cell.Transform is RectTransform rect)
                UpdateCell(rect, active.Index);
        }
    }

    private void JumpStep()
    {
        if (CellCount <= 0)
        {
            jumpIndex = -1;
            return;
        }

        jumpIndex = Math.Clamp(jumpIndex, 0, CellCount - 1);
        var p = GetCellPositionAtIndex(jumpIndex);
        var c = ScrollContent.Rect.Size;
        var v = ScrollView.Rect.Size;
        var n = ScrollRect.NormalizedPosition;
        var tx = c.X > v.X ? (p.X + jumpOffset) / (c.X - v.X) : n.X;
        var ty = c.Y > v.Y ? 1f - (p.Y + jumpOffset) / (c.Y - v.Y) : n.Y;
        if (jumpSpeed > 0f)
        {
            var step = Time.Delta * jumpSpeed * (tx >= n.X ? 1f : -1f);
            if (MathF.Abs(step) < MathF.Abs(tx - n.X))
            {
                ScrollRect.NormalizedPosition = new Vector2(n.X + step, n.Y);
                return;
            }
        }

        ScrollRect.NormalizedPosition = new Vector2(tx, ty);
        jumpIndex = -1;
    }
}
