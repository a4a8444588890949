using Corvane.Runtime.UI.Buttons;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>
/// Handlers for scripts, as members of the event relay: each adds its call to the relay's event of the same name,
/// after those already there. A missing relay is a null-reference error.
/// </summary>
[Script("Corvane")]
public static class EventTriggerListenerExtensions
{
    [Script]
    public static void AddBeginDragListener(this EventTriggerListener listener, EventTriggerListener.PointerEventDelegate call) =>
        listener.BeginDragEvent += call;

    [Script]
    public static void AddDragListener(this EventTriggerListener listener, EventTriggerListener.PointerEventDelegate call) =>
        listener.DragEvent += call;

    [Script]
    public static void AddDropListener(this EventTriggerListener listener, EventTriggerListener.PointerEventDelegate call) =>
        listener.DropEvent += call;

    [Script]
    public static void AddEndDragListener(this EventTriggerListener listener, EventTriggerListener.PointerEventDelegate call) =>
        listener.EndDragEvent += call;

    [Script]
    public static void AddPointerClickListener(this EventTriggerListener listener,
        EventTriggerListener.PointerEventDelegate call) => listener.PointerClickEvent += call;

    [Script]
    public static void AddPointerDownListener(this EventTriggerListener listener,
        EventTriggerListener.PointerEventDelegate call) => listener.PointerDownEvent += call;

    [Script]
    public static void AddPointerEnterListener(this EventTriggerListener listener,
        EventTriggerListener.PointerEventDelegate call) => listener.PointerEnterEvent += call;

    [Script]
    public static void AddPointerExitListener(this EventTriggerListener listener,
        EventTriggerListener.PointerEventDelegate call) => listener.PointerExitEvent += call;

    [Script]
    public static void AddPointerUpListener(this EventTriggerListener listener, EventTriggerListener.PointerEventDelegate call) =>
        listener.PointerUpEvent += call;

    [Script]
    public static void AddCancelListener(this EventTriggerListener listener, EventTriggerListener.BaseEventDelegate call) =>
        listener.CancelEvent += call;

    [Script]
    public static void AddSelectListener(this EventTriggerListener listener, EventTriggerListener.BaseEventDelegate call) =>
        listener.SelectEvent += call;

    [Script]
    public static void AddDeselectListener(this EventTriggerListener listener, EventTriggerListener.BaseEventDelegate call) =>
        listener.DeselectEvent += call;

    [Script]
    public static void AddUpdateSelectedListener(this EventTriggerListener listener,
        EventTriggerListener.BaseEventDelegate call) => listener.UpdateSelectedEvent += call;

    [Script]
    public static void AddMoveListener(this EventTriggerListener listener, EventTriggerListener.AxisEventDelegate call) =>
        listener.MoveEvent += call;
}
