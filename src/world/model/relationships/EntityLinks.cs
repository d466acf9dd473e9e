namespace Lumwick.Orvu.SimWorld;

/// <summary>An entity's link to its parent. The default value is no parent.</summary>
public readonly record struct EntityParentRefInfo(uint parentId, EntityParentData parentData)
{
    public string ParentIdAsString() => SimWorldUtil.InstanceIdToString(parentId);
}

/// <summary>An entity's link to its stage. An absent or empty name is no stage.</summary>
public readonly record struct EntityStageRefInfo(string? stageName);

/// <summary>The payload of "OnParentChange".</summary>
public readonly record struct EntityParentChangeSignal(EntityParentRefInfo From, EntityParentRefInfo To);

/// <summary>The payload of "OnStageChange".</summary>
public readonly record struct EntityStageChangeSignal(EntityStageRefInfo From, EntityStageRefInfo To);
