using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Controls.Recycling;
using Corvane.Engine.UI.Events;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// Pages a recycling scroller by swipe: a drag that goes far or fast enough moves one page on or back, a shorter one
/// snaps back. One toggle per page shows the page and jumps to it when turned on.
/// </summary>
[Script("Corvane")]
public sealed class ListViewPageScroll : Component, IBeginDragHandler, IEndDragHandler
{
    public delegate bool ChangeCheck(float delta);

    /// <summary>The page toggles.</summary>
    [Stored] private Toggle?[] pageToggles = [];

    /// <summary>The number of cell per page.</summary>
    [Stored] private int pageCellNumber = 5;

    /// <summary>The touch delta to switch page.</summary>
    [Stored] private float touchDelta = 75f;

    /// <summary>The touch speed to switch page.</summary>
    [Stored] private float touchSpeed = 150f;

    /// <summary>Change page duration</summary>
    [Stored] private float duration = 0.2f;

    private ChangeCheck? m_ChangeFuncCheck;
    private Action<bool>?[] pageToggleEvents = [];
    private ScrollRect? scrollRect;
    private RecyclingScroller? scroller;
    private float dragBeginPosition;
    private float dragBeginTime;
    private int dragBeginPage;
    private int pageCount;
    private int currentPage;

    /// <summary>Raised after each jump to a page.</summary>
    [Script] public event Action? JumpToPageEvent;

    private bool IsHorizontal => scroller?.ScrollDirection == ScrollerDirection.Horizontal;

    [Script]
    public void JumpToPage(int page)
    {
        if (scroller is null || page < 0 || page >= pageCount)
            return;
        currentPage = page;
        scroller.JumpToDataIndexForce(page * pageCellNumber, 0f, 0f, false, ScrollerTweenType.Linear, duration,
            () => ShowPage(page));
    }

    [Script]
    public void JumpToPageImmidate(int page)
    {
        if (scroller is null || page < 0 || page >= pageCount)
            return;
        currentPage = page;
        scroller.JumpToDataIndex(page * pageCellNumber, 0f, 0f, false, ScrollerTweenType.Immediate, 0f,
            () => ShowPage(page), isLimitPos: false);
    }

    [Script] public int GetNowPage() => currentPage;

    [Script]
    public void SetPageCellNumBer(int num)
    {
        if (num > 0)
            pageCellNumber = num;
    }

    [Script] public void SetPageCount(int count) => pageCount = count;

    [Script] public void SetChangeAction(ChangeCheck? checkFunc) => m_ChangeFuncCheck = checkFunc;

    [Script]
    public void OnBeginDrag(PointerEventData eventData)
    {
        dragBeginPosition = Along(eventData.Position);
        dragBeginTime = Time.RealtimeSinceStartup;
        dragBeginPage = GetCurrentPage();
    }

    [Script]
    public void OnEndDrag(PointerEventData eventData)
    {
        var delta = Along(eventData.Position) - dragBeginPosition;
        var elapsed = Time.RealtimeSinceStartup - dragBeginTime;
        var swipe = MathF.Abs(delta) > touchDelta || (elapsed > 0f && MathF.Abs(delta / elapsed) > touchSpeed);
        var target = dragBeginPage;
        if (swipe)
        {
            target = delta > 0f ? dragBeginPage - 1 : delta < 0f ? dragBeginPage + 1 : dragBeginPage;
            target = Math.Clamp(target, 0, Math.Max(0, pageCount - 1));
            if (m_ChangeFuncCheck is { } check && !check(delta))
                target = dragBeginPage;
        }

        JumpToPage(target);
    }

    protected override void OnCreate()
    {
        scrollRect = Get<ScrollRect>();
        scroller = Get<RecyclingScroller>();
        pageCount = pageToggles.Length;
        pageToggleEvents = new Action<bool>?[pageToggles.Length];
        for (var j = 0; j < pageToggles.Length; j++)
        {
            if (pageToggles[j] is not { } toggle)
                continue;
            var page = j;
            Action<bool> handler = on =>
            {
                if (on)
                    JumpToPage(page);
            };
            pageToggleEvents[j] = handler;
            toggle.OnValueChanged.AddListener(handler);
        }
    }

    /// <summary>Turns the page's toggle on without its handler, so that it shows the page without another jump.</summary>
    private void ShowPage(int page)
    {
        if (page < pageToggles.Length && pageToggles[page] is { IsMissing: false } toggle
            && pageToggleEvents[page] is { } handler)
        {
            toggle.OnValueChanged.RemoveListener(handler);
            toggle.IsOn = true;
            toggle.OnValueChanged.AddListener(handler);
        }

        JumpToPageEvent?.Invoke();
    }

    /// <summary>The page that the scroll position lies in, from the normalised position.</summary>
    private int GetCurrentPage()
    {
        if (scrollRect is null || pageCount <= 0)
            return 0;
        var v = IsHorizontal ? scrollRect.HorizontalNormalizedPosition : 1f - scrollRect.VerticalNormalizedPosition;
        if (v <= 0f)
            return 0;
        if (v >= 1f)
            return pageCount - 1;
        return (int)MathF.Floor(v / (1f / pageCount));
    }

    private float Along(Vector2 position) => IsHorizontal ? position.X : position.Y;
}
