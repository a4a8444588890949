/*
 * Receives pointer exit through ExecuteEvents.PointerExitHandler; Execute skips components that
 * are disabled or inactive.
 */
namespace Corvane.Engine.UI.Events;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
