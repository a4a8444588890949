/*
 * Receives pointer entry through ExecuteEvents.PointerEnterHandler, which casts the data to
 * PointerEventData.
 */
namespace Corvane.Engine.UI.Events;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
