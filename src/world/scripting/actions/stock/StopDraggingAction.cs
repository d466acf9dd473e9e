namespace Lumwick.Orvu.SimWorld;

/// <summary>Cancels the entity's drag, which sends it back to where it was picked up.</summary>
[UnionMember<IEntityActionConf>(14), SlotCount(0)]
public class StopDraggingActionConf : IEntityActionConf;

/// <inheritdoc/>
public sealed class StopDraggingActionPU : EntityActionProcessUnitBase<StopDraggingActionConf>
{
    public override void Process(SWEntity entity, StopDraggingActionConf data)
    {
        if (entity.GetController<EntityDragControllerBase>() is not { } drag)
            return;

        // Through the touch where it can, or the finger would go on carrying the entity, and drop it.
        if (drag.IsDragging && entity.GetComponent<EntityTouch>() is { } touch)
        {
            touch.ResetEvent();
            if (!drag.IsDragging)
                return;
        }

        drag.InvokeResetDrag();
    }
}
