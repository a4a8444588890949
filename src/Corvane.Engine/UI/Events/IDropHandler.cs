namespace Corvane.Engine.UI.Events;

/// <summary>Heard by what a drag is released over, before the dragged object hears its end.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
