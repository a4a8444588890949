using Corvane.Engine.UI.Events;

namespace Corvane.Runtime.UI.Input;

/// <summary>
/// Hands a pointer event that its element received on to the element right beneath it, so that a transparent
/// overlay can answer a click and still let the control below answer too. The kinds pick which events pass.
/// </summary>
public abstract class PassEvent : Component
{
    /// <summary>The hits of the last pass; one list for every pass component, used by one pass at a time.</summary>
    private static readonly List<RaycastResult> results = [];

    /// <summary>Set while this component is passing an event on, so that an event sent back to it goes no further.</summary>
    private bool passing;

    /// <summary>
    /// Runs the handler of kind <typeparamref name="T"/> on the front-most element under the pointer other than the
    /// one the event hit, that element alone and not its parents.
    /// </summary>
    public void PassEventDown<T>(PointerEventData data, Action<T, BaseEventData> function)
        where T : class, IEventSystemHandler
    {
        if (passing)
            return;
        results.Clear();
        EventSystem.Current?.RaycastAll(data, results);
        passing = true;
        try
        {
            var receiver = data.PointerCurrentRaycast.GameObject;
            for (var i = 0; i < results.Count; i++)
            {
                var target = results[i].GameObject;
                if (target == receiver)
                    continue;
                ExecuteEvents.Execute(target, data, function);
                break;
            }
        }
        finally
        {
            passing = false;
        }
    }
}

/// <summary>Passes a click on as a submit and then a click.</summary>
public sealed class PassPointerClickEvent : PassEvent, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        PassEventDown(eventData, ExecuteEvents.SubmitHandler);
        PassEventDown(eventData, ExecuteEvents.PointerClickHandler);
    }
}

public sealed class PassPointerDownEvent : PassEvent, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => PassEventDown(eventData, ExecuteEvents.PointerDownHandler);
}

public sealed class PassPointerUpEvent : PassEvent, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData) => PassEventDown(eventData, ExecuteEvents.PointerUpHandler);
}

/// <summary>Passes every step of a drag on, from the potential drag to its end.</summary>
public sealed class PassDragEvent : PassEvent, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) =>
        PassEventDown(eventData, ExecuteEvents.InitializePotentialDrag);

    public void OnBeginDrag(PointerEventData eventData) => PassEventDown(eventData, ExecuteEvents.BeginDragHandler);

    public void OnDrag(PointerEventData eventData) => PassEventDown(eventData, ExecuteEvents.DragHandler);

    public void OnEndDrag(PointerEventData eventData) => PassEventDown(eventData, ExecuteEvents.EndDragHandler);
}
