/*
 * Keeps a value from 0 to 1 and draws it by placing the handle's anchors within its parent, the
 * track. Presses, drags and the value setters all go through Set, which snaps, stores, redraws
 * and, if asked, notifies. A press records where the handle was grabbed, and the drag events after
 * it rely on that. The direction is applied only between value and screen: input is reversed on
 * its way in, and the anchors on their way out.
 */
using Corvane.Engine.UI.Events;

namespace Corvane.Engine.UI.Controls;

/// <summary>
/// A handle of a <see cref="Size"/> (a fraction of its track) at a <see cref="Value"/> from 0 to 1, dragged along
/// the track, or stepped towards a press on the track by one handle's length.
/// </summary>
[Script]
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [Stored] private RectTransform? handleRect;
    [Stored] private SliderDirection direction;
    [Stored] private float value;
    [Stored] private float size = 0.2f;

    /// <summary>How many positions it snaps to; 0 or 1 for none.</summary>
    [Stored] private int numberOfSteps;

    [Stored] private FloatEvent onValueChanged = new();

    /// <summary>
    /// The pointer's distance from the handle's centre at the last press; it stays zero after a
    /// press on the track, so a drag from there centres the handle on the pointer.
    /// </summary>
    private Vector2 grab;

    [Script] public FloatEvent OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new FloatEvent(); }

    [Script]
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    [Script]
    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>
    /// The getter snaps as well, since a stored value may not have passed through Set.
    /// </summary>
    [Script] public float Value { get => Snapped(value); set => Set(value, true); }

    [Script]
    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    [Script]
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set
        {
            numberOfSteps = value;
            // Snaps the present value to the new steps; listeners hear of it only if that moves
            // it.
            Set(this.value, true);
        }
    }

    [Script] public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>
    /// Without the threshold the handle follows from the first movement instead of jumping after a
    /// few pixels.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != Input.MouseButton.Left || !IsInteractable() || handleRect is null || Track is not { } track)
            return;
        var camera = eventData.PressEventCamera;
        grab = Vector2.Zero;
        if (RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.Position, camera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.Position, camera, out var onHandle))
        {
            // Keeps the handle from jumping its centre to the pointer when it is caught near an
            // end.
            grab = onHandle - handleRect.Rect.Center;
            return;
        }

        // A press on the track pages towards it.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, camera, out var local))
            return;
        var handleCenter = handleRect.LocalPosition;
        var towards = Horizontal ? local.X - handleCenter.X : local.Y - handleCenter.Y;
        // Pointer and handle are compared in the track's space, then flipped for reversed
        // directions, where the value grows the other way.
        var sign = MathF.Sign(towards) * (Reversed ? -1f : 1f);
        // At least a tenth, so a tiny handle still pages noticeably; from 0.5 with a size of 0.2 a
        // press ahead leads to 0.7. Set clamps at the ends.
        Set(value + sign * MathF.Max(size, 0.1f), true);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left || !IsInteractable() || handleRect is null || Track is not { } track)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera,
                out var local))
            return;
        var r = track.Rect;
        var center = local - grab;
        var length = Horizontal ? r.Width : r.Height;
        var remaining = length * (1f - size);
        // A handle as long as its track has nowhere to go, and the division below would fail.
        if (remaining <= 0f)
            return;
        // The handle's near edge, not its centre, runs over the free length. On a track of 200
        // with a size of 0.2, 160 is free; a centre at 100 puts the edge at 80, so the value is
        // 0.5.
        var start = (Horizontal ? center.X - r.XMin : center.Y - r.YMin) - length * size * 0.5f;
        var along = Math.Clamp(start / remaining, 0f, 1f);
        Set(Reversed ? 1f - along : along, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private RectTransform? Track => handleRect?.Parent as RectTransform;

    private float Snapped(float input)
    {
        input = Math.Clamp(input, 0f, 1f);
        // With 5 steps, 0.6 becomes 2.4, rounds to 2 and gives 0.5.
        return numberOfSteps > 1 ? MathF.Round(input * (numberOfSteps - 1)) / (numberOfSteps - 1) : input;
    }

    private void Set(float input, bool notify)
    {
        var snapped = Snapped(input);
        // An unchanged value neither redraws nor notifies, so small drags within one step stay
        // silent.
        if (snapped == value)
            return;
        value = snapped;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(snapped);
    }

    private void UpdateVisuals()
    {
        if (handleRect is not { IsDestroyed: false } handle)
            return;
        // A value of 0.5 and a size of 0.2 span 0.4 to 0.6 of the track. Reversed, a value of 0
        // spans 0.8 to 1. Across the track the anchors stay at 0 and 1.
        var start = Value * (1f - size);
        if (Reversed)
            start = 1f - start - size;
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Horizontal)
        {
            min.X = start;
            max.X = start + size;
        }
        else
        {
            min.Y = start;
            max.Y = start + size;
        }

        handle.AnchorMin = min;
        handle.AnchorMax = max;
    }
}
