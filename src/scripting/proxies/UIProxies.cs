/*
 * Hands the events that a node receives to the manager given to its proxies through Init. Each
 * class implements one handler interface and passes the matching UIEventName to the UIProxyBase
 * constructor; the interface method then calls the base's Trigger, which adds that name and calls
 * the manager if it is still alive, and otherwise drops the event. The name and the interface must
 * agree: a wrong pair would still compile, but the manager would receive the event under another
 * kind.
 */
namespace ScriptRuntime.Kelpmoor.UIProxies;

/// <inheritdoc/>
public sealed class UIProxyBeginDrag() : UIProxyBase(UIEventName.BeginDrag), IBeginDragHandler
{
    /// <summary>
    /// Trigger takes BaseEventData, so the pointer data is passed on as its base type; it stays the
    /// same object, and a receiver can cast it back to PointerEventData.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyCancel() : UIProxyBase(UIEventName.Cancel), ICancelHandler
{
    public void OnCancel(BaseEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyDeselect() : UIProxyBase(UIEventName.Deselect), IDeselectHandler
{
    public void OnDeselect(BaseEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyDrag() : UIProxyBase(UIEventName.Drag), IDragHandler
{
    public void OnDrag(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyDrop() : UIProxyBase(UIEventName.Drop), IDropHandler
{
    public void OnDrop(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyEndDrag() : UIProxyBase(UIEventName.EndDrag), IEndDragHandler
{
    public void OnEndDrag(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyInitializePotentialDrag()
    : UIProxyBase(UIEventName.InitializePotentialDrag), IInitializePotentialDragHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyMove() : UIProxyBase(UIEventName.Move), IMoveHandler
{
    /// <summary>
    /// The one proxy here whose data is AxisEventData; whoever receives UIEventName.Move from the
    /// manager must expect that type, not PointerEventData.
    /// </summary>
    public void OnMove(AxisEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyPointerClick() : UIProxyBase(UIEventName.PointerClick), IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyPointerDown() : UIProxyBase(UIEventName.PointerDown), IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyPointerEnter() : UIProxyBase(UIEventName.PointerEnter), IPointerEnterHandler
{
    public void OnPointerEnter(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyPointerExit() : UIProxyBase(UIEventName.PointerExit), IPointerExitHandler
{
    public void OnPointerExit(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyPointerUp() : UIProxyBase(UIEventName.PointerUp), IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyScroll() : UIProxyBase(UIEventName.Scroll), IScrollHandler
{
    public void OnScroll(PointerEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxySelect() : UIProxyBase(UIEventName.Select), ISelectHandler
{
    public void OnSelect(BaseEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxySubmit() : UIProxyBase(UIEventName.Submit), ISubmitHandler
{
    /// <summary>
    /// Carries plain BaseEventData, as do Cancel, Deselect, Select and UpdateSelected, so a
    /// receiver can't count on pointer data here.
    /// </summary>
    public void OnSubmit(BaseEventData eventData) => Trigger(eventData);
}

/// <inheritdoc/>
public sealed class UIProxyUpdateSelected() : UIProxyBase(UIEventName.UpdateSelected), IUpdateSelectedHandler
{
    public void OnUpdateSelected(BaseEventData eventData) => Trigger(eventData);
}
