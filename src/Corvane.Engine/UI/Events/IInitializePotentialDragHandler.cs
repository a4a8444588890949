namespace Corvane.Engine.UI.Events;

/// <summary>Heard on press by the object that would be dragged, before any drag begins.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
