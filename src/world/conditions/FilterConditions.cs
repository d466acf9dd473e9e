namespace Lumwick.Orvu.SimWorld;

/// <summary>Holds when the entity passes the filter. It fails without one.</summary>
[UnionMember<IEntityCondition>(11)]
public class FilterCondition : EntityCondition
{
    [Slot(0)] public EntityFilterConf? filter;

    public override bool Check(SWEntity entity) => filter?.Filter(entity) == true;
}

/// <summary>Holds when the entity has a parent that passes the filter. It fails without one.</summary>
[UnionMember<IEntityCondition>(8)]
public class CheckParentByFilter : EntityCondition
{
    [Slot(0)] public EntityFilterConf? filter;

    public override bool Check(SWEntity entity) => filter?.Filter(entity.GetParent()) == true;
}

/// <summary>Holds when a container of the entity has a matter that passes the filter. It fails without one.</summary>
[UnionMember<IEntityCondition>(12)]
public class MatterFilterCondition : EntityCondition
{
    /// <summary>Negative looks into every container.</summary>
    [Slot(0)] public int containerIndex = -1;
    [Slot(1)] public MatterFilterConf? filter;

    public override bool Check(SWEntity entity)
    {
        if (filter is null || !entity.IsLive() || entity.GetController<EntityMattersController>() is not { } matters)
            return false;

        for (var i = 0; i < matters.ContainersCount; i++)
        {
            if ((containerIndex < 0 || containerIndex == i) && filter.Filter(matters.GetInfo(i).matterId))
                return true;
        }

        return false;
    }
}
