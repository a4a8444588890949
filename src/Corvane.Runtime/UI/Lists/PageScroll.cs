using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// What the page scrollers share: a drag that goes far or fast enough moves one page on or back, a shorter one snaps
/// back, and one toggle per page shows the page and jumps to it when turned on. The scrollers differ in the list they
/// move and in how a jump ends.
/// </summary>
public abstract class PageScroll : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>The page toggles.</summary>
    [Stored] private Toggle?[] pageToggles = [];

    /// <summary>The number of cell per page.</summary>
    [Stored] private int pageCellNumber = 5;

    /// <summary>The touch delta to switch page.</summary>
    [Stored] private float touchDelta = 75f;

    /// <summary>The touch speed to switch page.</summary>
    [Stored] private float touchSpeed = 150f;

    private readonly PageSwipe swipe = new();
    private ScrollRect? scrollRect;
    private int pageCount;
    private int currentPage;

    /// <summary>Raised after each jump to a page.</summary>
    [Script] public event Action? JumpToPageEvent;

    protected ScrollRect? ScrollRect => scrollRect;

    /// <summary>The last page, or 0 when there are none.</summary>
    protected int LastPage => Math.Max(0, pageCount - 1);

    /// <summary>Whether pages lie side by side rather than one above another.</summary>
    protected abstract bool IsHorizontal { get; }

    /// <summary>Whether the list that the pages move through was found.</summary>
    protected abstract bool HasList { get; }

    public abstract void JumpToPage(int page);

    public abstract void JumpToPageImmidate(int page);

    [Script] public int GetNowPage() => currentPage;

    [Script]
    public void SetPageCellNumBer(int num)
    {
        if (num > 0)
            pageCellNumber = num;
    }

    [Script] public void SetPageCount(int count) => pageCount = count;

    /// <summary>The page that the scroller's normalised position lies in, counted from the start of the list.</summary>
    public int GetCurrentPage() => PageSwipe.PageAt(scrollRect, IsHorizontal, pageCount);

    [Script]
    public void OnBeginDrag(PointerEventData eventData) =>
        swipe.Begin(Along(eventData.Position), GetCurrentPage());

    [Script]
    public void OnEndDrag(PointerEventData eventData)
    {
        var begin = swipe.BeginPage;
        var target = swipe.End(Along(eventData.Position), touchDelta, touchSpeed, out var delta)
            ? PageAfter(begin, delta)
            : begin;
        JumpToPage(target);
    }

    protected override void OnCreate()
    {
        scrollRect = Get<ScrollRect>();
        FindList();
        pageCount = pageToggles.Length;
        swipe.Attach(pageToggles, JumpToPage);
    }

    /// <summary>Finds the list that the pages move through, on this object.</summary>
    protected abstract void FindList();

    /// <summary>The page that a swipe of <paramref name="delta"/> from <paramref name="begin"/> goes to.</summary>
    protected virtual int PageAfter(int begin, float delta) =>
        delta == 0f ? begin : Math.Clamp(delta > 0f ? begin - 1 : begin + 1, 0, LastPage);

    /// <summary>Makes the page the current one; false, changing nothing, for a page out of range or without a list.</summary>
    protected bool TakePage(int page)
    {
        if (!HasList || page < 0 || page >= pageCount)
            return false;
        currentPage = page;
        return true;
    }

    /// <summary>The index of the page's first cell.</summary>
    protected int FirstCellOf(int page) => page * pageCellNumber;

    /// <summary>Turns the page's toggle on, without another jump, and tells of the jump.</summary>
    protected void ShowPage(int page)
    {
        swipe.ShowToggle(page);
        RaiseJumped();
    }

    protected void RaiseJumped() => JumpToPageEvent?.Invoke();

    private float Along(Vector2 position) => IsHorizontal ? position.X : position.Y;
}
