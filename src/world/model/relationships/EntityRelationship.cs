namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Moves entities between parents and stages. A saved entity's record hangs in exactly one place: among its parent's children, or
/// else in its stage's store. Where a child goes within a parent is the placement controller's business.
/// </summary>
public static partial class EntityRelationship
{
    /// <summary>With <paramref name="alsoWipeData"/>, takes the entity's record out of its parent or stage.</summary>
    public static void DestroyEntity(SWEntity entity, bool alsoWipeData)
    {
        entity.RequireData();
        if (!alsoWipeData)
            return;

        OnVolumeEnterIOController.EmptyVolumesOf(entity);
        if (entity.IsLive())
            Wipe(entity);
    }

    /// <summary>Takes the entity out of its parent into the active stage.</summary>
    public static bool RemoveFromParent(this SWEntity entity, bool noPopEffect = false) =>
        RemoveFromParent(entity, SimWorldMan.CurrentStage, noPopEffect);

    public static bool RemoveFromParent(this SWEntity entity, string targetStageName, bool noPopEffect = false) =>
        RemoveFromParent(entity, SimWorldMan.StageRegistry.GetStage(targetStageName), noPopEffect);

    public static bool RemoveFromParent(this SWEntity entity, SimWorldStage? targetStage, bool noPopEffect = false) =>
        RemoveFromParentInternal(entity, targetStage.IfAlive() ?? throw new ArgumentNullException(nameof(targetStage)),
            noPopEffect);

    /// <summary>Moves the entity to a stage, or without one out of every stage.</summary>
    public static bool GoToStage(
        this SWEntity entity, SimWorldStage? targetStage, bool allowBreakParent = false, bool noPopEffect = false)
    {
        var link = entity.RequireData().parentInfo;
        if (link.parentId == 0 || allowBreakParent)
            return RemoveFromParentInternal(entity, targetStage.IfAlive(), noPopEffect);

        LogError(entity, $"当前不允许断开父节点，但Entity: {entity.InstanceIdAsString} 当前存在父节点：{link.ParentIdAsString()}。");
        return false;
    }

    /// <summary>Puts the entity into a slot at once, without a hit test or a motion.</summary>
    public static bool DirectlySetParent(
        this SWEntity entity,
        SWEntity newParent,
        int slotIndex,
        ResetTransformPolicy policy = ResetTransformPolicy.All,
        bool checkCondition = true)
    {
        if (PrepareParentChange(entity, newParent, out var result) is not { } placement)
            return result;

        if (!placement.DirectlyAddChildBySlotIndex(entity, slotIndex, policy, checkCondition))
        {
            EntityPlacementController.ReturnToSlot(entity);
            return false;
        }

        DoEntityParentChange(entity, newParent, slotIndex);
        return true;
    }

    /// <summary>Lets the parent choose a slot for a drop. The link changes only once the result's task has succeeded.</summary>
    public static ResultWithOptionTask<bool> SetParent(this SWEntity entity, SWEntity newParent, Ray ray, RaycastHit hitInfo)
    {
        if (PrepareParentChange(entity, newParent, out var result) is not { } placement)
            return new(result);

        var placing = placement.TryAddChild(entity, ray, hitInfo);
        LinkWhenPlaced(entity, newParent, placing.Result, placing);
        return placing.ToOtherType(placing.Result is not null);
    }

    /// <summary>Drops the entity into the given slot. The link changes only once the result's task has succeeded.</summary>
    public static ResultWithOptionTask<bool> SetParent(
        this SWEntity entity, SWEntity newParent, SlotConf slot, Ray ray, RaycastHit hitInfo)
    {
        if (PrepareParentChange(entity, newParent, out var result) is not { } placement)
            return new(result);

        var placing = placement.TryAddChild(entity, slot, ray, hitInfo);
        LinkWhenPlaced(entity, newParent, placing.Result ? slot : null, placing);
        return placing;
    }

