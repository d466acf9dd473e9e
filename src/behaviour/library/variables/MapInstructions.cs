using System.Collections;

namespace CobaltMarten;

/// <summary>The base of instructions that read a map of any kind.</summary>
public abstract class MapInstruction : BasicInstruction
{
    public VariableReferenceBase? map;

    protected IMap Entries => map.Required().RawValue as IMap ?? throw AnyVector.Unsupported(map);

    protected static EvalResult Refill(IList target, ICollection items)
    {
        target.Clear();
        foreach (var item in items)
            target.Add(item);

        return EvalResult.Success;
    }
}

/// <summary>Replaces the content of a list by the map's keys.</summary>
public sealed class IN_GetMapKeys : MapInstruction
{
    [Writable]
    public StringListRef? result;

    protected override EvalResult OnEvaluate(TimeSession time) => Refill(result.Required().Value ??= [], Entries.Keys);
}

/// <summary>Counts a map's entries.</summary>
public sealed class IN_GetMapSize : MapInstruction
{
    [Writable]
    public IntRef? result;

    protected override EvalResult OnEvaluate(TimeSession time) => result.Write(Entries.Keys.Count);
}

/// <summary>Replaces the content of a list by the map's values.</summary>
public sealed class IN_MapToList : MapInstruction
{
    [Writable]
    public VariableReferenceBase? result;

    protected override EvalResult OnEvaluate(TimeSession time) =>
        Refill(result.Required().RawValue as IList ?? throw AnyVector.Unsupported(result), Entries.Values);
}
