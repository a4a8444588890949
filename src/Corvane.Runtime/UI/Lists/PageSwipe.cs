using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// What the two page scrollers share: one toggle per page that jumps to its page when turned on, and the measure of
/// a drag that tells a swipe from a short push.
/// </summary>
internal sealed class PageSwipe
{
    private Toggle?[] toggles = [];
    private Action<bool>?[] pageToggleEvents = [];
    private float dragBeginPosition;
    private float dragBeginTime;
    private int dragBeginPage;

    /// <summary>The page shown when the drag began.</summary>
    public int BeginPage => dragBeginPage;

    /// <summary>Puts a handler on each toggle that calls <paramref name="jump"/> with its page when it turns on.</summary>
    public void Attach(Toggle?[] pageToggles, Action<int> jump)
    {
        toggles = pageToggles;
        pageToggleEvents = new Action<bool>?[pageToggles.Length];
        for (var j = 0; j < pageToggles.Length; j++)
        {
            if (pageToggles[j] is not { } toggle)
                continue;
            var page = j;
            Action<bool> handler = on =>
            {
                if (on)
                    jump(page);
            };
            pageToggleEvents[j] = handler;
            toggle.OnValueChanged.AddListener(handler);
        }
    }

    /// <summary>Turns the page's toggle on without its handler, so that it shows the page without another jump.</summary>
    public void ShowToggle(int page)
    {
        if (page < 0 || page >= toggles.Length || toggles[page] is not { IsMissing: false } toggle
            || pageToggleEvents[page] is not { } handler)
            return;
        toggle.OnValueChanged.RemoveListener(handler);
        toggle.IsOn = true;
        toggle.OnValueChanged.AddListener(handler);
    }

    public void Begin(float position, int page)
    {
        dragBeginPosition = position;
        dragBeginTime = Time.RealtimeSinceStartup;
        dragBeginPage = page;
    }

    /// <summary>
    /// The drag's travel since <see cref="Begin"/>, and whether it was far or fast enough to be a swipe.
    /// </summary>
    public bool End(float position, float touchDelta, float touchSpeed, out float delta)
    {
        delta = position - dragBeginPosition;
        var elapsed = Time.RealtimeSinceStartup - dragBeginTime;
        return MathF.Abs(delta) > touchDelta || (elapsed > 0f && MathF.Abs(delta / elapsed) > touchSpeed);
    }

    /// <summary>The page that a normalised position lies in, counted from the start of the list.</summary>
    public static int PageAt(ScrollRect? scrollRect, bool horizontal, int pageCount)
    {
        if (scrollRect is null || pageCount <= 0)
            return 0;
        var v = horizontal ? scrollRect.HorizontalNormalizedPosition : 1f - scrollRect.VerticalNormalizedPosition;
        if (v <= 0f)
            return 0;
        if (v >= 1f)
            return pageCount - 1;
        return (int)MathF.Floor(v / (1f / pageCount));
    }
}
