namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Offers a dropped entity to those under the pointer, in order of priority. If none takes or rejects it, it is released.
/// </summary>
public class EntityDropProcessorV1 : Destroyable, IEntityDropProcessor
{
    public EntityDragResult Drop(EntityDropContext ctx, out RaycastHit hitInfo)
    {
        hitInfo = default;
        if (ctx.Cancelled || Camera.Main?.ScreenPointToRay(ctx.MousePosition) is not { } ray)
            return EntityDragResult.Reset;

        var offer = new Offer(ctx.Entity, ray);
        if (RaycastUtil.CastByPriorityAdvance(ray, offer.IsTakenBy))
        {
            if (offer.IsHeldBack)
                return EntityDragResult.Reset;

            hitInfo = offer.LastHit;
            return EntityDragResult.Parented;
        }

        if (!ctx.Releasable)
            return EntityDragResult.Reset;

        if (offer.Rejecter is { } rejecter)
        {
            EntitySignalHelper.Emit(ctx.Entity.InstanceId, EntityEvents.OnAttachRejected);
            EntitySignalHelper.Emit(rejecter.InstanceId, EntityEvents.OnChildAttachRejected);
            return EntityDragResult.Reset;
        }

        var handler = (ctx.Entity.GetMoveConf() as EntityDragConfBase)?.ReleaseHandler(ctx.Entity);
        return handler?.TryRelease(ctx, out hitInfo) == true ? EntityDragResult.Released : EntityDragResult.Reset;
    }

    protected override void OnDispose()
    {
    }

    /// <summary>One drop on its way through the entities under the pointer.</summary>
    private sealed class Offer(SWEntity entity, Ray ray)
    {
        private readonly uint _parentId = entity.GetParentId();

        public RaycastHit LastHit { get; private set; }

        /// <summary>
        /// The drop was taken by the parent that would not let the entity go. That places nothing, so nothing would end the drag.
        /// </summary>
        public bool IsHeldBack => _parentId != 0
            && entity.GetParentId() == _parentId
            && entity is { PendingParent: null, EntityData.CurrentState: EntityStates.Drag };

        /// <summary>The first entity that rejected the dropped one.</summary>
        public SWEntity? Rejecter { get; private set; }

        public bool IsTakenBy(SWEntity? target, RaycastHit hit)
        {
            // A phantom drag leaves the entity, and what it carries, in the way of the ray.
            if (!target.IsLive() || !entity.IsLive() || target.IsWithin(entity))
                return false;

            LastHit = hit;
            if (target.EntityData is not { CurrentState: EntityStates.Parented, parentInfo.parentData: var place })
                return TrySlotsOf(target);

            var parent = place.ChildKind == EntityChildKind.Slot ? target.GetParent() : null;
            if (parent?.GetSlotData(place.SlotIndex) is not { } slot)
                return false;

            return slot.ioConf is { UseChildColliderToAttach: true }
                ? parent.GetController<EntityPlacementController>() is not null && entity.SetParent(parent, slot, ray, hit).Result
                : TrySlotsOf(target);
        }

        private bool TrySlotsOf(SWEntity target)
        {
            if (target.GetController<EntityPlacementController>() is not { } placement)
                return false;

            if (entity.SetParent(target, ray, LastHit) is { HasResult: true, Result: true })
                return true;

            if (Rejecter is null && placement.TryReject(entity, ray, LastHit) is not null)
                Rejecter = target;

            return false;
        }
    }
}
