namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Decides whether, and into which slot, its entity takes a child.
/// The parent link is written by <see cref="EntityRelationship"/>.
/// </summary>
public class EntityPlacementController(SWEntity entity) : EntityControllerBase(entity)
{
    private static Logger Log => SimWorldMan.Logger;

    /// <summary>
    /// Offers the child to the first slot that the hit aims at and whose rules admit it. That slot's answer is final.
    /// </summary>
    public ResultWithOptionTask<SlotConf> TryAddChild(SWEntity? childEnt, Ray ray, RaycastHit hitInfo)
    {
        if (!childEnt.IsLive())
            return new(new StringError("无效的childEnt"));

        foreach (var slot in SlotsOrError())
        {
            var isAimedAt = Usable(slot) is var (conf, io) && !io.IsReadOnly(conf) && io.IsCurrentSlot(conf, hitInfo);
            if (!isAimedAt || !Admits(slot!.ioConf!, childEnt))
                continue;

            var attempt = TryAddChild(childEnt, slot, ray, hitInfo, checkCondition: false);
            if (attempt.Error is not { } error)
                return attempt.ToOtherType(attempt.Result ? slot : null);

            Log.Error(_ent, error);
        }

        return default;
    }

    /// <summary>Offers the child to one slot, without a hit test.</summary>
    public ResultWithOptionTask<bool> TryAddChild(SWEntity childEnt, SlotConf slot, Ray ray, RaycastHit hitInfo) =>
        TryAddChild(childEnt, slot, ray, hitInfo, checkCondition: true);

    /// <summary>The first slot that the hit aims at and that rejects the child.</summary>
    public SlotConf? TryReject(SWEntity childEnt, Ray ray, RaycastHit hitInfo)
    {
        childEnt.RequireLive();
        return Array.Find(SlotsOrError(), slot =>
            Usable(slot) is var (conf, io) && io.IsCurrentSlot(conf, hitInfo) && TryReject(childEnt, slot!, ray, hitInfo));
    }

    public bool TryReject(SWEntity childEnt, SlotConf slot, Ray ray, RaycastHit hitInfo) =>
        Usable(slot) is var (conf, io)
        && conf.RejectFilter?.Filter(childEnt) == true
        && conf.RejectCondition?.Check(_ent) == true
        && io.TryRejectEntity(conf, childEnt, ray, hitInfo);

    /// <summary>
    /// Takes an entity out of its parent's slot. True also for one without a parent. Its saved link stays as it is.
    /// </summary>
    internal static bool OperationalRemoveFromParent(SWEntity? ent, bool noPopEffect, out bool removedFromParent)
    {
        removedFromParent = false;
        if (!ent.IsLive())
            return false;

        if (ent.GetParentId() == 0)
        {
            ent.Transform.SetParent(null);
            return true;
        }

        var place = ent.RequireData().parentInfo.parentData;
        if (place.ChildKind == EntityChildKind.HardLink)
            return Refuse(ent, "硬链接的子实体不允许被移除");

        return removedFromParent = ent.GetParent() is { } parent && RemoveFromSlot(ent, parent, place.SlotIndex, noPopEffect);
    }

    /// <summary>
    /// Undoes <see cref="OperationalRemoveFromParent"/>: the entity goes back into the slot that its link names.
    /// </summary>
    internal static void ReturnToSlot(SWEntity ent)
    {
        if (LinkedSlot(ent) is var (conf, io))
            io.DirectlyAddChild(conf, ent, ResetTransformPolicy.Dont);
    }

    /// <summary>Takes an entity out of its parent's slot whatever the slot's rules say. Its saved link stays as it is.</summary>
    internal static void Evict(SWEntity ent)
    {
        if (LinkedSlot(ent) is var (conf, io))
            io.RemoveChild(conf, ent);
    }

    /// <summary>Places the child at once, with the slot's own reset policy.</summary>
    internal bool DirectlyAddChildBySlotIndex(SWEntity childEnt, int slotIndex, bool checkCondition) =>
        DirectlyAddChildBySlotConf(childEnt, GetSlot(slotIndex), policy: null, checkCondition);

    internal bool DirectlyAddChildBySlotIndex(
        SWEntity childEnt, int slotIndex, ResetTransformPolicy policy, bool checkCondition) =>
        DirectlyAddChildBySlotConf(childEnt, GetSlot(slotIndex), policy, checkCondition);

    /// <summary>Puts a saved child back. A slot that held more than its limit does so again, and pops nobody.</summary>
    internal bool RestoreChild(SWEntity childEnt, int slotIndex)
    {
        if (Usable(GetSlot(slotIndex)) is not var (conf, io) || !CheckPersistenceState(childEnt))
            return false;

        io.DirectlyAddChild(conf, childEnt, ResetTransformPolicy.Dont);
        return true;
    }

    /// <summary>Whether a direct placement will succeed, once a popper has made room.</summary>
    /// <remarks>A plain no is not logged, as a volume asks again every frame.</remarks>
    internal bool TryMakeRoom(SWEntity childEnt, int slotIndex) => MakeRoom(childEnt, slotIndex, pop: true);

    /// <summary>Whether <see cref="TryMakeRoom"/> may succeed, asked without popping anything.</summary>
    internal bool MayMakeRoom(SWEntity childEnt, int slotIndex) => MakeRoom(childEnt, slotIndex, pop: false);

    private bool MakeRoom(SWEntity childEnt, int slotIndex, bool pop)
    {
        var slot = GetSlot(slotIndex);
        if (Usable(slot) is not var (conf, io) || childEnt.IsStatic || !CanSave(childEnt))
            return false;

        return !io.CheckIsFull(conf, childEnt)
            || (slot!.popper is not null && (!pop || TryPopEntity(slot, io.GetEntities(conf), childEnt)));
    }

