/*
 * Receives move events through ExecuteEvents.MoveHandler, which needs AxisEventData: other data
 * fails the cast.
 */
namespace Corvane.Engine.UI.Events;

public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
