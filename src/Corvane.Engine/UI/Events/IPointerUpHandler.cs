/*
 * Receives releases through ExecuteEvents.PointerUpHandler, in component order when one object has
 * several handlers.
 */
namespace Corvane.Engine.UI.Events;

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