    private static (ISlotIOConf Conf, SlotIOControllerBase IO)? Usable(SlotConf? slot) =>
        slot?.ioConf is { Controller: SlotIOControllerBase io } conf ? (conf, io) : null;

    private static (ISlotIOConf Conf, SlotIOControllerBase IO)? LinkedSlot(SWEntity ent) =>
        Usable(ent.GetParent()?.GetSlotData(ent.RequireData().parentInfo.parentData.SlotIndex));

    private static bool Refuse(SWEntity context, string reason)
    {
        Log.Error(context, reason);
        return false;
    }

    private static bool RemoveFromSlot(SWEntity ent, SWEntity parent, int slotIndex, bool noPopEffect)
    {
        if (parent.GetSlotData(slotIndex) is not { } slot)
            return Refuse(parent, "无法获取父实体的Slot配置");

        if (Usable(slot) is not var (conf, io))
            return Refuse(parent, "无法获取父实体Slot配置对应的Controller");

        if (!noPopEffect && slot.popper?.Controller is EntityPopperControllerBase popper)
            popper.Pop(slot.popper, ent);

        return io.TryRemoveChild(conf, ent) || Refuse(parent, "父实体拒绝了本次RemoveFromParent操作");
    }

    private static SWEntity? GetPopEntity(EntityPopPolicy policy, SWEntity?[] held, SWEntity childEnt) => policy switch
    {
        EntityPopPolicy.First => held.FirstOrDefault(),
        EntityPopPolicy.Last => held.LastOrDefault(),
        EntityPopPolicy.Random => held.Length > 0 ? held[SharedRandom.Range(0, held.Length)] : null,
        EntityPopPolicy.TheOnePending => childEnt,
        _ => throw new NotSupportedException(policy.ToString()),
    };

    private ResultWithOptionTask<bool> TryAddChild(
        SWEntity childEnt, SlotConf slot, Ray ray, RaycastHit hitInfo, bool checkCondition) =>
        MakeReady(childEnt, slot, checkCondition) is var (conf, io)
            ? io.TryPlaceEntity(conf, childEnt, ray, hitInfo)
            : new(false);

    private bool DirectlyAddChildBySlotConf(SWEntity childEnt, SlotConf? slot, ResetTransformPolicy? policy, bool checkCondition)
    {
        if (slot is null || MakeReady(childEnt, slot, checkCondition) is not var (conf, io))
            return false;

        io.DirectlyAddChild(conf, childEnt, policy ?? conf.ResetPolicyOnPlaced);
        return true;
    }

    /// <summary>Applies the rules that every way in shares, and makes room. Null when the slot refuses.</summary>
    private (ISlotIOConf Conf, SlotIOControllerBase IO)? MakeReady(SWEntity childEnt, SlotConf slot, bool checkCondition)
    {
        if (Usable(slot) is not var (conf, io)
            || (checkCondition && (io.IsReadOnly(conf) || !Admits(conf, childEnt)))
            || !CheckPersistenceState(childEnt))
        {
            return null;
        }

        WarnOfThinStage(childEnt);
        return !io.CheckIsFull(conf, childEnt) || TryPopEntity(slot, io.GetEntities(conf), childEnt) ? (conf, io) : null;
    }

    private bool Admits(ISlotIOConf conf, SWEntity childEnt) =>
        conf.Filter?.Filter(childEnt) != false && conf.AttachCondition?.Check(_ent) != false;

    private bool CanSave(SWEntity childEnt) => !childEnt.IsPersistenceOn() || _ent.IsPersistenceOn();

    private bool CheckPersistenceState(SWEntity childEnt)
    {
        if (childEnt.IsStatic)
            return Refuse(childEnt, $"静态Entity:{childEnt.InstanceId}不允许作为任何Entity的子Entity");

        return CanSave(childEnt)
            || Refuse(_ent, $"无法将开启了数据保存的Entity:{childEnt.InstanceIdAsString}放在未开启数据保存的Entity:{_ent.InstanceIdAsString}下");
    }

    private void WarnOfThinStage(SWEntity childEnt)
    {
        if (!SimWorldMan.StageRegistry.CanLinkToStage(childEnt, _ent.GetStageName()))
            Log.Error(childEnt, $"Entity:{childEnt.InstanceIdAsString}的持久化配置不允许跨入 ThinStage: {_ent.GetStageName()}");
    }

    private bool TryPopEntity(SlotConf slot, IEnumerable<SWEntity?> held, SWEntity childEnt)
    {
        if (slot.popper is null)
        {
            Log.Info(_ent, $"当前entity：{_ent}插槽{slot.index}已满，且没有popper配置，既不能自动弹出内容也不能放置新的内容");
            return false;
        }

        if (GetPopEntity(slot.popper.PopPolicy, [.. held], childEnt)?.RemoveFromParent() == true)
            return true;

        Log.Info(_ent, $"当前entity：{_ent}插槽{slot.index}已满，并且无法自动弹出更多的内容，所以不能防止新内容");
        return false;
    }

    private SlotConf?[] SlotsOrError()
    {
        var group = _ent.GetSection<SlotGroupConf>();
        if (group is null)
            Log.Error(_ent, $"parentEntity:{_ent.InstanceIdAsString}不包含Slot配置");

        return group?.slots ?? [];
    }

    private SlotConf? GetSlot(int slotIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        var slots = _ent.GetSection<SlotGroupConf>()?.slots ?? [];
        if (slotIndex < slots.Length)
            return slots[slotIndex];

        Log.Info(slots.Length == 0 ? $"parentEntity:{_ent}不包含Slot配置" : $"parentEntity:{_ent}的Slot配置数量和slotIndex不匹配：{slotIndex}");
        return null;
    }
}
