/*
 * Receives selection through ExecuteEvents.SelectHandler, with base event data that carries no
 * pointer state.
 */
namespace Corvane.Engine.UI.Events;

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
