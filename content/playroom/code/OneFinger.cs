using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>
/// Follows one finger, or the mouse, from the press on its node to the lift, without the wait for a drag's threshold; other
/// fingers are left alone while it is held. A node hidden meanwhile lets the finger go, since it is sent no lift.
/// </summary>
public abstract class OneFinger : SceneBehaviour, IInitializePotentialDragHandler, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private PointerEventData? _finger;

    /// <summary>Whether a finger holds the node.</summary>
    public bool IsHeld => _finger is not null;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsHeld)
            return;

        _finger = eventData;
        Pressed(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Holds(eventData))
            Moved(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Holds(eventData))
            return;

        _finger = null;
        Lifted(eventData);
    }

    protected abstract void Pressed(PointerEventData finger);

    protected abstract void Moved(PointerEventData finger);

    protected abstract void Lifted(PointerEventData finger);

    /// <summary>The node was hidden while the finger held it: what the press took hold of is let go, with no lift told.</summary>
    protected virtual void Dropped(PointerEventData finger)
    {
    }

    protected override void OnDisabled()
    {
        if (_finger is not { } finger)
            return;

        _finger = null;
        Dropped(finger);
    }

    private bool Holds(PointerEventData eventData) => _finger?.PointerId == eventData.PointerId;
}
