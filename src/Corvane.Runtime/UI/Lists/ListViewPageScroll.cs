using Corvane.Engine.UI.Controls.Recycling;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// Pages a recycling scroller by swipe: a drag that goes far or fast enough moves one page on or back, a shorter one
/// snaps back. One toggle per page shows the page and jumps to it when turned on. A jump shows its page once the
/// scroller has arrived, and a change check may keep a swipe on its page.
/// </summary>
[Script("Corvane")]
public sealed class ListViewPageScroll : PageScroll
{
    public delegate bool ChangeCheck(float delta);

    /// <summary>Change page duration</summary>
    [Stored] private float duration = 0.2f;

    private ChangeCheck? changeFuncCheck;
    private RecyclingScroller? scroller;

    protected override bool IsHorizontal => scroller?.ScrollDirection == ScrollerDirection.Horizontal;

    protected override bool HasList => scroller is not null;

    [Script]
    public override void JumpToPage(int page)
    {
        if (!TakePage(page))
            return;
        scroller!.JumpToDataIndexForce(FirstCellOf(page), 0f, 0f, false, ScrollerTweenType.Linear, duration,
            () => ShowPage(page));
    }

    [Script]
    public override void JumpToPageImmidate(int page)
    {
        if (!TakePage(page))
            return;
        scroller!.JumpToDataIndex(FirstCellOf(page), 0f, 0f, false, ScrollerTweenType.Immediate, 0f,
            () => ShowPage(page), isLimitPos: false);
    }

    [Script] public void SetChangeAction(ChangeCheck? checkFunc) => changeFuncCheck = checkFunc;

    protected override void FindList() => scroller = Get<RecyclingScroller>();

    /// <summary>Any swipe that counts asks the change check, which may keep the page where it began.</summary>
    protected override int PageAfter(int begin, float delta)
    {
        var target = Math.Clamp(delta > 0f ? begin - 1 : delta < 0f ? begin + 1 : begin, 0, LastPage);
        return changeFuncCheck is { } check && !check(delta) ? begin : target;
    }
}
