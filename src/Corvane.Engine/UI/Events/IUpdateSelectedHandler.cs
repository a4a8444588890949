namespace Corvane.Engine.UI.Events;

/// <summary>Heard every frame by the selected object.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
