/*
 * Turns pointer positions and arrow-key moves into a number kept within limits, and that number
 * back into anchors on two rectangles. Presses and drags run through UpdateDrag and
 * NormalizedValue, key moves compute a step, and both end in Set, which stores, redraws and then
 * notifies. UpdateVisuals reads the number back as a fraction, so the limits and the direction
 * affect the drawing as much as the stored field does. That field can lie outside the limits until
 * Set has run, so reads go through Value, and OnEnable settles it silently.
 */
using Corvane.Engine.UI.Events;

namespace Corvane.Engine.UI.Controls;

/// <summary>Which way a slider or scroll bar grows. The numbers are stored in content.</summary>
public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between a minimum and a maximum, shown by a fill and a handle, set by dragging along it or by the arrow
/// keys. Every set clamps (and rounds, for whole numbers), and raises the change event only when the value changes.
/// </summary>
[Script]
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Stored] private RectTransform? fillRect;
    [Stored] private RectTransform? handleRect;
    [Stored] private SliderDirection direction;
    [Stored] private float minValue;
    [Stored] private float maxValue = 1f;
    [Stored] private bool wholeNumbers;
    [Stored] private float value;
    [Stored] private FloatEvent onValueChanged = new();

    [Script] public FloatEvent OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new FloatEvent(); }

    [Script] public RectTransform? FillRect { get => fillRect; set => Visual(ref fillRect, value); }

    [Script] public RectTransform? HandleRect { get => handleRect; set => Visual(ref handleRect, value); }

    [Script] public SliderDirection Direction { get => direction; set => Visual(ref direction, value); }

    [Script]
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
            // Set redraws only when the value changes, but a new limit moves the fraction even
            // when it doesn't: 5 in 0 to 10 sits at 0.5, and in 0 to 20 at 0.25.
            UpdateVisuals();
        }
    }

    [Script]
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    [Script]
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    [Script] public float Value { get => Clamp(value); set => Set(value, true); }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    [Script]
    public float NormalizedValue
    {
        // Equal limits would divide zero by zero. Limits in reverse order still work: from 10 to
        // 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => minValue == maxValue ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = float.Lerp(minValue, maxValue, value);
    }

    [Script] public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>
    /// The event system turns the threshold on at each press just before sending this, so clearing
    /// it here lets the first movement start the drag.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == Input.MouseButton.Left && IsInteractable())
            UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left && IsInteractable())
            UpdateDrag(eventData);
    }

    public override void OnMove(AxisEventData eventData)
    {
        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // For fractions, a key press moves a tenth of the range: 0.5 for limits 0 and 5.
        var step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        var sign = eventData.MoveDir switch
        {
            MoveDirection.Left when horizontal => -1f,
            MoveDirection.Right when horizontal => 1f,
            MoveDirection.Down when !horizontal => -1f,
            MoveDirection.Up when !horizontal => 1f,
            _ => 0f,
        };
        // Moves across the slider's axis, and all moves while it isn't interactable, go to the
        // base class instead.
        if (sign == 0f || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }

        // In a reversed direction the step's sign flips, so the handle follows the key: with
        // RightToLeft, the right key lowers the value.
        Set(Value + sign * (reversed ? -step : step), true);
        eventData.Use();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(value, false);
        UpdateVisuals();
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        // The handle's parent is the track, or the fill's parent when that is null; if the one
        // found is no RectTransform, the slider's own rectangle serves.
        var track = (handleRect?.Parent ?? fillRect?.Parent) as RectTransform ?? (RectTransform)Transform;
        var camera = eventData.PressEventCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, camera, out var local))
            return;
        var r = track.Rect;
        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // With XMin -50 and width 200, a local X of 100 gives 150 / 200 = 0.75, which RightToLeft
        // turns into 0.25. A track without size gives 0 instead of dividing by zero.
        var along = horizontal
            ? (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f)
            : (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f);
        along = Math.Clamp(along, 0f, 1f);
        NormalizedValue = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1f - along : along;
    }

    private float Clamp(float input)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, which can happen here while the
        // limits are set one after the other.
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = Math.Clamp(input, low, high);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(clamped) : clamped;
    }

    private void Set(float input, bool notify)
    {
        var clamped = Clamp(input);
        if (clamped == value)
            return;
        // Stored and redrawn before the event, so handlers that read the slider see the new state.
        value = clamped;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(clamped);
    }

    private void UpdateVisuals()
    {
        var axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var amount = NormalizedValue;
        if (fillRect is { IsDestroyed: false } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill stays attached to the end it grows from: at 0.3 it spans 0 to 0.3, or 0.7
            // to 1 when reversed.
            if (reversed)
                SetAxis(ref min, axis, 1f - amount);
            else
                SetAxis(ref max, axis, amount);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (handleRect is { IsDestroyed: false } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors meet at this point along the axis, so the handle moves without
            // stretching, while across the axis it spans the whole parent.
            var at = reversed ? 1f - amount : amount;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 vector, int axis, float value)
    {
        if (axis == 0)
            vector.X = value;
        else
            vector.Y = value;
    }

    /// <summary>
    /// Skips Set because rectangles and direction don't alter the value, so no change event
    /// follows.
    /// </summary>
    private void Visual<T>(ref T field, T input)
    {
        field = input;
        UpdateVisuals();
    }
}
