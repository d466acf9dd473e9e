namespace Lumwick.Orvu.SimWorld;

/// <summary>A condition over sources of one type.</summary>
public abstract class ConditionBase<T> : Automations.ICondition<T>
{
    public virtual bool Check(object? source) =>
        Check(source is T typed ? typed : throw new NotSupportedException(nameof(source)));

    public abstract bool Check(T source);
}

/// <summary>Holds unless a member fails, and asks none after that one. Missing members are skipped.</summary>
public abstract class AndBase<T, TCondition> : ConditionBase<T>
    where TCondition : Automations.ICondition<T>
{
    [Slot(0)] public TCondition?[]? conditions = [];

    public override bool Check(T source)
    {
        foreach (var member in conditions ?? [])
        {
            if (member?.Check(source) == false)
                return false;
        }

        return true;
    }
}

/// <summary>Holds when a member does, and asks none after that one. Missing members are skipped.</summary>
public abstract class OrBase<T, TCondition> : ConditionBase<T>
    where TCondition : Automations.ICondition<T>
{
    [Slot(0)] public TCondition?[]? conditions = [];

    public override bool Check(T source)
    {
        foreach (var member in conditions ?? [])
        {
            if (member?.Check(source) == true)
                return true;
        }

        return false;
    }
}

/// <summary>Holds when its member fails. A missing member counts as passed.</summary>
public abstract class NotBase<T, TCondition> : ConditionBase<T>
    where TCondition : Automations.ICondition<T>
{
    [Slot(0)] public TCondition? condition;

    public override bool Check(T source) => condition?.Check(source) == false;
}
