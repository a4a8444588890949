using Corvane.Engine.UI.Events;
using Corvane.Runtime.Core.Authoring;
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Raises one event when a pointer goes down on the widget and another when it goes up, interactable or not.</summary>
[Script("Corvane")]
public sealed class UIEventBindTouch : UIEventBind, IPointerDownHandler, IPointerUpHandler
{
    [Stored, EventName] private string? downEventName;
    [Stored, EventName] private string? upEventName;

    private Signal? pointerDownSignal;
    private Signal? pointerUpSignal;

    [Script]
    public string? DownEventName
    {
        get => downEventName;
        set => downEventName = value;
    }

    [Script]
    public string? UpEventName
    {
        get => upEventName;
        set => upEventName = value;
    }

    [Script] public Signal? UIDownEvent => Resolve(ref pointerDownSignal, downEventName);

    [Script] public Signal? UIUpEvent => Resolve(ref pointerUpSignal, upEventName);

    public void OnPointerDown(PointerEventData eventData) => Raise(UIDownEvent, NoArguments);

    public void OnPointerUp(PointerEventData eventData) => Raise(UIUpEvent, NoArguments);
}
