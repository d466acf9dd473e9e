namespace Lumwick.Orvu.SimWorld;

/// <summary>Cancels the entity's drag, which sends it back to where it was picked up.</summary>
[UnionMember<IEntityActionConf>(14), SlotCount(0)]
public class StopDraggingActionConf : IEntityActionConf;

/// <inheritdoc/>
public sealed class StopDraggingActionPU : EntityActionProcessUnitBase<StopDraggingActionConf>
{
    public override void Process(SWEntity entity, StopDraggingActionConf data) =>
        entity.GetController<EntityDragControllerBase>()?.InvokeResetDrag();
}
