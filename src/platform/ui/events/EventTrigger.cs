namespace Lumwick.Platform.UI;

/// <summary>The kinds of event that an <see cref="EventTrigger"/> entry answers.</summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Drop,
    Scroll,
    UpdateSelected,
    Select,
    Deselect,
    Move,
    InitializePotentialDrag,
    BeginDrag,
    EndDrag,
    Submit,
    Cancel,
}

/// <summary>
/// Receives every kind of event that reaches its node and makes the calls that a scene lists for that kind, as in
/// <c>"Triggers": [{ "eventID": "PointerDown", "callback": [{ "target": "#Door", "method": "Open" }] }]</c>. A call that
/// says <c>"passValue": true</c> is given the event's record. Subclasses override the kinds they handle themselves.
/// </summary>
public class EventTrigger : SceneBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>In the order in which they are called; several may answer one kind.</summary>
    [Authored]
    public List<Entry> Triggers { get; private set; } = [];

    public virtual void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) =>
        Raise(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    public virtual void OnDrop(PointerEventData eventData) => Raise(EventTriggerType.Drop, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);

    public virtual void OnUpdateSelected(BaseEventData eventData) => Raise(EventTriggerType.UpdateSelected, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Raise(EventTriggerType.Select, eventData);

    public virtual void OnDeselect(BaseEventData eventData) => Raise(EventTriggerType.Deselect, eventData);

    public virtual void OnMove(AxisEventData eventData) => Raise(EventTriggerType.Move, eventData);

    public virtual void OnSubmit(BaseEventData eventData) => Raise(EventTriggerType.Submit, eventData);

    public virtual void OnCancel(BaseEventData eventData) => Raise(EventTriggerType.Cancel, eventData);

    private void Raise(EventTriggerType kind, BaseEventData eventData)
    {
        foreach (var entry in Triggers)
        {
            if (entry.eventID == kind)
                entry.callback.Invoke(eventData);
        }
    }

    /// <summary>One kind of event and the calls that it makes.</summary>
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public CallbackList callback = new();
    }
}
