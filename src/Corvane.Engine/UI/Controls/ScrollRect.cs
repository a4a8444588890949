/*
 * Scrolls a content rectangle by changing its anchored position under a viewport. Pointer handlers
 * and the normalised setters move it at once; OnLateUpdate then applies spring or inertia,
 * measures the speed of a drag, and reports changes to the scroll bars and the event. They share
 * viewBounds and contentBounds, both in the viewport's space, which UpdateBounds must refresh
 * before use and from which CalculateOffset derives the correction at an edge. Scroll bars act
 * back through the listeners that Bind attaches, but are themselves set without notice, so the two
 * do not answer each other.
 */
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Layout;

namespace Corvane.Engine.UI.Controls;

/// <summary>How a scroll rect treats content dragged past its edges.</summary>
public enum MovementType
{
    /// <summary>It goes where it is dragged; the normalised position leaves 0 to 1.</summary>
    Unrestricted = 0,

    /// <summary>It stretches past the edge and springs back.</summary>
    Elastic = 1,

    /// <summary>It stops at the edge.</summary>
    Clamped = 2,
}

/// <summary>
/// Moves a content rectangle inside a viewport by dragging, the wheel or scroll bars, with inertia and elastic or
/// clamped edges. The normalised position is 0 at the left and bottom and 1 at the right and top. Its change event
/// follows every move of the content, also one made by code, once a frame after the updates.
/// </summary>
[Script]
[Requires(typeof(RectTransform))]
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler, ILayoutGroup
{
    [Stored] private RectTransform? content;
    [Stored] private bool horizontal = true;
    [Stored] private bool vertical = true;
    [Stored] private MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    [Stored] private float elasticity = 0.1f;

    [Stored] private bool inertia = true;

    /// <summary>What is left of the speed after one second.</summary>
    [Stored] private float decelerationRate = 0.135f;

    /// <summary>Canvas units per notch of the wheel.</summary>
    [Stored] private float scrollSensitivity = 1f;

    [Stored] private RectTransform? viewport;
    [Stored] private Scrollbar? horizontalScrollbar;
    [Stored] private Scrollbar? verticalScrollbar;
    [Stored] private Vector2Event onValueChanged = new();

    private Rect viewBounds;
    private Rect contentBounds;
    /// <summary>
    /// The state last reported. OnLateUpdate compares against it, which is how moves from any
    /// source are noticed; previousPosition is also the base from which the speed of a drag is
    /// measured.
    /// </summary>
    private Rect previousView;
    private Rect previousContent;
    private Vector2 previousPosition;
    private Vector2 velocity;
    /// <summary>
    /// Taken together in OnBeginDrag and meaningful only while dragging is true: the pointer in the
    /// viewport's space, and the content's anchored position at that moment.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private bool dragging;
    /// <summary>
    /// Set by the wheel and cleared at the end of OnLateUpdate, so it softens the spring for one
    /// update after a notch.
    /// </summary>
    private bool scrolling;
    /// <summary>
    /// False from enabling until the first OnLateUpdate that has content; that pass fills the
    /// scroll bars but raises no event.
    /// </summary>
    private bool seen;
    /// <summary>
    /// Kept because removing a listener takes the same delegate that was added.
    /// </summary>
    private Action<float>? horizontalListener;
    private Action<float>? verticalListener;

    [Script] public Vector2Event OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new Vector2Event(); }

    [Script] public RectTransform? Content { get => content; set => content = value; }

    [Script] public RectTransform? Viewport { get => viewport; set => viewport = value; }

    [Script] public bool Horizontal { get => horizontal; set => horizontal = value; }

    [Script] public bool Vertical { get => vertical; set => vertical = value; }

    [Script] public MovementType MovementType { get => movementType; set => movementType = value; }

    [Script] public float Elasticity { get => elasticity; set => elasticity = value; }

    [Script] public bool Inertia { get => inertia; set => inertia = value; }

    [Script] public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }

    [Script] public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    [Script]
    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        // The lambda captures this object and not the bar, so the delegate made first goes on
        // serving whichever bar is assigned later.
        set => Bind(ref horizontalScrollbar, value, ref horizontalListener, v => SetNormalizedPosition(v, 0));
    }

    [Script]
    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set => Bind(ref verticalScrollbar, value, ref verticalListener, v => SetNormalizedPosition(v, 1));
    }

    /// <summary>Canvas units a second.</summary>
    [Script] public Vector2 Velocity { get => velocity; set => velocity = value; }

    [Script]
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are set one after the other, and each stops the velocity along its own axis.
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    [Script]
    public float HorizontalNormalizedPosition
    {
        get => NormalizedAlong(0);
        set => SetNormalizedPosition(value, 0);
    }

    [Script]
    public float VerticalNormalizedPosition
    {
        get => NormalizedAlong(1);
        set => SetNormalizedPosition(value, 1);
    }

    private RectTransform ViewRect => viewport ?? (RectTransform)Transform;

    /// <summary>Stops the movement that inertia keeps up.</summary>
    [Script] public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A press alone halts gliding content, before it is known whether a drag will follow.
        if (eventData.Button == Input.MouseButton.Left)
            velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left || !IsActiveAndEnabled || content is null)
            return;
        UpdateBounds();
        // The pointer is read in the viewport's space because the viewport stays put while the
        // content moves; measured in the content, the drag would chase itself.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position,
                eventData.PressEventCamera, out pointerStart))
            return;
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != Input.MouseButton.Left || content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position,
                eventData.PressEventCamera, out var local))
            return;
        UpdateBounds();
        // The position comes from the whole distance since the drag began, not from the last
        // event, so the damping applied past an edge does not add up from one event to the next.
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        // This brings the content back to the edge, which is all that Clamped needs. Elastic then
        // gives part of the overshoot back: dragged 100 units too far to the right in a view 100
        // wide, offset is -100, RubberDelta is about -35.5, and the content rests about 35.5 past
        // the edge.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
            dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null)
            return;
        UpdateBounds();

        // The wheel turned away from the user shows what lies above: the content moves down.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        // With one free axis, the stronger of the two wheel directions drives it, so a sideways
        // wheel also scrolls a vertical list: a delta of (3, 0) becomes (0, 3).
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }

        var position = content.AnchoredPosition + delta * scrollSensitivity;
        // Elastic content may pass the edge here; the spring in OnLateUpdate brings it back.
        if (movementType == MovementType.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        scrolling = true;
    }

    // A layout group of none: it only takes part so that its bounds follow layout in the same frame.
    public void SetLayoutHorizontal()
    {
    }

    public void SetLayoutVertical() => UpdateBounds();

    protected override void OnEnable()
    {
        // Assigning each bar to itself runs Bind, which attaches the listener; bars loaded into
        // the stored fields have not been through the setter.
        HorizontalScrollbar = horizontalScrollbar;
        VerticalScrollbar = verticalScrollbar;
        seen = false;
    }

    protected override void OnDisable()
    {
        if (horizontalListener is not null)
            horizontalScrollbar?.OnValueChanged.RemoveListener(horizontalListener);
        if (verticalListener is not null)
            verticalScrollbar?.OnValueChanged.RemoveListener(verticalListener);
        velocity = Vector2.Zero;
        dragging = false;
    }

    protected override void OnLateUpdate()
    {
        if (content is null)
            return;
        UpdateBounds();
        // Unscaled time keeps the content moving while the game's time is slowed or stopped.
        var delta = Time.UnscaledDelta;
        var offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position, so spring and inertia wait until it ends. The step also runs
        // at zero velocity when an edge needs correcting, for example after the content shrank.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && delta > 0f)
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var over = Along(offset, axis);
                var speed = Along(velocity, axis);
                var at = Along(position, axis);
                // Each axis chooses for itself: one can spring back while the other still glides.
                if (movementType == MovementType.Elastic && over != 0f)
                {
                    var smooth = scrolling ? elasticity * 3f : elasticity;
                    // The target is the edge, at + over. The speed carries on from the glide or
                    // drag, so content thrown past an edge slows down and returns without a jolt.
                    at = Scalar.SmoothDamp(at, at + over, ref speed, smooth, float.PositiveInfinity, delta);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to the elapsed time makes the decay independent of the
                    // frame rate: at 0.135 a speed of 1000 is 135 after one second, however many
                    // frames that took. Below 1 unit a second it is cut to zero, since the decay
                    // alone would not reach it.
                    speed *= MathF.Pow(decelerationRate, delta);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                    at += speed * delta;
                }
                else
                {
                    speed = 0f;
                }

                SetAxis(ref position, axis, at);
                SetAxis(ref velocity, axis, speed);
            }

            // Inertia knows nothing of edges, so its step is trimmed here; Elastic may overshoot
            // and springs back from the next update.
            if (movementType == MovementType.Clamped)
                position += CalculateOffset(position - content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }

        if (dragging && inertia && delta > 0f)
        {
            // Blending a tenth of a second's worth smooths uneven pointer events: at 60 frames a
            // second each frame takes about 17% of the new speed. A pointer held still measures
            // zero, so letting go after a pause throws the content little or not at all.
            var measured = (content.AnchoredPosition - previousPosition) / delta;
            velocity = Vector2.Lerp(velocity, measured, Math.Clamp(delta * 10f, 0f, 1f));
        }

        if (!seen || viewBounds != previousView || contentBounds != previousContent
            || content.AnchoredPosition != previousPosition)
        {
            var wasSeen = seen;
            UpdateScrollbars(offset);
            // The state is stored before the event is raised, so a listener that moves the content
            // again causes another report in the next update.
            previousView = viewBounds;
            previousContent = contentBounds;
            previousPosition = content.AnchoredPosition;
            seen = true;
            if (wasSeen)
                onValueChanged.Invoke(NormalizedPosition);
        }

        scrolling = false;
    }

    /// <summary>
    /// The hidden part of the content is the scale: with the view from 0 to 100 and the content
    /// from -50 to 250, the result is 50 / 200 = 0.25. Content no larger than the view hides
    /// nothing, which would divide by zero or less, so it reports only 0 or 1.
    /// </summary>
    private float NormalizedAlong(int axis)
    {
        UpdateBounds();
        var contentSize = Along(contentBounds.Size, axis);
        var viewSize = Along(viewBounds.Size, axis);
        var contentMin = Along(contentBounds.Min, axis);
        var viewMin = Along(viewBounds.Min, axis);
        if (contentSize <= viewSize)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// The inverse of NormalizedAlong: for 0.25 with 200 units hidden, the content's lower edge
    /// belongs 50 below the view's. The value is not clamped, and the horizontal and vertical
    /// switches are not consulted. No event is raised here; OnLateUpdate notices the move.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null)
            return;
        // Pending layout could still change the content's size, and the hidden length must come
        // from the final one.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        UpdateBounds();
        var hidden = Along(contentBounds.Size, axis) - Along(viewBounds.Size, axis);
        var wantedMin = Along(viewBounds.Min, axis) - value * hidden;
        var shift = wantedMin - Along(contentBounds.Min, axis);
        // Differences this small are left alone, and the velocity then survives too.
        if (MathF.Abs(shift) <= 0.01f)
            return;
        var position = content.AnchoredPosition;
        SetAxis(ref position, axis, Along(position, axis) + shift);
        content.AnchoredPosition = position;
        SetAxis(ref velocity, axis, 0f);
        UpdateBounds();
    }

    /// <summary>
    /// Drags, the wheel and the spring move the content through here, so a switched-off axis keeps
    /// its place whatever they computed.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null)
            return;
        if (!horizontal)
            position.X = content.AnchoredPosition.X;
        if (!vertical)
            position.Y = content.AnchoredPosition.Y;
        if (position == content.AnchoredPosition)
            return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>The viewport in its own space, and the content in the viewport's space, at least as large as it.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (content is null)
        {
            contentBounds = default;
            return;
        }

        // Row vectors: the point goes from content to world first, then into the viewport.
        var toView = content.LocalToWorld * view.WorldToLocal;
        var r = content.Rect;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), toView);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), toView);
        // A negative scale swaps the corners, so the lower and upper values are sorted out again.
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

        // Content smaller than the view is taken as the view's size about its pivot, so that it rests inside.
        if (movementType != MovementType.Unrestricted)
        {
            // Content 60 wide in a view of 100 has an excess of 40: a pivot of 0 puts it all on
            // the right, 0.5 puts 20 on each side.
            var size = max - min;
            var excess = viewBounds.Size - size;
            var pivot = content.Pivot;
            if (excess.X > 0f)
            {
                min.X -= excess.X * pivot.X;
                max.X += excess.X * (1f - pivot.X);
            }

            if (excess.Y > 0f)
            {
                min.Y -= excess.Y * pivot.Y;
                max.Y += excess.Y * (1f - pivot.Y);
            }
        }

        contentBounds = Rect.FromMinMax(min, max);
    }

    /// <summary>How far content moved by <paramref name="delta"/> must move back to fill the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
            return offset;
        // The delta previews a move not yet made, and the bounds are those before it. With the
        // view from 0 to 100 and content from 20 to 320, the offset is -20.
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (horizontal)
            offset.X = Edge(viewBounds.XMin - min.X, viewBounds.XMax - max.X);
        if (vertical)
            offset.Y = Edge(viewBounds.YMin - min.Y, viewBounds.YMax - max.Y);
        return offset;
    }

    /// <summary>
    /// The lower edge is checked first and wins if both have gaps. The tolerance keeps rounding
    /// errors from waking the spring.
    /// </summary>
    private static float Edge(float minOffset, float maxOffset) =>
        minOffset < -0.001f ? minOffset : maxOffset > 0.001f ? maxOffset : 0f;

    /// <summary>
    /// Grows ever more slowly with the overshoot and stays below the view's size, keeping the sign
    /// of the overshoot.
    /// </summary>
    private static float RubberDelta(float over, float viewSize) =>
        (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    private void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalScrollbar is { IsDestroyed: false } h)
        {
            // The handle shows the visible share and shrinks while the content is pulled past an
            // edge: a view of 100 over content of 400 gives 0.25, and 0.2 with 20 units of
            // overshoot.
            h.Size = contentBounds.Width > 0f
                ? Math.Clamp((viewBounds.Width - MathF.Abs(offset.X)) / contentBounds.Width, 0f, 1f)
                : 1f;
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }

        if (verticalScrollbar is { IsDestroyed: false } v)
        {
            v.Size = contentBounds.Height > 0f
                ? Math.Clamp((viewBounds.Height - MathF.Abs(offset.Y)) / contentBounds.Height, 0f, 1f)
                : 1f;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>
    /// Detaches from the old bar before attaching to the new one, so that binding the same bar
    /// again does not register twice. While this object is not live and enabled only the field
    /// changes, and OnEnable attaches later.
    /// </summary>
    private void Bind(ref Scrollbar? field, Scrollbar? value, ref Action<float>? listener, Action<float> make)
    {
        if (listener is not null)
            field?.OnValueChanged.RemoveListener(listener);
        field = value;
        listener ??= make;
        if (IsLive && IsActiveAndEnabled)
            field?.OnValueChanged.AddListener(listener);
    }

    private static float Along(Vector2 value, int axis) => axis == 0 ? value.X : value.Y;

    private static void SetAxis(ref Vector2 vector, int axis, float value)
    {
        if (axis == 0)
            vector.X = value;
        else
            vector.Y = value;
    }
}
