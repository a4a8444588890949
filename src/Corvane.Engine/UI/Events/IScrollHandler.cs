/*
 * Receives scrolling through ExecuteEvents.ScrollHandler; the wheel travel is in the event data's
 * ScrollDelta.
 */
namespace Corvane.Engine.UI.Events;

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
