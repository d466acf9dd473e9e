using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Says where in the world a dragged entity belongs for a position of the pointer.</summary>
public interface IDragPositionCalculator : IUnion<IDragPositionCalculator>
{
    Vector3 Calcuate(SWEntity ent, EntityDragControllerBase.DragInfo dragInfo, PointerEventData eventData);
}

/// <summary>Keeps a dragged entity inside a region.</summary>
public interface IDragPositionLimit : IUnion<IDragPositionLimit>
{
    Vector3 LimitPos(Vector3 pos);
}

/// <summary>Says whether, and onto what, an entity that no slot took can be put down.</summary>
public interface IDragReleaseHandler : IUnion<IDragReleaseHandler>
{
    bool TryRelease(EntityDropContext dropContext, out RaycastHit hitInfo);
}

/// <summary>Acts on the outcome of a drag. Unless a slot took the entity, it must bring it out of the state "Drag".</summary>
public interface IDragResultHandler : IUnion<IDragResultHandler>
{
    void Handle(EntityDropContext dropContext, EntityDragResult result, RaycastHit hitInfo);
}
