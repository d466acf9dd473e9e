namespace ScriptRuntime.Kelpmoor.UIProxies;

/// <summary>
/// The kinds of UI event. Handlers of the selection's events take <see cref="BaseEventData"/>, those of a move
/// <see cref="AxisEventData"/>, and all others <see cref="PointerEventData"/>.
/// </summary>
public enum UIEventName
{
    BeginDrag,
    Cancel,
    Deselect,
    Drag,
    Drop,
    EndDrag,
    InitializePotentialDrag,
    Move,
    PointerClick,
    PointerDown,
    PointerEnter,
    PointerExit,
    PointerUp,
    Scroll,
    Select,
    Submit,
    UpdateSelected,
}
