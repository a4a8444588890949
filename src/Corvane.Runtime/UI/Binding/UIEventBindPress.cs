using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.Core.Authoring;
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// The base of the pointer binds that respect their control's own interactable flag: nothing is raised while the
/// selectable on the object (found at creation) is switched off. A group above that blocks interaction is not asked.
/// </summary>
[Script("Corvane")]
public abstract class UIEventBindPress : UIEventBind
{
    [Stored, EventName] private string? eventName;

    private Selectable? selectable;
    private Signal? clickSignal;

    [Script]
    public string? EventName
    {
        get => eventName;
        set => eventName = value;
    }

    [Script] public Signal? ClickSignal => Resolve(ref clickSignal, eventName);

    protected override void OnCreate()
    {
        base.OnCreate();
        selectable = Get<Selectable>();
    }

    protected void RaiseClick()
    {
        if (selectable is not null && !selectable.IsMissing && !selectable.Interactable)
            return;
        Raise(ClickSignal, NoArguments);
    }
}

/// <summary>Raises its event on a pointer click on the widget.</summary>
[Script("Corvane")]
public sealed class UIEventBindClick : UIEventBindPress, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => RaiseClick();
}

/// <summary>Raises its event when a pointer goes down on the widget.</summary>
[Script("Corvane")]
public sealed class UIEventBindPressDown : UIEventBindPress, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => RaiseClick();
}

/// <summary>Raises its event when a pointer that went down on the widget goes up.</summary>
[Script("Corvane")]
public sealed class UIEventBindPressUp : UIEventBindPress, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData) => RaiseClick();
}
