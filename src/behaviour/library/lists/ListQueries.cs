using System.Collections;

namespace CobaltMarten;

public sealed class IN_ListGetSize : ListInstruction
{
    [Writable]
    public IntRef? result;

    protected override EvalResult Otherwise => throw AnyVector.Unsupported(list);

    protected override EvalResult Execute(IList items) => result.Write(items.Count);
}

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
        var copy = VariablesUtil.IsValueTypeList(type) ? (IList)Activator.CreateInstance(type!)! : throw AnyVector.Unsupported(result);
        foreach (var item in items)
            copy.Add(item);

        result!.RawValue = copy;
        return EvalResult.Success;
    }
}
