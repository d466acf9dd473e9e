namespace Lumwick.Orvu.SimWorld;

/// <summary>Holds while the entity is in that state, in any case.</summary>
[UnionMember<IEntityCondition>(7)]
public class CheckEntityState : EntityCondition
{
    [Slot(0), EntityState] public string? targetState;

    public override bool Check(SWEntity entity) =>
        string.Equals(entity.EntityData?.CurrentState, targetState, StringComparison.OrdinalIgnoreCase);
}
