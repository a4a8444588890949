/*
 * Receives a drag's start on enabled components, through ExecuteEvents.BeginDragHandler, which
 * casts the data to PointerEventData.
 */
namespace Corvane.Engine.UI.Events;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
