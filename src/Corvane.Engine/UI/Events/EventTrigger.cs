namespace Corvane.Engine.UI.Events;

/// <summary>The UI events an <see cref="EventTrigger"/> entry can answer. The numbers are fixed: content stores them.</summary>
[Script]
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    Scroll = 7,
    UpdateSelected = 8,
    Select = 9,
    Deselect = 10,
    Move = 11,
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
    Submit = 15,
    Cancel = 16,
}

/// <summary>
/// Hears every UI event on its object and runs the callbacks of its entries for that event, in entry order. Each
/// handler is virtual, so that a subclass can answer some events in its own way and leave the rest to the entries.
/// </summary>
[Script]
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IDropHandler, IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler,
    IMoveHandler, ISubmitHandler, ICancelHandler
{
    private readonly List<Entry> triggers = [];

    /// <summary>The entries, each an event and the callbacks that run for it.</summary>
    [Script] public List<Entry> Triggers => triggers;

    /// <summary>Adds a callback for <paramref name="eventId"/>, in a new entry.</summary>
    [Script]
    public void AddTrigger(EventTriggerType eventId, Action<BaseEventData> callback)
    {
        var entry = new Entry { EventId = eventId };
        entry.Callback.AddListener(callback);
        triggers.Add(entry);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);

    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);

    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);

    public virtual void OnMove(AxisEventData eventData) => Execute(EventTriggerType.Move, eventData);

    public virtual void OnUpdateSelected(BaseEventData eventData) => Execute(EventTriggerType.UpdateSelected, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) =>
        Execute(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);

    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);

    public virtual void OnCancel(BaseEventData eventData) => Execute(EventTriggerType.Cancel, eventData);

    private void Execute(EventTriggerType id, BaseEventData eventData)
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].EventId == id)
                triggers[i].Callback.Invoke(eventData);
        }
    }

    /// <summary>One event and its callbacks.</summary>
    [Script]
    public sealed class Entry
    {
        [Script]
        public Entry()
        {
        }

        [Script] public EventTriggerType EventId { get; set; }

        [Script] public TriggerEvent Callback { get; set; } = new();
    }

    /// <summary>The callbacks of an entry, each given the event's data.</summary>
    [Script]
    public sealed class TriggerEvent : UIEvent<BaseEventData>;
}
