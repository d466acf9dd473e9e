using System.Collections;

namespace CobaltMarten;

/// <summary>The base of instructions on a list of any kind.</summary>
public abstract class ListInstruction : BasicInstruction
{
    public VariableReferenceBase? list;

    /// <summary>The answer when <see cref="list"/> holds no list, or the instruction finds nothing to act on.</summary>
    protected virtual EvalResult Otherwise => EvalResult.Failed;

    protected abstract EvalResult Execute(IList items);

    protected override EvalResult OnEvaluate(TimeSession time) =>
        list.Required().RawValue is IList items ? Execute(items) : Otherwise;

    protected static EvalResult Reverse(IList items)
    {
        for (int low = 0, high = items.Count - 1; low < high; low++, high--)
            (items[low], items[high]) = (items[high], items[low]);

        return EvalResult.Success;
    }
}

/// <summary>A list instruction that may be told not to fail.</summary>
public abstract class LenientListInstruction : ListInstruction
{
    public BoolRef? successAnyway;

    protected override EvalResult Otherwise => successAnyway.IsOn().ToResult();
}
