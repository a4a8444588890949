namespace Corvane.Engine.UI.Events;

/// <summary>What every UI event carries: the event system and whether a handler has used it.</summary>
[Script]
public class BaseEventData(EventSystem? eventSystem)
{
    [Script] public EventSystem? EventSystem { get; } = eventSystem;

    [Script] public bool Used { get; private set; }

    /// <summary>The object selected when the event was sent.</summary>
    [Script] public SceneObject? SelectedObject => EventSystem?.CurrentSelectedObject;

    [Script] public void Use() => Used = true;

    [Script] public void Reset() => Used = false;
}
