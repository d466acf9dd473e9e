namespace Lumwick.Orvu.SimWorld;

/// <summary>Starts a crafting workflow of the entity.</summary>
[UnionMember<IEntityActionConf>(16)]
public class TriggerCraftActionConf : IEntityActionConf
{
    [Slot(0)] public string? workflowName;
}

/// <summary>Cancels one crafting workflow of the entity, or all of them.</summary>
[UnionMember<IEntityActionConf>(0)]
public class CancelCraftActionConf : IEntityActionConf
{
    [Slot(0)] public bool cancelAll;
    [Slot(1)] public string? workflowName;
}