    /// <summary>An entity that inherits them takes its parent's zone and region, or without a parent its preset ones.</summary>
    internal static void SyncTimeZoneAndLogicRegion(SWEntity entity)
    {
        if (entity.EntityData?.parentInfo is not { } link)
            return;

        var parent = entity.GetParent();
        if (link.parentId != 0 && parent is null)
        {
            LogError(entity, $"无法找到父节点Entity: {link.ParentIdAsString()}，无法同步时区和逻辑区域");
            return;
        }

        if (entity.TimeZoneMode == EntityTimeZoneMode.Inherit)
            entity.SwitchTimeZone(parent?.TimeZone?.Name ?? entity.GetPresetTimeZone());

        if (entity is { LogicRegionMode: EntityLogicRegionMode.Inherit, Destroyed: false })
            entity.SwitchLogicRegion(parent is null ? entity.GetPresetLogicRegion() : parent.EntityData?.logicRegionName);
    }

    private static void LogError(SWEntity entity, object message) => SimWorldMan.Logger.Error(entity, message);

    /// <summary>
    /// Frees the entity from its present slot. Null when there is nothing to place; the result then says how that counts.
    /// </summary>
    private static EntityPlacementController? PrepareParentChange(SWEntity entity, SWEntity newParent, out bool result)
    {
        var link = entity.RequireData().parentInfo;
        newParent.RequireData();
        result = link.parentId == newParent.InstanceId;

        // Inside itself, an entity's record would hang in no stage.
        if (result || newParent.IsWithin(entity))
            return null;

        if (newParent.GetController<EntityPlacementController>() is { } placement)
            return EntityPlacementController.OperationalRemoveFromParent(entity, noPopEffect: true, out _) ? placement : null;

        LogError(entity,
            $"目标父节点：{newParent.InstanceIdAsString}，没有EntityPlacementController，无法添加子实体：{entity.InstanceIdAsString}。");
        return null;
    }

    private static void LinkWhenPlaced<T>(SWEntity entity, SWEntity newParent, SlotConf? slot, ResultWithOptionTask<T> placing)
    {
        if (placing.Error is { } error)
            LogError(entity, error);

        if (slot is null)
        {
            EntityPlacementController.ReturnToSlot(entity);
            return;
        }

        entity.PendingParent = newParent;
        placing.Then(() => entity.PendingParent = null, RunningTask.CallbackPolicy.All);
        placing.Then(() => Arrive(entity, newParent, slot.index), RunningTask.CallbackPolicy.OnSucess);
        if (placing.Task is { IsFinished: false } glide)
        {
            glide.AddFinishCallback(() => Strand(entity), RunningTask.CallbackPolicy.OnCancelled
                | RunningTask.CallbackPolicy.OnError);
        }
    }

    /// <summary>An entity whose new parent was destroyed on the way is let go where it has arrived.</summary>
    private static void Arrive(SWEntity entity, SWEntity newParent, int slotIndex)
    {
        if (newParent.IsLive())
        {
            DoEntityParentChange(entity, newParent, slotIndex);
            return;
        }

        Strand(entity);
        var canFall = entity.GetController<LifeLikeRigidbodyController>() is not null;
        if (entity.IsLive())
            entity.GotoState(canFall ? EntityStates.Drop : EntityStates.Settle);
    }

    /// <summary>An entity that was stopped between two parents has left the old one.</summary>
    private static void Strand(SWEntity entity)
    {
        if (entity.GetParentId() == 0 || !entity.Node.ActiveInHierarchy || entity.GetStage() is not { } stage)
            return;

        EntityPlacementController.ReturnToSlot(entity);
        RemoveFromParentInternal(entity, stage, noPopEffect: true);
    }

    private static void DoEntityParentChange(SWEntity entity, SWEntity newParent, int slotIndex)
    {
        // Either may have been destroyed while the placing ran.
        if (entity.EntityData is not { } data || !newParent.IsLive())
            return;

        var oldLink = data.parentInfo;
        var oldParent = entity.GetParent();
        var link = new EntityParentRefInfo(newParent.InstanceId, new EntityParentData(slotIndex, EntityChildKind.Slot));
        MoveRecord(entity, oldParent, newParent, link.parentData);
        data.parentInfo = link;

        SyncTimeZoneAndLogicRegion(entity);
        if (oldParent is not null)
            AnnounceDetach(entity, oldParent);

        EntitySignalHelper.Emit(entity.InstanceId, EntityEvents.OnParentChange, new EntityParentChangeSignal(oldLink, link));
        EntitySignalHelper.Emit(entity.InstanceId, EntityEvents.OnAttach);
        EntitySignalHelper.EmitWithArg(newParent.InstanceId, EntityEvents.OnChildAttach, entity.InstanceIdAsSpan);

        // A listener may have moved it on, as a crafting slot does.
        if (entity.GetParent() == newParent)
            ChangeStage(entity, newParent.GetStageName());
    }

