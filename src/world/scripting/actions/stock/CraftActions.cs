/*
 * Hands authored crafting commands to EntityCraftingProcessor, one unit to start a workflow by
 * name and one to cancel.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Starts a crafting workflow of the entity.</summary>
[UnionMember<IEntityActionConf>(16)]
public class TriggerCraftActionConf : IEntityActionConf
{
    [Slot(0)] public string? workflowName;
}

/// <inheritdoc/>
public sealed class TriggerCraftActionPU : EntityActionProcessUnitBase<TriggerCraftActionConf>
{
    public override void Process(SWEntity entity, TriggerCraftActionConf data)
    {
        // A null or blank name does nothing and logs nothing.
        if (!string.IsNullOrWhiteSpace(data.workflowName))
            EntityCraftingProcessor.Instance.TryCraft(entity, data.workflowName);
    }
}

/// <summary>Cancels one crafting workflow of the entity, or all of them.</summary>
[UnionMember<IEntityActionConf>(0)]
public class CancelCraftActionConf : IEntityActionConf
{
    [Slot(0)] public bool cancelAll;
    [Slot(1)] public string? workflowName;
}

/// <inheritdoc/>
public sealed class CancelCraftActionPU : EntityActionProcessUnitBase<CancelCraftActionConf>
{
    public override void Process(SWEntity entity, CancelCraftActionConf data)
    {
        // The base's list overload checks the entity only before its first action, so an earlier
        // one may have destroyed it by now.
        if (!entity.IsLive())
            return;

        // When cancelAll is set, workflowName is ignored.
        if (data.cancelAll)
            EntityCraftingProcessor.Instance.TryCancelAll(entity);
        else
            EntityCraftingProcessor.Instance.TryCancel(entity, data.workflowName);
    }
}
