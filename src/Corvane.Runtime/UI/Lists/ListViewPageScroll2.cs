namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// Pages a framework list view by swipe, as <see cref="ListViewPageScroll"/> does for the recycling scroller; its jumps
/// raise the page event at once, and it can leave the page toggles alone.
/// </summary>
[Script("Corvane")]
public sealed class ListViewPageScroll2 : PageScroll
{
    /// <summary>When set, jumps leave the toggles alone.</summary>
    [Stored] private bool withoutToggle;

    private ListView? listView;

    protected override bool IsHorizontal => ScrollRect?.Horizontal ?? false;

    protected override bool HasList => listView is not null;

    [Script]
    public override void JumpToPage(int page)
    {
        if (!Jump(page, 1f))
            return;
        if (withoutToggle)
            RaiseJumped();
        else
            ShowPage(page);
    }

    [Script]
    public override void JumpToPageImmidate(int page)
    {
        if (Jump(page, -1f))
            ShowPage(page);
    }

    [Script]
    public void JumpToPageImmidateWithoutToggle(int page)
    {
        if (Jump(page, -1f))
            RaiseJumped();
    }

    protected override void FindList() => listView = Get<ListView>();

    private bool Jump(int page, float speed)
    {
        if (!TakePage(page))
            return false;
        listView!.JumpToIndex(FirstCellOf(page), 0f, speed);
        return true;
    }
}