    /// <summary>A parent cannot refuse this: the entity goes anyway, and a record that stayed would bring it back.</summary>
    private static void Wipe(SWEntity entity)
    {
        if (entity.GetParent() is null)
        {
            RemoveFromParentInternal(entity, targetStage: null, noPopEffect: true);
            return;
        }

        EntityPlacementController.Evict(entity);
        Relink(entity, leftParent: true, targetStage: null);
    }

    private static bool RemoveFromParentInternal(SWEntity entity, SimWorldStage? targetStage, bool noPopEffect)
    {
        entity.RequireData();
        if (!EntityPlacementController.OperationalRemoveFromParent(entity, noPopEffect, out var leftParent))
            return false;

        if (targetStage is not null && !StageRegistry.CanLinkToStage(entity, targetStage, checkParent: false))
            return false;

        Relink(entity, leftParent, targetStage);
        return true;
    }

    /// <summary>Hangs an entity that is in no slot any more into a stage, or into none, and announces that.</summary>
    private static void Relink(SWEntity entity, bool leftParent, SimWorldStage? targetStage)
    {
        var data = entity.RequireData();
        var oldLink = data.parentInfo;
        var oldParent = leftParent ? entity.GetParent() : null;
        if (leftParent)
            data.parentInfo = default;

        // The record moves before any listener runs, so that one which throws cannot leave it nowhere.
        MoveRecord(entity, oldParent, targetStage);
        if (leftParent)
        {
            SyncTimeZoneAndLogicRegion(entity);
            EntitySignalHelper.Emit(entity.InstanceId, EntityEvents.OnParentChange,
                new EntityParentChangeSignal(oldLink, default));
            AnnounceDetach(entity, oldParent);
        }

        if (entity.GetParentId() == 0)
            ChangeStage(entity, targetStage?.StageName);

        // Out of every slot, it would stay frozen, and no drop would be offered to it.
        if (leftParent && targetStage is not null && entity is
            {
                Destroyed: false,
                EntityData.CurrentState: EntityStates.Parented
            }
            && entity.GetParentId() == 0)
        {
            entity.GotoState(EntityStates.Settle);
        }

        // The stage's new record has no pose yet, and an entity that is already at rest would never save one.
        if (leftParent && targetStage is not null)
            entity.SaveTransform();
    }

    private static void AnnounceDetach(SWEntity entity, SWEntity? oldParent)
    {
        EntitySignalHelper.Emit(entity.InstanceId, EntityEvents.OnDettach);
        if (oldParent is not null)
            EntitySignalHelper.EmitWithArg(oldParent.InstanceId, EntityEvents.OnChildDettach, entity.InstanceIdAsSpan);
    }

    private static void ChangeStage(SWEntity entity, string? stageName)
    {
        if (entity.EntityData?.stageInfo is not { } old || old.stageName == stageName)
            return;

        SetStageName(entity, stageName);
        if (string.IsNullOrEmpty(stageName))
            return;

        // What it carries goes along, or the old stage would destroy it when it unloads.
        using (ListPool<SWEntity>.Rent(out var carried))
        {
            foreach (var descendant in entity.Node.GetComponentsBelow(carried, includeInactive: true))
            {
                if (descendant.GetParentId() != 0)
                    SetStageName(descendant, stageName);
            }
        }

        EntitySignalHelper.Emit(entity.InstanceId, EntityEvents.OnStageChange, new EntityStageChangeSignal(old, new(stageName)));
    }

    private static void SetStageName(SWEntity entity, string? stageName)
    {
        entity.RequireData().stageInfo = new EntityStageRefInfo(stageName);
        StageEntitiesProcessor.Instance.RefreshEntity(entity);
    }
}
