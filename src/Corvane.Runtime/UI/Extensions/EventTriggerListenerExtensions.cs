/*
 * Gives scripts one add method per event of the relay, differing only in the event field and its
 * delegate type: pointer, base or axis. Each passes its field by reference to Combine, which holds
 * the shared logic for appending a handler without a lock.
 */
using Corvane.Runtime.UI.Buttons;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>
/// Handlers for scripts, as members of the event relay: each adds its call to the relay's event of the same name,
/// after those already there, and clears none of them. A missing relay is a null-reference error. The add is a
/// compare-and-swap loop, so adds from two places never lose one.
/// </summary>
[Script("Corvane")]
public static class EventTriggerListenerExtensions
{
    /// <summary>
    /// The same call added twice is invoked twice, since Combine does not look for duplicates; this
    /// holds for the other add methods too.
    /// </summary>
    [Script]
    public static void AddBeginDragListener(this EventTriggerListener listener, EventTriggerListener.PointerEventDelegate call) =>
        Combine(ref listener.beginDragEvent, call);

    [Script]
    public static void AddDragListener(this EventTriggerListener listener, EventTriggerListener.PointerEventDelegate call) =>
        Combine(ref listener.dragEvent, call);

    [Script]
    public static void AddDropListener(this EventTriggerListener listener, EventTriggerListener.PointerEventDelegate call) =>
        Combine(ref listener.dropEvent, call);

    [Script]
    public static void AddEndDragListener(this EventTriggerListener listener, EventTriggerListener.PointerEventDelegate call) =>
        Combine(ref listener.endDragEvent, call);

    [Script]
    public static void AddPointerClickListener(this EventTriggerListener listener,
        EventTriggerListener.PointerEventDelegate call) => Combine(ref listener.pointerClickEvent, call);

    [Script]
    public static void AddPointerDownListener(this EventTriggerListener listener,
        EventTriggerListener.PointerEventDelegate call) => Combine(ref listener.pointerDownEvent, call);

    [Script]
    public static void AddPointerEnterListener(this EventTriggerListener listener,
        EventTriggerListener.PointerEventDelegate call) => Combine(ref listener.pointerEnterEvent, call);

    [Script]
    public static void AddPointerExitListener(this EventTriggerListener listener,
        EventTriggerListener.PointerEventDelegate call) => Combine(ref listener.pointerExitEvent, call);

    [Script]
    public static void AddPointerUpListener(this EventTriggerListener listener, EventTriggerListener.PointerEventDelegate call) =>
        Combine(ref listener.pointerUpEvent, call);

    [Script]
    public static void AddCancelListener(this EventTriggerListener listener, EventTriggerListener.BaseEventDelegate call) =>
        Combine(ref listener.cancelEvent, call);

    [Script]
    public static void AddSelectListener(this EventTriggerListener listener, EventTriggerListener.BaseEventDelegate call) =>
        Combine(ref listener.selectEvent, call);

    [Script]
    public static void AddDeselectListener(this EventTriggerListener listener, EventTriggerListener.BaseEventDelegate call) =>
        Combine(ref listener.deselectEvent, call);

    [Script]
    public static void AddUpdateSelectedListener(this EventTriggerListener listener,
        EventTriggerListener.BaseEventDelegate call) => Combine(ref listener.updateSelectedEvent, call);

    [Script]
    public static void AddMoveListener(this EventTriggerListener listener, EventTriggerListener.AxisEventDelegate call) =>
        Combine(ref listener.moveEvent, call);

    /// <summary>
    /// The field comes by reference because the exchange must act on the relay's own storage, not
    /// on a copy. A null call leaves the field's handlers as they were, since Delegate.Combine then
    /// returns its first argument.
    /// </summary>
    private static void Combine<T>(ref T? field, T? call) where T : Delegate
    {
        T? seen;
        // A stale value here does no harm: the exchange fails and the loop goes round once more.
        var before = field;
        do
        {
            seen = before;
            var combined = (T?)Delegate.Combine(seen, call);
            // Stores only if the field still holds what was combined, and returns what it found.
            // Say the field held A and another thread stores A+B first: the exchange returns A+B,
            // which is not A, so the next pass builds A+B+C.
            before = Interlocked.CompareExchange(ref field, combined, seen);
        }
        while (!ReferenceEquals(before, seen));
    }
}
