namespace Lumwick.Orvu.SimWorld;

/// <summary>Where and how an entity is spawned. A parent is given as an object or by id, and always with its slot.</summary>
public record struct EntitySpawnOptions
{
    public string? specifyStage;
    public string? specifyTimeZone;
    public string? specifyLogicRegion;
    public SWEntity? parent;
    public uint parentId;
    public EntityParentData parentData;
    public EntityTransformData? transformData;
    public bool disablePersistence;

    /// <summary>Spawns through a data-bag pointer even when a newer pointer has replaced it.</summary>
    public bool ignoreDataBagHashCode;

    public readonly void ValidateAndThrow()
    {
        var hasSlot = parentData.ChildKind != EntityChildKind.None;
        var problem = (hasSlot, parent.IsLive(), parentId != 0) switch
        {
            (true, false, false) => "parentData存在时，parent或parentId中有一个必须要被赋值",
            (true, true, true) => "parent和parentId不能同时赋值",
            (false, true, _) or (false, _, true) => "当设置了parent或parentId以后，必须对parentData也赋值",
            _ => null,
        };
        if (problem is not null)
            throw new InvalidOperationException(problem);
    }

    public readonly EntitySpawnOptions ChangeParent(EntityParentData parentData, SWEntity? parent = null, uint parentId = 0) =>
        this with { parentData = parentData, parent = parent, parentId = parentId };

    public readonly EntitySpawnOptions ChangeTransform(EntityTransformData? transformData) =>
        this with { transformData = transformData };

    internal readonly SWEntity? FindParent() => parent.IsLive() ? parent : SimWorldMan.EntityRegistry.GetEntity(parentId);
}
