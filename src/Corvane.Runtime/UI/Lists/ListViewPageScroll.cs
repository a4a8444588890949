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

    private readonly PageSwipe swipe = new();
    private ChangeCheck? changeFuncCheck;
    private ScrollRect? scrollRect;
    private RecyclingScroller? scroller;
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

    [Script] public void SetChangeAction(ChangeCheck? checkFunc) => changeFuncCheck = checkFunc;

    /// <summary>The page that the scroller's normalised position lies in, counted from the start of the list.</summary>
    public int GetCurrentPage() => PageSwipe.PageAt(scrollRect, IsHorizontal, pageCount);

    [Script]
    public void OnBeginDrag(PointerEventData eventData) =>
        swipe.Begin(Along(eventData.Position), GetCurrentPage());

    [Script]
    public void OnEndDrag(PointerEventData eventData)
    {
        var begin = swipe.BeginPage;
        var target = begin;
        if (swipe.End(Along(eventData.Position), touchDelta, touchSpeed, out var delta))
        {
            target = delta > 0f ? begin - 1 : delta < 0f ? begin + 1 : begin;
            target = Math.Clamp(target, 0, Math.Max(0, pageCount - 1));
            if (changeFuncCheck is { } check && !check(delta))
                target = begin;
        }

        JumpToPage(target);
    }

    protected override void OnCreate()
    {
        scrollRect = Get<ScrollRect>();
        scroller = Get<RecyclingScroller>();
        pageCount = pageToggles.Length;
        swipe.Attach(pageToggles, JumpToPage);
    }

    private void ShowPage(int page)
    {
        swipe.ShowToggle(page);
        JumpToPageEvent?.Invoke();
    }

    private float Along(Vector2 position) => IsHorizontal ? position.X : position.Y;
}
