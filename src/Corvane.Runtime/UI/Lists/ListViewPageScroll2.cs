using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// Pages a framework list view by swipe, as <see cref="ListViewPageScroll"/> does for the recycling scroller; its jumps
/// raise the page event at once, and it can leave the page toggles alone.
/// </summary>
[Script("Corvane")]
public sealed class ListViewPageScroll2 : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>The page toggles.</summary>
    [Stored] private Toggle?[] pageToggles = [];

    /// <summary>The number of cell per page.</summary>
    [Stored] private int pageCellNumber = 5;

    /// <summary>The touch delta to switch page.</summary>
    [Stored] private float touchDelta = 75f;

    /// <summary>The touch speed to switch page.</summary>
    [Stored] private float touchSpeed = 150f;

    /// <summary>When set, jumps leave the toggles alone.</summary>
    [Stored] private bool withoutToggle;

    private readonly PageSwipe swipe = new();
    private ScrollRect? scrollRect;
    private ListView? listView;
    private int pageCount;
    private int currentPage;

    /// <summary>Raised after each jump to a page.</summary>
    [Script] public event Action? JumpToPageEvent;

    private bool IsHorizontal => scrollRect?.Horizontal ?? false;

    [Script]
    public void JumpToPage(int page)
    {
        if (!Jump(page, 1f))
            return;
        if (!withoutToggle)
            swipe.ShowToggle(page);
        JumpToPageEvent?.Invoke();
    }

    [Script]
    public void JumpToPageImmidate(int page)
    {
        if (!Jump(page, -1f))
            return;
        swipe.ShowToggle(page);
        JumpToPageEvent?.Invoke();
    }

    [Script]
    public void JumpToPageImmidateWithoutToggle(int page)
    {
        if (Jump(page, -1f))
            JumpToPageEvent?.Invoke();
    }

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
        var target = swipe.BeginPage;
        if (swipe.End(Along(eventData.Position), touchDelta, touchSpeed, out var delta) && delta != 0f)
            target = Math.Clamp(delta > 0f ? target - 1 : target + 1, 0, Math.Max(0, pageCount - 1));
        JumpToPage(target);
    }

    protected override void OnCreate()
    {
        scrollRect = Get<ScrollRect>();
        listView = Get<ListView>();
        pageCount = pageToggles.Length;
        swipe.Attach(pageToggles, JumpToPage);
    }

    private bool Jump(int page, float speed)
    {
        if (listView is null || page < 0 || page >= pageCount)
            return false;
        currentPage = page;
        listView.JumpToIndex(page * pageCellNumber, 0f, speed);
        return true;
    }

    private float Along(Vector2 position) => IsHorizontal ? position.X : position.Y;
}
