/*
 * Implements the three drag interfaces and passes each call's pointer data to the event of that
 * phase, from begin through drag to end.
 */
namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>Relays the drags of its node, with the pointer's data.</summary>
public sealed class SceneEventDrag : SceneEventHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public SimpleEvent1 OnBeginDragEvent => field ??= NewEventWithArgument();

    public SimpleEvent1 OnDragEvent => field ??= NewEventWithArgument();

    public SimpleEvent1 OnEndDragEvent => field ??= NewEventWithArgument();

    /// <summary>
    /// With no callback added yet, this first access creates the event.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => OnBeginDragEvent.Trigger(eventData);

    public void OnDrag(PointerEventData eventData) => OnDragEvent.Trigger(eventData);

    public void OnEndDrag(PointerEventData eventData) => OnEndDragEvent.Trigger(eventData);
}
