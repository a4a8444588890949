using Corvane.Engine.Tweens;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Layout;

namespace Corvane.Engine.UI.Controls.Recycling;

/// <summary>The axis along which a <see cref="RecyclingScroller"/> lays out its cells.</summary>
[Script]
public enum ScrollerDirection
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>
/// A list of any length over the scroll rect of its object that keeps only the cells in view, plus a margin, alive.
/// It asks its delegate how many cells there are and how long each is, lays them one after another along its
/// direction (the first at the top, or at the left), and asks for a cell per data index that comes into view. Cells
/// that leave the view are hidden and kept per template for the next <see cref="GetCellView"/> of that template.
/// </summary>
/// <remarks>
/// Cell offsets are summed once per <see cref="ReloadData"/>, so scrolling costs a binary search plus one delegate
/// call per cell that enters the view, whatever the list's length. A failing count or size reaches the caller of
/// <see cref="ReloadData"/> with the list left empty; a cell that cannot be made is logged and its place left blank
/// until the next reload, since it is asked for inside the frame.
/// </remarks>
[Script]
[Requires(typeof(ScrollRect))]
public sealed class RecyclingScroller : Component, IBeginDragHandler, IEndDragHandler
{
    [Stored] private ScrollerDirection scrollDirection;

    /// <summary>Canvas units between two cells.</summary>
    [Stored] private float spacing;

    /// <summary>The content's margins: top and bottom lie along a vertical list, left and right along a horizontal one.</summary>
    [Stored] private RectOffset padding = new();

    /// <summary>Canvas units beyond each edge of the view in which cells are kept alive already.</summary>
    [Stored] private float lookAhead;

    private readonly List<ScrollerCellView?> shown = [];
    private readonly Dictionary<ScrollerCellView, Stack<ScrollerCellView>> idle = [];
    private Action<Vector2>? scrolled;
    private IScrollerDelegate? scrollerDelegate;
    private ScrollRect? scrollRect;
    private Tween? jump;

    /// <summary>Cell i spans [starts[i], starts[i + 1] - spacing) from the first cell's start.</summary>
    private float[] starts = [0f];
    private int count;
    private int firstShown;
    private float shownFrom = float.NaN;
    private float shownLength = float.NaN;
    private bool dragging;

    [Script] public IScrollerDelegate? Delegate { get => scrollerDelegate; set => scrollerDelegate = value; }

    [Script] public ScrollerDirection ScrollDirection { get => scrollDirection; set => scrollDirection = value; }

    [Script] public float Spacing { get => spacing; set => spacing = value; }

    [Script] public RectOffset Padding { get => padding; set => padding = value ?? new RectOffset(); }

    [Script] public float LookAhead { get => lookAhead; set => lookAhead = MathF.Max(0f, value); }

    [Script] public ScrollRect ScrollRect => scrollRect ??= SceneObject.GetOrAdd<ScrollRect>();

    /// <summary>The count from the last reload.</summary>
    [Script] public int NumberOfCells => count;

    /// <summary>The first and one past the last data index that have a cell now.</summary>
    [Script] public int StartDataIndex => shown.Count == 0 ? 0 : firstShown;

    [Script] public int EndDataIndex => shown.Count == 0 ? 0 : firstShown + shown.Count;

    /// <summary>The content's length along the scroll direction, margins included.</summary>
    [Script]
    public float ContentLength =>
        PaddingBefore + PaddingAfter + (count == 0 ? 0f : starts[count] - spacing);

    /// <summary>The length of the view along the scroll direction.</summary>
    [Script]
    public float ViewLength
    {
        get
        {
            var view = ScrollRect.Viewport ?? (RectTransform)ScrollRect.Transform;
            return Along(view.Rect.Size);
        }
    }

    /// <summary>How far the content can scroll: its length less the view's, never below 0.</summary>
    [Script] public float ScrollSize => MathF.Max(0f, ContentLength - ViewLength);

