/*
 * Receives submit events through ExecuteEvents.SubmitHandler; EventTrigger implements it by
 * running its matching entries.
 */
namespace Corvane.Engine.UI.Events;

public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
