/*
 * Receives clicks through ExecuteEvents.PointerClickHandler, with the pointer's state cast from
 * the base event data.
 */
namespace Corvane.Engine.UI.Events;

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