    /// <summary>Canvas units scrolled from the start (the top, or the left); setting it moves the content at once.</summary>
    [Script]
    public float ScrollPosition
    {
        get
        {
            var content = ScrollRect.Content;
            if (content is null)
                return 0f;
            return scrollDirection == ScrollerDirection.Vertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;
        }
        set
        {
            var content = ScrollRect.Content;
            if (content is null || float.IsNaN(value))
                return;
            var position = content.AnchoredPosition;
            if (scrollDirection == ScrollerDirection.Vertical)
                position.Y = value;
            else
                position.X = -value;
            content.AnchoredPosition = position;
            ShowCellsInView();
        }
    }

    /// <summary>The scroll position as a share of <see cref="ScrollSize"/>: 0 at the start, 1 at the end.</summary>
    [Script]
    public float NormalizedScrollPosition
    {
        get
        {
            var size = ScrollSize;
            return size > 0f ? ScrollPosition / size : 0f;
        }
    }

    /// <summary>Whether a jump is moving the list.</summary>
    [Script] public bool IsJumping => jump is { IsPlaying: true };

    private float PaddingBefore => scrollDirection == ScrollerDirection.Vertical ? padding.Top : padding.Left;

    private float PaddingAfter => scrollDirection == ScrollerDirection.Vertical ? padding.Bottom : padding.Right;

