using Corvane.Engine.UI.Events;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// Brings a pressed element to the last place among its siblings, where it draws on top, while the pointer is down
/// over it, and puts it back in its own place when the pointer leaves, lets go, or the element is disabled.
/// </summary>
[Script("Game")]
public sealed class PressActivator : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler
{
    private bool isClick;

    /// <summary>The sibling count; 0 takes the parent's at the first frame, and later changes are not followed.</summary>
    [Stored] private int count;

    private int realIndex;

    public void OnPointerDown(PointerEventData eventData)
    {
        isClick = true;
        Transform.SiblingIndex = count - 1;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isClick = false;
        Transform.SiblingIndex = realIndex;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (isClick)
            Transform.SiblingIndex = count - 1;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (isClick)
            Transform.SiblingIndex = realIndex;
    }

    protected override void OnStart()
    {
        if (count == 0)
            count = Transform.Parent?.ChildCount ?? 1;
        realIndex = Transform.SiblingIndex;
    }

    protected override void OnDisable()
    {
        if (isClick)
            Transform.SiblingIndex = realIndex;
        isClick = false;
    }
}
