using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Carries out the moves of one entity. Listeners of its events run before the controller acts.</summary>
public abstract class EntityMoveControllerBase(SWEntity entity) : EntityControllerBase(entity)
{
    public SimpleEvent<PointerEventData> EventMouseDown { get; } = new();

    /// <summary>Carries no pointer when the press is cut short.</summary>
    public SimpleEvent<PointerEventData?> EventMouseUp { get; } = new();

    public SimpleEvent<PointerEventData> EventBeginDrag { get; } = new();

    public SimpleEvent<PointerEventData> EventDrag { get; } = new();

    public SimpleEvent<PointerEventData> EventEndDrag { get; } = new();

    public SimpleEvent EventResetDrag { get; } = new();

    public void InvokeMouseDown(PointerEventData eventData)
    {
        if (Raise(EventMouseDown, eventData))
            OnMouseDown(eventData);
    }

    public void InvokeMouseUp(PointerEventData? eventData)
    {
        if (Raise(EventMouseUp, eventData))
            OnMouseUp(eventData);
    }

    public void InvokeBeginDrag(PointerEventData eventData)
    {
        if (Raise(EventBeginDrag, eventData))
            BeginDrag(eventData);
    }

    public void InvokeDrag(PointerEventData eventData)
    {
        if (Raise(EventDrag, eventData))
            OnDrag(eventData);
    }

    public void InvokeEndDrag(PointerEventData eventData)
    {
        if (Raise(EventEndDrag, eventData))
            EndDrag(eventData);
    }

    public void InvokeResetDrag()
    {
        EventResetDrag.Trigger();
        if (!Destroyed)
            ResetDrag();
    }

    /// <summary>Called in every frame of the entity's time zone while a move runs.</summary>
    public abstract void Update(TimeSession time);

    protected abstract void OnMouseDown(PointerEventData eventData);

    protected abstract void OnMouseUp(PointerEventData? eventData);

    protected abstract void BeginDrag(PointerEventData eventData);

    protected abstract void OnDrag(PointerEventData eventData);

    protected abstract void EndDrag(PointerEventData eventData);

    protected abstract void ResetDrag();

    /// <summary>False when a listener has destroyed the entity.</summary>
    private bool Raise<T>(SimpleEvent<T> happening, T eventData)
    {
        happening.Trigger(eventData);
        return !Destroyed;
    }
}
