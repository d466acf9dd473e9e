namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// One container at run time. A change is saved, presented, followed by its actions and published, in that order.
/// </summary>
internal sealed class MatterContainer(SWEntity entity, int index, MatterContainerConf conf, MatterContainerData data)
{
    public MatterContainerInfo ToInfo() => new(entity.InstanceId, index, data.MatterId, data.Amount, conf.capacity);

    /// <summary>The free space that a fill would find; none when it would be refused.</summary>
    /// <remarks>A negative amount is refused: it would take matter out, or put a new matter in without any of it.</remarks>
    public int RoomFor(string? matterId, int amount, bool allOrNothing)
    {
        if (amount < 0)
            return 0;

        var replaces = HoldsOtherThan(matterId);
        if ((replaces && conf.mixIdFillBehavior == MatterContainerConf.MixIdFillBehavior.Reject) || !Accepts(matterId))
            return 0;

        if (replaces)
            return conf.capacity;

        var room = conf.capacity - data.Amount;
        return allOrNothing && room < amount ? 0 : room;
    }

    public int Fill(string? matterId, int amount, bool allOrNothing)
    {
        if (RoomFor(matterId, amount, allOrNothing) < 1)
            return 0;

        var replaces = HoldsOtherThan(matterId);
        SetMatterId(matterId);

        // Read only now: an action of the change above may have filled or dumped.
        var kept = replaces ? 0 : data.Amount;
        var filled = Math.Min(conf.capacity - kept, amount);
        SetAmount(kept + filled);
        return filled;
    }

    /// <remarks>A negative amount is refused: it would put matter in, past the capacity.</remarks>
    public int Dump(string? matterId, int amount, bool allOrNothing, bool dryRun)
    {
        var refused = amount < 0 || (!string.IsNullOrEmpty(matterId) && matterId != data.MatterId);
        if (refused || (allOrNothing && data.Amount < amount))
            return 0;

        var dumped = Math.Min(data.Amount, amount);
        if (dryRun)
            return dumped;

        SetAmount(data.Amount - dumped);
        if (data.Amount == 0)
            SetMatterId(null);

        return dumped;
    }

    private bool HoldsOtherThan(string? matterId) => !string.IsNullOrEmpty(data.MatterId) && data.MatterId != matterId;

    private bool Accepts(string? matterId)
    {
        if (conf.filter is null)
            SimWorldMan.Logger.Error(entity, $"Matter container {index} of {entity} has no filter, so it takes nothing.");

        return conf.filter?.Filter(matterId) == true;
    }

    private void SetMatterId(string? matterId)
    {
        if (matterId == data.MatterId)
            return;

        data.MatterId = matterId;
        Announce(conf.actionsOnMatterChange, new(index, EntityMatterChangedSignal.ChangeType.Id, matterId, amountValue: 0));
    }

    private void SetAmount(int amount)
    {
        if (amount == data.Amount)
            return;

        if (amount < 0)
            SimWorldMan.Logger.Error(entity, $"出现负数的物质数量: {amount}，请检查！");

        data.Amount = amount;
        Announce(conf.actionsOnAmountChange, new(index, EntityMatterChangedSignal.ChangeType.Amount, idValue: null, amount));
    }

    private void Announce(IEntityActionConf?[]? actions, EntityMatterChangedSignal change)
    {
        UpdatePresenters(ToInfo());
        entity.RunActionsIfLive(actions);
        EntitySignalHelper.Emit(entity.InstanceId, EntityMatterChangedSignal.EVENT_NAME, change);
    }

    private void UpdatePresenters(MatterContainerInfo info)
    {
        if (conf.presenters is not { Length: > 0 })
            SimWorldMan.Logger.Error(entity, $"实体：{entity}的matter容器：{index}没有配置Presenter");

        foreach (var presenter in conf.presenters ?? [])
        {
            if (entity.IsLive() && presenter?.Controller is EntityMatterPresenterControllerBase controller)
                controller.Update(presenter, info);
        }
    }
}
