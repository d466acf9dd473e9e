using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>
/// Follows one finger, or the mouse, from the press on its node to the lift, without the wait for a drag's threshold; other
/// fingers are left alone while it is held.
/// </summary>
public abstract class OneFinger : SceneBehaviour, IInitializePotentialDragHandler, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    private int _pointer = NoPointer;

    /// <summary>Whether a finger holds the node.</summary>
    public bool IsHeld => _pointer != NoPointer;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsHeld)
            return;

        _pointer = eventData.PointerId;
        Pressed(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
            Moved(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
            return;

        _pointer = NoPointer;
        Lifted(eventData);
    }

    protected abstract void Pressed(PointerEventData finger);

    protected abstract void Moved(PointerEventData finger);

    protected abstract void Lifted(PointerEventData finger);
}
