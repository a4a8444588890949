/*
 * Passes an object's input events on to script delegates, one slot for each event. Each property
 * reads and writes the field that the matching On… override invokes, so a handler takes effect
 * from the next event on. The overrides do not call the base class, and an event whose slot is
 * null ends there without any effect.
 */
using Corvane.Engine.UI.Events;

namespace Corvane.Runtime.UI.Buttons;

/// <summary>
/// Relays fourteen pointer, drag and selection events of its object to delegates that the scripts fill. These
/// events no longer run the trigger entries configured for them; scroll, potential drag and submit still do.
/// </summary>
[Script("Corvane")]
public sealed class EventTriggerListener : EventTrigger
{
    /// <summary>
    /// These fields are the storage behind the public properties, so code in this assembly that
    /// sets a field and a script that sets the property change the same slot.
    /// </summary>
    internal PointerEventDelegate? beginDragEvent;
    internal BaseEventDelegate? cancelEvent;
    internal PointerEventDelegate? dragEvent;
    internal PointerEventDelegate? dropEvent;
    internal PointerEventDelegate? endDragEvent;
    internal PointerEventDelegate? pointerClickEvent;
    internal PointerEventDelegate? pointerDownEvent;
    internal PointerEventDelegate? pointerEnterEvent;
    internal PointerEventDelegate? pointerExitEvent;
    internal PointerEventDelegate? pointerUpEvent;
    internal BaseEventDelegate? selectEvent;
    internal BaseEventDelegate? deselectEvent;
    internal BaseEventDelegate? updateSelectedEvent;
    /// <summary>
    /// The only slot that takes axis data. Cancel, select, deselect and update-selected take base
    /// data, and the nine others take pointer data.
    /// </summary>
    internal AxisEventDelegate? moveEvent;

    public delegate void BaseEventDelegate(BaseEventData eventData);

    public delegate void PointerEventDelegate(PointerEventData eventData);

    public delegate void AxisEventDelegate(AxisEventData eventData);

    /// <summary>
    /// A plain property and not an event, so assigning replaces whatever handlers were there, and
    /// assigning null removes them. To keep existing handlers, combine with += and take one's own
    /// away with -=. The same holds for the properties below.
    /// </summary>
    [Script]
    public PointerEventDelegate? BeginDragEvent { get => beginDragEvent; set => beginDragEvent = value; }

    [Script]
    public BaseEventDelegate? CancelEvent { get => cancelEvent; set => cancelEvent = value; }

    [Script]
    public PointerEventDelegate? DragEvent { get => dragEvent; set => dragEvent = value; }

    [Script]
    public PointerEventDelegate? DropEvent { get => dropEvent; set => dropEvent = value; }

    [Script]
    public PointerEventDelegate? EndDragEvent { get => endDragEvent; set => endDragEvent = value; }

    [Script]
    public PointerEventDelegate? PointerClickEvent { get => pointerClickEvent; set => pointerClickEvent = value; }

    [Script]
    public PointerEventDelegate? PointerDownEvent { get => pointerDownEvent; set => pointerDownEvent = value; }

    [Script]
    public PointerEventDelegate? PointerEnterEvent { get => pointerEnterEvent; set => pointerEnterEvent = value; }

    [Script]
    public PointerEventDelegate? PointerExitEvent { get => pointerExitEvent; set => pointerExitEvent = value; }

    [Script]
    public PointerEventDelegate? PointerUpEvent { get => pointerUpEvent; set => pointerUpEvent = value; }

    [Script]
    public BaseEventDelegate? SelectEvent { get => selectEvent; set => selectEvent = value; }

    [Script]
    public BaseEventDelegate? DeselectEvent { get => deselectEvent; set => deselectEvent = value; }

    [Script]
    public BaseEventDelegate? UpdateSelectedEvent { get => updateSelectedEvent; set => updateSelectedEvent = value; }

    [Script]
    public AxisEventDelegate? MoveEvent { get => moveEvent; set => moveEvent = value; }

    /// <summary>
    /// The null-conditional call reads the slot once, so a handler that clears or replaces it
    /// affects the next event and not the one under way. Combined handlers run in the order they
    /// were added, inside this call; an exception from one skips the rest and reaches the caller.
    /// The other overrides work the same way.
    /// </summary>
    [Script]
    public override void OnBeginDrag(PointerEventData eventData) => beginDragEvent?.Invoke(eventData);

    [Script]
    public override void OnCancel(BaseEventData eventData) => cancelEvent?.Invoke(eventData);

    [Script]
    public override void OnDrag(PointerEventData eventData) => dragEvent?.Invoke(eventData);

    [Script]
    public override void OnDrop(PointerEventData eventData) => dropEvent?.Invoke(eventData);

    [Script]
    public override void OnEndDrag(PointerEventData eventData) => endDragEvent?.Invoke(eventData);

    [Script]
    public override void OnPointerClick(PointerEventData eventData) => pointerClickEvent?.Invoke(eventData);

    [Script]
    public override void OnPointerDown(PointerEventData eventData) => pointerDownEvent?.Invoke(eventData);

    [Script]
    public override void OnPointerEnter(PointerEventData eventData) => pointerEnterEvent?.Invoke(eventData);

    [Script]
    public override void OnPointerExit(PointerEventData eventData) => pointerExitEvent?.Invoke(eventData);

    [Script]
    public override void OnPointerUp(PointerEventData eventData) => pointerUpEvent?.Invoke(eventData);

    [Script]
    public override void OnSelect(BaseEventData eventData) => selectEvent?.Invoke(eventData);

    [Script]
    public override void OnDeselect(BaseEventData eventData) => deselectEvent?.Invoke(eventData);

    /// <summary>
    /// Has its own slot, separate from SelectEvent, so a handler set for selection is not run by
    /// these updates.
    /// </summary>
    [Script]
    public override void OnUpdateSelected(BaseEventData eventData) => updateSelectedEvent?.Invoke(eventData);

    [Script]
    public override void OnMove(AxisEventData eventData) => moveEvent?.Invoke(eventData);
}
