namespace Lumwick.Orvu.SimWorld;

/// <summary>Sends a message to the entity's parent, if it has one.</summary>
[UnionMember<IEntityActionConf>(8)]
public class SendMessageToParentActionConf : IEntityActionConf
{
    [Slot(0)] public string? name;
    [Slot(1)] public string? arg;
}

/// <inheritdoc/>
public sealed class SendMessageToParentActionPU : EntityActionProcessUnitBase<SendMessageToParentActionConf>
{
    public override void Process(SWEntity entity, SendMessageToParentActionConf data)
    {
        if (string.IsNullOrEmpty(data.name))
            SimWorldMan.Logger.Error(entity, $"当前实体{entity}的SendMessageAction中的name为空");
        else
            EntityMessageProcessor.Instance.SendMessage(entity.GetParent(), data.name, data.arg);
    }
}

/// <summary>Sends a message to everything that one of the entity's slots holds.</summary>
[UnionMember<IEntityActionConf>(9)]
public class SendMessageToSlotChildrenActionConf : IEntityActionConf
{
    [Slot(0)] public int slotIndex;
    [Slot(1)] public string? name;
    [Slot(2)] public string? arg;
}

/// <inheritdoc/>
public sealed class SendMessageToSlotChildrenActionPU : EntityActionProcessUnitBase<SendMessageToSlotChildrenActionConf>
{
    public override void Process(SWEntity entity, SendMessageToSlotChildrenActionConf data)
    {
        if (string.IsNullOrEmpty(data.name))
        {
            SimWorldMan.Logger.Error(entity, $"实体:{entity}的SendMessageAction中的name为空");
            return;
        }

        // A snapshot: a child that answers by leaving the slot must not make the next one miss the message.
        using var _ = ListPool<SWEntity>.Rent(out var children);
        entity.GetSlotData(data.slotIndex).TryCollectOccupants(children);
        foreach (var child in children)
            EntityMessageProcessor.Instance.SendMessage(child, data.name, data.arg);
    }
}
