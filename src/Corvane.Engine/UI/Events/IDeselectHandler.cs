/*
 * Receives deselection through ExecuteEvents.DeselectHandler; an exception thrown here is logged,
 * and other handlers still run.
 */
namespace Corvane.Engine.UI.Events;

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
