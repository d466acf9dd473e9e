namespace Lumwick.Orvu.SimWorld;

/// <summary>Tests the children of a slot against a filter. An empty slot fails, inverted or not.</summary>
[UnionMember<IEntityCondition>(9)]
public class CheckSlotChildrenByFilter : EntityCondition
{
    [Slot(0)] public int slotIndex;
    [Slot(1)] public EntityFilterConf? filter;
    [Slot(2)] public Mode mode;
    [Slot(3)] public bool invertResult;

    /// <summary>How many of the children must pass.</summary>
    public enum Mode
    {
        Any,
        All,
    }

    public override bool Check(SWEntity entity)
    {
        using var _ = ListPool<SWEntity>.Rent(out var children);
        if (filter is null || !entity.GetSlotData(slotIndex).TryCollectOccupants(children) || children.Count == 0)
            return false;

        return invertResult != mode switch
        {
            Mode.Any => AnyChildAnswers(children, filter, true),
            Mode.All => !AnyChildAnswers(children, filter, false),
            _ => throw new NotSupportedException(),
        };
    }

    /// <summary>Whether the filter gives that answer for a child, asked in the slot's order and stopping at the first.</summary>
    private static bool AnyChildAnswers(List<SWEntity> children, EntityFilterConf filter, bool answer)
    {
        foreach (var child in children)
        {
            if (filter.Filter(child) == answer)
                return true;
        }

        return false;
    }
}

/// <summary>Compares the number of a slot's children with a target. With a filter, only those that pass count.</summary>
[UnionMember<IEntityCondition>(10)]
public class CheckSlotChildrenCount : EntityCondition
{
    [Slot(0)] public EntityFilterConf? filter;
    [Slot(1)] public int slotIndex;
    [Slot(2)] public Mode mode;
    [Slot(3)] public int targetValue;

    /// <summary>How the count must relate to the target.</summary>
    public enum Mode
    {
        Equal,
        Greater,
        GreaterEqual,
        Less,
        LessEqual,
    }

    public override bool Check(SWEntity entity)
    {
        using var _ = ListPool<SWEntity>.Rent(out var children);
        if (!entity.GetSlotData(slotIndex).TryCollectOccupants(children))
            return false;

        var count = children.Count;
        if (filter is not null)
        {
            foreach (var child in children)
                count -= filter.Filter(child) ? 0 : 1;
        }

        return mode switch
        {
            Mode.Equal => count == targetValue,
            Mode.Greater => count > targetValue,
            Mode.GreaterEqual => count >= targetValue,
            Mode.Less => count < targetValue,
            Mode.LessEqual => count <= targetValue,
            _ => throw new NotSupportedException(),
        };
    }
}
