/*
 * Pairs each handler interface with the call that delivers its event, in shared objects that hold
 * neither target nor event state. The caller supplies node and data and picks the route: Send
 * reaches that node alone, Bubble climbs to the nearest node with an enabled handler, and
 * FindHandler names that node without sending.
 */
namespace Lumwick.Platform.UI;

/// <summary>The kinds of event that the event system sends.</summary>
public static class UIEvents
{
    public static UIEvent<IPointerEnterHandler, PointerEventData> PointerEnter { get; } =
        new((handler, data) => handler.OnPointerEnter(data));

    public static UIEvent<IPointerExitHandler, PointerEventData> PointerExit { get; } =
        new((handler, data) => handler.OnPointerExit(data));

    public static UIEvent<IPointerDownHandler, PointerEventData> PointerDown { get; } =
        new((handler, data) => handler.OnPointerDown(data));

    /// <summary>
    /// Goes to the node remembered from the press, wherever the pointer is by then, or earlier when
    /// a drag takes the press over.
    /// </summary>
    public static UIEvent<IPointerUpHandler, PointerEventData> PointerUp { get; } =
        new((handler, data) => handler.OnPointerUp(data));

    public static UIEvent<IPointerClickHandler, PointerEventData> PointerClick { get; } =
        new((handler, data) => handler.OnPointerClick(data));

    /// <summary>
    /// Sent on the press itself, before it is known whether the pointer will move.
    /// </summary>
    public static UIEvent<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag { get; } =
        new((handler, data) => handler.OnInitializePotentialDrag(data));

    public static UIEvent<IBeginDragHandler, PointerEventData> BeginDrag { get; } =
        new((handler, data) => handler.OnBeginDrag(data));

    public static UIEvent<IDragHandler, PointerEventData> Drag { get; } =
        new((handler, data) => handler.OnDrag(data));

    public static UIEvent<IEndDragHandler, PointerEventData> EndDrag { get; } =
        new((handler, data) => handler.OnEndDrag(data));

    /// <summary>
    /// Bubbles from the node under the pointer, not from the dragged one, and precedes EndDrag.
    /// </summary>
    public static UIEvent<IDropHandler, PointerEventData> Drop { get; } =
        new((handler, data) => handler.OnDrop(data));

    public static UIEvent<IScrollHandler, PointerEventData> Scroll { get; } =
        new((handler, data) => handler.OnScroll(data));

    /// <summary>
    /// Its handlers also decide whether a press keeps the selection, through FindHandler.
    /// </summary>
    public static UIEvent<ISelectHandler, BaseEventData> Select { get; } =
        new((handler, data) => handler.OnSelect(data));

    public static UIEvent<IDeselectHandler, BaseEventData> Deselect { get; } =
        new((handler, data) => handler.OnDeselect(data));

    public static UIEvent<IUpdateSelectedHandler, BaseEventData> UpdateSelected { get; } =
        new((handler, data) => handler.OnUpdateSelected(data));

    public static UIEvent<IMoveHandler, AxisEventData> Move { get; } =
        new((handler, data) => handler.OnMove(data));

    public static UIEvent<ISubmitHandler, BaseEventData> Submit { get; } =
        new((handler, data) => handler.OnSubmit(data));

    public static UIEvent<ICancelHandler, BaseEventData> Cancel { get; } =
        new((handler, data) => handler.OnCancel(data));
}
