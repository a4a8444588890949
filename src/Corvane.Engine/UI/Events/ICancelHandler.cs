/*
 * Receives cancel events through ExecuteEvents.CancelHandler, which passes the base event data
 * uncast.
 */
namespace Corvane.Engine.UI.Events;

public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
