/*
 * Receives presses through ExecuteEvents.PointerDownHandler; with ExecuteHierarchy, the nearest
 * object upward with an enabled handler takes it.
 */
namespace Corvane.Engine.UI.Events;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
