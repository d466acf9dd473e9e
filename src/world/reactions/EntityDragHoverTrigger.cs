namespace Lumwick.Orvu.SimWorld;

/// <summary>Fires when the dragged entity has stayed over another one for a moment.</summary>
[UnionMember<IEntityTrigger>(2), SlotCount(0)]
public class EntityDragHoverTrigger : EntityTrigger, ICreateEntityControllerSimple<EntityDragHoverTriggerController>
{
    public EntityDragHoverTriggerController Create(SWEntity entity) => new(entity);
}

/// <summary>Runs an entity's reactions to hovering.</summary>
public sealed class EntityDragHoverTriggerController(SWEntity entity) : EntityControllerBase(entity)
{
    public override void OnSelfInitialized() =>
        SignalBus.Probe(EntityHoverSignalHelper.BuildHoverStayTopic(_ent.InstanceId), this, OnHoverStay);

    protected override void OnDispose() => SignalBus.UnProbe(this);

    private void OnHoverStay() =>
        EntityReactionHelper.RunMatching(_ent, this, static (trigger, _) => trigger is EntityDragHoverTrigger);
}
