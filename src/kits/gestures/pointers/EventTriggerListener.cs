/*
 * Routes each pointer, drag or move event that reaches the node to one stored callback. The
 * chained setters fill the fields through a shared helper, and the overrides read them when an
 * event arrives, so callbacks may be set or replaced at any time. A callback that wants nodes
 * beneath this one to react as well can hand its record to the static pass-on method, which keeps
 * no state.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// An event trigger whose pointer, drag and move events go to callbacks set in code instead of its configured entries; the
/// other kinds keep the trigger's own behaviour.
/// </summary>
public sealed class EventTriggerListener : EventTrigger
{
    private Action<PointerEventData>? _onPointerClick;
    private Action<PointerEventData>? _onPointerDown;
    private Action<PointerEventData>? _onPointerEnter;
    private Action<PointerEventData>? _onPointerExit;
    private Action<PointerEventData>? _onPointerUp;
    private Action<PointerEventData>? _onBeginDrag;
    private Action<PointerEventData>? _onDrag;
    private Action<PointerEventData>? _onEndDrag;
    private Action<AxisEventData>? _onMove;

    /// <summary>
    /// Passes the event on to every other node under the pointer, in raycast order, leaving out the node that the record
    /// names as under it.
    /// </summary>
    public static void PassEvent<THandler>(PointerEventData data, UIEvent<THandler, PointerEventData> function)
        where THandler : class
    {
        var results = new List<RaycastResult>();
        // Without a current event system the list stays empty and nothing is sent.
        EventSystem.Current?.RaycastAll(data, results);
        // Read once before sending, so the node left out stays the same even if a handler changes
        // the record during the loop.
        var current = data.CurrentHit.Node;
        foreach (var result in results)
        {
            // With hits A, B, C and A as the current node, B and then C receive the event; with no
            // current node, all three do.
            if (result.Node != current)
                function.Send(result.Node, data);
        }
    }

    public EventTriggerListener OnPointerClick(Action<PointerEventData>? callback) => Set(ref _onPointerClick, callback);

    public EventTriggerListener OnPointerDown(Action<PointerEventData>? callback) => Set(ref _onPointerDown, callback);

    public EventTriggerListener OnPointerEnter(Action<PointerEventData>? callback) => Set(ref _onPointerEnter, callback);

    public EventTriggerListener OnPointerExit(Action<PointerEventData>? callback) => Set(ref _onPointerExit, callback);

    public EventTriggerListener OnPointerUp(Action<PointerEventData>? callback) => Set(ref _onPointerUp, callback);

    public EventTriggerListener OnBeginDrag(Action<PointerEventData>? callback) => Set(ref _onBeginDrag, callback);

    public EventTriggerListener OnDrag(Action<PointerEventData>? callback) => Set(ref _onDrag, callback);

    public EventTriggerListener OnEndDrag(Action<PointerEventData>? callback) => Set(ref _onEndDrag, callback);

    public EventTriggerListener OnMove(Action<AxisEventData>? callback) => Set(ref _onMove, callback);

    /// <summary>
    /// The base method is not called, so with no callback set the event ends here and configured
    /// entries of this kind do not run.
    /// </summary>
    public override void OnPointerClick(PointerEventData eventData) => _onPointerClick?.Invoke(eventData);

    public override void OnPointerDown(PointerEventData eventData) => _onPointerDown?.Invoke(eventData);

    public override void OnPointerEnter(PointerEventData eventData) => _onPointerEnter?.Invoke(eventData);

    public override void OnPointerExit(PointerEventData eventData) => _onPointerExit?.Invoke(eventData);

    public override void OnPointerUp(PointerEventData eventData) => _onPointerUp?.Invoke(eventData);

    public override void OnBeginDrag(PointerEventData eventData) => _onBeginDrag?.Invoke(eventData);

    public override void OnDrag(PointerEventData eventData) => _onDrag?.Invoke(eventData);

    public override void OnEndDrag(PointerEventData eventData) => _onEndDrag?.Invoke(eventData);

    public override void OnMove(AxisEventData eventData) => _onMove?.Invoke(eventData);

    /// <summary>
    /// The field comes by reference so that one helper can serve pointer and axis callbacks alike.
    /// Assignment replaces the earlier callback, and null clears it.
    /// </summary>
    private EventTriggerListener Set<TData>(ref Action<TData>? field, Action<TData>? callback)
    {
        field = callback;
        return this;
    }
}
