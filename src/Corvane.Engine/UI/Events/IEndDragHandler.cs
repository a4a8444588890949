/*
 * Receives a drag's end through ExecuteEvents.EndDragHandler; a component disabled by then is
 * skipped.
 */
namespace Corvane.Engine.UI.Events;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