    /// <summary>
    /// Asks the delegate again for the count and the sizes, hands every cell back, and shows the cells at
    /// <paramref name="scrollPositionFactor"/> of the scroll range (0 the start, 1 the end).
    /// </summary>
    [Script]
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        StopJump();
        HideAll();
        count = 0;
        try
        {
            if (scrollerDelegate is { } source)
                count = MeasureCells(source);
        }
        finally
        {
            LayOutContent();
            ScrollRect.StopMovement();
            ScrollPosition = Math.Clamp(scrollPositionFactor, 0f, 1f) * ScrollSize;
        }
    }

    /// <summary>Sums the cells' lengths into <see cref="starts"/> and gives their count.</summary>
    private int MeasureCells(IScrollerDelegate source)
    {
        var cells = Math.Max(0, source.GetNumberOfCells(this));
        if (starts.Length < cells + 1)
            starts = new float[Math.Max(cells + 1, starts.Length * 2)];
        var at = 0f;
        for (var i = 0; i < cells; i++)
        {
            starts[i] = at;
            var size = source.GetCellViewSize(this, i);
            at += (size > 0f ? size : 0f) + spacing;
        }

        starts[cells] = at;
        return cells;
    }

    /// <summary>Calls <see cref="ScrollerCellView.RefreshCellView"/> on every shown cell.</summary>
    [Script]
    public void RefreshActiveCellViews()
    {
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i] is { IsMissing: false } cell)
                cell.RefreshCellView();
        }
    }

    /// <summary>
    /// A cell made from <paramref name="template"/>: one that waits for reuse when there is one, else a new copy in
    /// the content. It is active when handed out; the scroller places it once the delegate returns it.
    /// </summary>
    [Script]
    public ScrollerCellView GetCellView(ScrollerCellView template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (idle.TryGetValue(template, out var waiting))
        {
            while (waiting.TryPop(out var reused))
            {
                if (reused.IsMissing)
                    continue;
                reused.SceneObject.SetActive(true);
                return reused;
            }
        }

        var parent = ScrollRect.Content ?? Transform;
        var cell = Instantiate(template, parent);
        cell.Template = template;
        cell.SceneObject.SetActive(true);
        return cell;
    }

    /// <summary>The shown cell of a data index, or none when it has none now.</summary>
    [Script]
    public ScrollerCellView? GetCellViewAtDataIndex(int dataIndex)
    {
        var slot = dataIndex - firstShown;
        return slot >= 0 && slot < shown.Count ? shown[slot] : null;
    }

    /// <summary>
    /// The scroll position at which a cell's start, moved on by <paramref name="cellOffset"/> of its length, meets
    /// the view's start. With <paramref name="useSpacing"/> the spacing before the cell counts as part of it.
    /// </summary>
    [Script]
    public float GetScrollPositionForDataIndex(int dataIndex, float cellOffset = 0f, bool useSpacing = true)
    {
        if (count == 0)
            return 0f;
        var i = Math.Clamp(dataIndex, 0, count - 1);
        var start = starts[i];
        var length = starts[i + 1] - spacing - start;
        if (useSpacing && i > 0)
        {
            start -= spacing;
            length += spacing;
        }

        return PaddingBefore + start + cellOffset * length;
    }

    /// <summary>
    /// Scrolls so that <paramref name="cellOffset"/> of a cell lies at <paramref name="scrollerOffset"/> of the view
    /// (0 the start, 1 the end), at once or along a curve over <paramref name="tweenTime"/> seconds of real time,
    /// then calls <paramref name="jumpComplete"/>. With <paramref name="isLimitPos"/> the target stays within the
    /// scroll range. It does nothing while the list is being dragged: the finger holds it.
    /// </summary>
    [Script]
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f, bool useSpacing = true,
        ScrollerTweenType tweenType = ScrollerTweenType.Immediate, float tweenTime = 0f, Action? jumpComplete = null,
        bool isLimitPos = true)
    {
        if (dragging)
            return;
        Jump(dataIndex, scrollerOffset, cellOffset, useSpacing, tweenType, tweenTime, jumpComplete, isLimitPos);
    }

    /// <summary>
    /// The jump of <see cref="JumpToDataIndex"/>, also in the middle of a drag (which it takes over), and always
    /// within the scroll range.
    /// </summary>
    [Script]
    public void JumpToDataIndexForce(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f,
        bool useSpacing = true, ScrollerTweenType tweenType = ScrollerTweenType.Immediate, float tweenTime = 0f,
        Action? jumpComplete = null) =>
        Jump(dataIndex, scrollerOffset, cellOffset, useSpacing, tweenType, tweenTime, jumpComplete, isLimitPos: true);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
        {
            dragging = true;
            StopJump();
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
            dragging = false;
    }

    protected override void OnEnable()
    {
        scrolled ??= _ => ShowCellsInView();
        ScrollRect.OnValueChanged.AddListener(scrolled);
    }

    protected override void OnDisable()
    {
        if (scrolled is not null && scrollRect is { IsMissing: false } rect)
            rect.OnValueChanged.RemoveListener(scrolled);
        StopJump();
        dragging = false;
    }

    // The scroll rect moves its content in its own late update, before or after this one: either its change event
    // or this check brings the cells up to date in the same frame.
    protected override void OnLateUpdate() => ShowCellsInView();

    private void Jump(int dataIndex, float scrollerOffset, float cellOffset, bool useSpacing,
        ScrollerTweenType tweenType, float tweenTime, Action? jumpComplete, bool isLimitPos)
    {
        StopJump();
        ScrollRect.StopMovement();
        var target = GetScrollPositionForDataIndex(dataIndex, cellOffset, useSpacing) - scrollerOffset * ViewLength;
        if (isLimitPos)
            target = Math.Clamp(target, 0f, ScrollSize);
        if (tweenType == ScrollerTweenType.Immediate || tweenTime <= 0f || float.IsNaN(tweenTime))
        {
            ScrollPosition = target;
            jumpComplete?.Invoke();
            return;
        }

        jump = Tweening.FromTo(ScrollPosition, target, tweenTime, v => ScrollPosition = v, this)
            .WithEase(tweenType.ToEase())
            .WithUnscaledTime()
            .OnDone(() =>
            {
                jump = null;
                jumpComplete?.Invoke();
            });
    }

    private void StopJump()
    {
        var running = jump;
        jump = null;
        running?.Kill();
    }

    /// <summary>Anchors the content at the list's start and gives it the list's length; the other axis stretches.</summary>
    private void LayOutContent()
    {
        if (ScrollRect.Content is not { } content)
            return;
        var length = ContentLength;
        if (scrollDirection == ScrollerDirection.Vertical)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, length);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(length, 0f);
        }
    }

    /// <summary>Brings the shown cells to those that overlap the view and its margins, touching only those that change.</summary>
    [PerFrame]
    private void ShowCellsInView()
    {
        if (scrollRect is null || scrollRect.Content is null)
            return;
        var from = ScrollPosition;
        var length = ViewLength;
        if (from == shownFrom && length == shownLength)
            return;
        shownFrom = from;
        shownLength = length;

        var (first, end) = CellsBetween(from - lookAhead - PaddingBefore, from + length + lookAhead - PaddingBefore);
        if (shown.Count > 0 && (end <= firstShown || first >= firstShown + shown.Count))
            HideAll();

        while (shown.Count > 0 && firstShown < first)
        {
            Hide(shown[0]);
            shown.RemoveAt(0);
            firstShown++;
        }

        while (shown.Count > 0 && firstShown + shown.Count > end)
        {
            Hide(shown[^1]);
            shown.RemoveAt(shown.Count - 1);
        }

        if (shown.Count == 0)
            firstShown = first;
        while (firstShown > first)
        {
            firstShown--;
            shown.Insert(0, Show(firstShown));
        }

        while (firstShown + shown.Count < end)
            shown.Add(Show(firstShown + shown.Count));
    }

    /// <summary>The first and one past the last cell that overlap [from, to) of the list, measured from the first cell.</summary>
    private (int First, int End) CellsBetween(float from, float to)
    {
        if (count == 0 || to <= from)
            return (0, 0);

        // The first cell whose end lies past `from`, and the first whose start lies at or past `to`.
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (starts[mid + 1] - spacing > from)
                hi = mid;
            else
                lo = mid + 1;
        }

        var first = lo;
        hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (starts[mid] >= to)
                hi = mid;
            else
                lo = mid + 1;
        }

        return (first, Math.Max(first, lo));
    }

    private ScrollerCellView? Show(int dataIndex)
    {
        ScrollerCellView? cell;
        try
        {
            cell = scrollerDelegate?.GetCellView(this, dataIndex, dataIndex);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return null;
        }

        if (cell is null || cell.IsMissing)
            return null;
        cell.Template ??= cell;
        cell.DataIndex = dataIndex;
        cell.CellIndex = dataIndex;
        if (!cell.SceneObject.ActiveSelf)
            cell.SceneObject.SetActive(true);
        Place(cell, dataIndex);
        return cell;
    }

    private void Place(ScrollerCellView cell, int dataIndex)
    {
        var rect = (RectTransform)cell.Transform;
        if (ScrollRect.Content is { } content && rect.Parent != content)
            rect.SetParent(content, keepWorldPose: false);
        var start = PaddingBefore + starts[dataIndex];
        var size = starts[dataIndex + 1] - spacing - starts[dataIndex];
        if (scrollDirection == ScrollerDirection.Vertical)
        {
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(-padding.Horizontal, size);
            rect.AnchoredPosition = new Vector2((padding.Left - padding.Right) * 0.5f, -start);
        }
        else
        {
            rect.AnchorMin = new Vector2(0f, 0f);
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.SizeDelta = new Vector2(size, -padding.Vertical);
            rect.AnchoredPosition = new Vector2(start, (padding.Bottom - padding.Top) * 0.5f);
        }
    }

    private void Hide(ScrollerCellView? cell)
    {
        if (cell is null || cell.IsMissing)
            return;
        cell.DataIndex = -1;
        cell.CellIndex = -1;
        cell.SceneObject.SetActive(false);
        var key = cell.Template is { IsMissing: false } template ? template : cell;
        if (!idle.TryGetValue(key, out var waiting))
            idle[key] = waiting = new Stack<ScrollerCellView>();
        waiting.Push(cell);
    }

    private void HideAll()
    {
        foreach (var cell in shown)
            Hide(cell);
        shown.Clear();
        firstShown = 0;
        shownFrom = float.NaN;
    }

    private float Along(Vector2 v) => scrollDirection == ScrollerDirection.Vertical ? v.Y : v.X;
}
