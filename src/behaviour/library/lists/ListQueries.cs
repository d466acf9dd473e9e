using System.Collections;

namespace CobaltMarten;

/// <summary>Counts the items. A variable that holds no list is an error.</summary>
public sealed class IN_ListGetSize : ListInstruction
{
    [Writable]
    public IntRef? result;

    protected override EvalResult Otherwise => throw AnyVector.Unsupported(list);

    protected override EvalResult Execute(IList items) => result.Write(items.Count);
}

/// <summary>Writes the position of the first equal item, or -1.</summary>
public sealed class IN_ListIndexOf : LenientListInstruction
{
    public VariableReferenceBase? item;

    [Writable]
    public IntRef? result;

    protected override EvalResult Execute(IList items)
    {
        var index = items.IndexOf(item.Required().RawValue);
        result.Write(index);
        return index < 0 ? Otherwise : EvalResult.Success;
    }
}

/// <summary>Tests whether a list holds an item.</summary>
public sealed class IN_ListContains : BasicInstruction, IReevaluable
{
    public VariableReferenceBase? list;
    public VariableReferenceBase? item;

    [Writable]
    public BoolRef? result;

    public BoolRef? successAnyway = VRef.Basic.Bool(false);

    public bool CanReevaluate => true;

    /// <summary>As a condition it answers whether the item is there, whatever <see cref="successAnyway"/> says.</summary>
    public (IReevaluable Source, EvalResult Result) Reevaluate(TimeSession time) =>
        (this, (ConditionBehavior.StandardizeReevaluate(this, time) == EvalResult.Success && result.IsOn()).ToResult());

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var found = list.Required().RawValue is IList items && items.Contains(item.Required().RawValue);
        result.Write(found);
        return (found || successAnyway.IsOn()).ToResult();
    }
}

/// <summary>Reads the first item. An empty list is an error, unless it may give none.</summary>
public sealed class IN_ListGetFirstItem : ListInstruction
{
    [Writable]
    public VariableReferenceBase? result;

    public BoolRef? setNullIfEmpty;

    protected override EvalResult Execute(IList items)
    {
        result.Required().RawValue = items.Count == 0 && setNullIfEmpty.IsOn() ? null : items[0];
        return EvalResult.Success;
    }
}

/// <summary>Reads the item at a position, or one that a randomizer picks.</summary>
public sealed class IN_ListGetItem : LenientListInstruction
{
    [Writable]
    public VariableReferenceBase? result;

    public IntRef? index = VRef.Basic.Int(0);
    public BoolRef? randomize = VRef.Basic.Bool(false);
    public ItemFromListRandomizer? randomizer;
    public BoolRef? setNullIfEmpty;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (randomize.IsOn())
            randomizer.Required().SetSource(list);

        randomizer?.Initialize(ctx.WithName(nameof(randomizer)), onlyEssentials);
    }

    protected override EvalResult Execute(IList items)
    {
        if (items.Count == 0)
            return setNullIfEmpty.IsOn() ? Give(null) : Otherwise;

        if (!randomize.IsOn())
            return index.Read() < items.Count ? Give(items[index.Read()]) : Otherwise;

        randomizer.Required().Generate();
        return Give(randomizer!.LastRawValue);
    }

    private EvalResult Give(object? item)
    {
        result.Required().RawValue = item;
        return EvalResult.Success;
    }
}

/// <summary>Stores a shallow copy, as a list of the result's kind.</summary>
public sealed class IN_ListCopy : ListInstruction
{
    [Writable]
    public VariableReferenceBase? result;

    protected override EvalResult Execute(IList items)
    {
        var type = VariablesUtil.GetValueType(result.Required().GetType());
        if (!VariablesUtil.IsValueTypeList(type))
            throw AnyVector.Unsupported(result);

        var copy = (IList)Activator.CreateInstance(type!)!;
        foreach (var item in items)
            copy.Add(item);

        result!.RawValue = copy;
        return EvalResult.Success;
    }
}
