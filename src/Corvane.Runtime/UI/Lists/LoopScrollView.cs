/*
 * Builds a fixed ring of template copies once at creation, then keeps it around the viewport by
 * rotating children from one end to the other as the user scrolls. OnUpdate compares the ring
 * length hidden before the view with that hidden after it, and each rotation changes the linked
 * list, the sibling order, the ring root's offset and firstGoIndex together. The drag handlers
 * only set flags; OnUpdate samples the speed and starts the snap once it has dropped. Creation
 * does not call the flush action, so scripts set it and then call FlushAllChild for the first
 * fill.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Layout;
using Corvane.Runtime.UI.Extensions;

namespace Corvane.Runtime.UI.Lists;

/// <summary>
/// An endless list over the scroll rect of its object: a fixed ring of children made from one template slides with
/// the content, and a child that leaves the view on one side moves to the other and is handed to the scripts with its
/// new data index, which runs without bound both ways. It can snap to the nearest child once a drag has slowed.
/// </summary>
[Script("Corvane")]
public sealed class LoopScrollView : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>Seconds between two samples of the scrolling speed.</summary>
    private const float SpeedSampling = 0.05f;

    /// <summary>
    /// Must be set before OnCreate, which picks the layout group and the scroll axis from it; a
    /// later change alters only the arithmetic.
    /// </summary>
    [Script, Stored] public bool isVertical;
    [Script, Stored] public bool isPage;
    [Script, Stored] public float snapTweenTime = 0.2f;
    [Script, Stored] public float startSnapSpeed = 400f;
    [Script, Stored] public SceneObject? childItemPrefab;
    [Script, Stored] public SceneObject? loopRoot;

    [Script] public Action<SceneObject, int>? flushAction;
    [Script] public int childCount;
    [Script] public int showChildCount;
    /// <summary>
    /// Ring length less view length. The content is given the ring's length too, so this is also
    /// the distance that a normalised position of 0 to 1 spans.
    /// </summary>
    [Script] public float moveDistance;
    /// <summary>
    /// Data index of the first node in goLinkedList; the others follow by one each. It goes
    /// negative when scrolling back past the start.
    /// </summary>
    [Script] public int firstGoIndex;
    [Script] public bool drapping;
    [Script] public LinkedList<SceneObject> goLinkedList = new();

    private float childSize;
    private float viewSize;
    private float lastPos;
    private float speed;
    private float lastCalSpeedTime;
    private bool needSnap;
    private RectTransform? loopRootRect;
    private ScrollRect? scrollRect;
    private HorizontalOrVerticalLayoutGroup? contentGroup;

    /// <summary>
    /// Returns 0 without a template or a rectangle on it, which stops InitContnet from making the
    /// ring and OnUpdate from rotating it.
    /// </summary>
    [Script] public float GetChildSize() => childItemPrefab?.Transform is RectTransform r ? Along(r.Rect.Size) : 0f;

    [Script]
    public float GetViewSize()
    {
        var view = scrollRect?.Viewport ?? scrollRect?.Transform as RectTransform;
        return view is null ? 0f : Along(view.Rect.Size);
    }

    /// <summary>One child's length as a share of the normalised scroll range.</summary>
    [Script] public float GetSingleChildNormalizePos() => childSize / moveDistance;

    /// <summary>The normalised position of the child boundary nearest the current one.</summary>
    [Script]
    public float GetNearestPagePos()
    {
        var step = childSize / moveDistance;
        // With a step of 0.25 and a position of 0.6 the quotient 2.4 rounds to 2, giving 0.5. An
        // exact half goes to the even boundary.
        var n = MathF.Round(NormalizedPosition / step, MidpointRounding.ToEven);
        return step * n;
    }

    /// <summary>
    /// Replaces the previous action, so only one is held at a time.
    /// </summary>
    [Script] public void AddFlushListener(Action<SceneObject, int>? action) => flushAction = action;

    [Script]
    public void FlushAllChild()
    {
        // The list is kept in display order, so counting up from firstGoIndex gives each child its
        // data index.
        var index = firstGoIndex;
        foreach (var child in goLinkedList)
            FlushItem(child, index++);
    }

    /// <summary>Scrolls <paramref name="stepCount"/> children on over <paramref name="duration"/> seconds, then calls back.</summary>
    [Script]
    public void Move(int stepCount, float duration, Action? callback)
    {
        // Without a scroll rect the callback is not called.
        if (scrollRect is null)
            return;
        var from = NormalizedPosition;
        // The target is neither clamped nor rounded to a boundary: children of 100 over a
        // moveDistance of 450 make two steps add about 0.44.
        var to = from + childSize / moveDistance * stepCount;
        if (isVertical)
            scrollRect.DoVerticalPosition(from, to, duration, callback);
        else
            scrollRect.DoHorizontalPosition(from, to, duration, callback);
    }

    [Script]
    public void OnBeginDrag(PointerEventData eventData)
    {
        needSnap = false;
        drapping = true;
    }

    [Script]
    public void OnEndDrag(PointerEventData eventData)
    {
        needSnap = true;
        drapping = false;
    }

    /// <summary>Eases to the nearest child boundary, when the list snaps.</summary>
    [Script]
    public void Snap()
    {
        if (!isPage || scrollRect is null)
            return;
        if (isVertical)
            scrollRect.DoVerticalPosition(scrollRect.VerticalNormalizedPosition, GetNearestPagePos(), snapTweenTime, null);
        else
            scrollRect.DoHorizontalPosition(scrollRect.HorizontalNormalizedPosition, GetNearestPagePos(), snapTweenTime,
                null);
    }

    protected override void OnCreate()
    {
        scrollRect = SceneObject.GetOrAdd<ScrollRect>();
        // The content has to be able to travel past its own ends, since the ring is shifted inside
        // it and the content is not moved back.
        scrollRect.MovementType = MovementType.Unrestricted;
        scrollRect.Vertical = isVertical;
        scrollRect.Horizontal = !isVertical;
        if (scrollRect.Content is null)
        {
            var content = new SceneObject("content").Add<RectTransform>();
            content.AnchorMin = content.AnchorMax = new Vector2(0f, 1f);
            content.SetParent(scrollRect.Viewport ?? (RectTransform)Transform, keepWorldPose: false);
            scrollRect.Content = content;
        }

        // A top-left pivot makes the content grow down and right when SetLength resizes it,
        // leaving its leading edge in place.
        scrollRect.Content.Pivot = new Vector2(0f, 1f);
        if (loopRoot is null)
        {
            var root = new SceneObject("loopRoot(auto)").Add<RectTransform>();
            root.SetParent(scrollRect.Content, keepWorldPose: false);
            loopRoot = root.SceneObject;
        }

        loopRootRect = (RectTransform)loopRoot.Transform;
        contentGroup = isVertical
            ? loopRoot.GetOrAdd<VerticalLayoutGroup>()
            : loopRoot.GetOrAdd<HorizontalLayoutGroup>();
        contentGroup.ChildForceExpandWidth = contentGroup.ChildForceExpandHeight = false;
        // Children keep the template's own size, which the childSize arithmetic relies on.
        contentGroup.ChildControlWidth = contentGroup.ChildControlHeight = false;
        InitContnet();
    }

    protected override void OnUpdate()
    {
        if (scrollRect?.Content is not { } content || loopRootRect is null)
            return;
        // The length of ring hidden before the view's leading edge. The horizontal sum is negated
        // because scrolling on moves the content towards negative X.
        var p = isVertical
            ? content.AnchoredPosition.Y + loopRootRect.AnchoredPosition.Y
            : -(content.AnchoredPosition.X + loopRootRect.AnchoredPosition.X);
        var rest = moveDistance - p;
        if (childSize > 0f && p - rest > 2f * childSize)
        {
            // Each move takes one childSize from p and adds it to rest, closing the gap by two,
            // hence the half. The threshold of two children leaves a dead band, so the ring does
            // not flip back and forth.
            var moves = (int)MathF.Floor((p - rest) / childSize * 0.5f);
            for (var i = 0; i < moves; i++)
                MoveCellToBottom();
        }

        if (childSize > 0f && rest - p > 2f * childSize)
        {
            // With children of 100, moveDistance 450 and p at 0, the gap is 450 and two children
            // move to the top, leaving 200 before the view and 250 after.
            var moves = (int)MathF.Floor((rest - p) / childSize * 0.5f);
            for (var i = 0; i < moves; i++)
                MoveCellToTop();
        }

        var now = Time.UnscaledNow;
        if (now - lastCalSpeedTime > SpeedSampling)
        {
            lastCalSpeedTime = now;
            var position = isVertical ? content.AnchoredPosition.Y : content.AnchoredPosition.X;
            speed = (lastPos - position) / SpeedSampling;
            lastPos = position;
        }

        // One snap per drag: the flag is set when a drag ends and cleared here, or by a new drag
        // that starts first.
        if (MathF.Abs(speed) < startSnapSpeed && needSnap && !drapping)
        {
            needSnap = false;
            Snap();
        }
    }

    private float NormalizedPosition =>
        scrollRect is null ? 0f : isVertical ? scrollRect.VerticalNormalizedPosition : scrollRect.HorizontalNormalizedPosition;

    /// <summary>Makes the ring: enough children for the view and four more, laid one after another.</summary>
    private void InitContnet()
    {
        childSize = GetChildSize();
        viewSize = GetViewSize();
        if (childItemPrefab is null || childSize <= 0f || loopRootRect is null || contentGroup is null)
            return;
        showChildCount = (int)MathF.Ceiling(viewSize / childSize);
        // A view of 450 with children of 100 shows 5 and makes 9; the spare four are what gets
        // rotated while hidden.
        childCount = showChildCount + 4;
        for (var i = 0; i < childCount; i++)
        {
            var child = Instantiate(childItemPrefab);
            child.GetOrAdd<LayoutElement>();
            child.Name += i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            child.Transform.SetParent(loopRootRect, keepWorldPose: false);
            goLinkedList.AddLast(child);
        }

        var padding = contentGroup.Padding;
        var margins = isVertical ? padding.Top + padding.Bottom : padding.Left + padding.Right;
        var length = childSize * childCount + contentGroup.Spacing * (childCount - 1) + margins;
        moveDistance = length - viewSize;
        SetLength(loopRootRect, length);
        SetLength(scrollRect!.Content!, length);
    }

    private void SetLength(RectTransform rect, float length)
    {
        var size = rect.SizeDelta;
        if (isVertical)
            size.Y = length;
        else
            size.X = length;
        rect.SizeDelta = size;
    }

    private void MoveCellToBottom()
    {
        var first = goLinkedList.First!;
        goLinkedList.RemoveFirst();
        first.Value.Transform.SetAsLastSibling();
        goLinkedList.AddLast(first);
        // Taking the first child away pulls the others one place towards the start, so the root
        // moves the opposite way and they stay put on screen.
        Shift(isVertical ? -childSize : childSize);
        firstGoIndex++;
        // Uses the index after the increment: with 9 children, going from 0 to 1 hands out index
        // 9.
        FlushItem(first.Value, childCount + firstGoIndex - 1);
    }

    private void MoveCellToTop()
    {
        var last = goLinkedList.Last!;
        goLinkedList.RemoveLast();
        last.Value.Transform.SetAsFirstSibling();
        goLinkedList.AddFirst(last);
        Shift(isVertical ? childSize : -childSize);
        firstGoIndex--;
        // The decrement has to come first, as the moved child is now the first one: from 0 it
        // receives -1.
        FlushItem(last.Value, firstGoIndex);
    }

    private void Shift(float by)
    {
        var position = loopRootRect!.AnchoredPosition;
        if (isVertical)
            position.Y += by;
        else
            position.X += by;
        loopRootRect.AnchoredPosition = position;
    }

    private void FlushItem(SceneObject child, int index) => flushAction?.Invoke(child, index);

    private float Along(Vector2 size) => isVertical ? size.Y : size.X;
}
