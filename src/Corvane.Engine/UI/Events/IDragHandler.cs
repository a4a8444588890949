/*
 * Receives drag events through ExecuteEvents.DragHandler; implementing it makes GetEventHandler
 * find the component's object while enabled.
 */
namespace Corvane.Engine.UI.Events;

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
