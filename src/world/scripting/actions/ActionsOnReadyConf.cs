namespace Lumwick.Orvu.SimWorld;

/// <summary>Actions to run once an entity is completely initialised, be it new or restored.</summary>
[UnionMember<IEntityConfSection>(0)]
public class ActionsOnReadyConf : IEntityConfSection
{
    [Slot(0)] public Operation?[]? operations = [];

    internal void Run(SWEntity entity)
    {
        foreach (var operation in operations ?? [])
        {
            if (operation is not null && entity.IsLive() && operation.condition?.Check(entity) != false)
                EntityActionProcessor.Instance.Process(entity, operation.actions);
        }
    }

    /// <summary>Actions behind an optional condition.</summary>
    public class Operation
    {
        [Slot(0)] public IEntityCondition? condition;
        [Slot(1)] public IEntityActionConf?[]? actions = [];
    }
}
