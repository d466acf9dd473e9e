namespace CobaltMarten;

/// <summary>The base of the conditions that compare two handles of any kind. Values of different kinds are never equal.</summary>
public abstract class VariableComparison(bool whenEqual) : ConditionBehavior
{
    public VariableReferenceBase? a;
    public VariableReferenceBase? b;

    [Writable]
    public BoolRef? result;

    protected override EvalResult OnEvaluate(TimeSession time) =>
        result.Answer(Equals(a.Required().RawValue, b.Required().RawValue) == whenEqual);
}

/// <summary>Holds when two variables have the same value.</summary>
public sealed class IN_VariableEquals() : VariableComparison(whenEqual: true);

/// <summary>Holds when two variables differ.</summary>
public sealed class IN_VariableNotEquals() : VariableComparison(whenEqual: false);

/// <summary>Copies a value as it is. A destination of another kind refuses it, with an error of its own.</summary>
public sealed class IN_SetVariableValue : BasicInstruction
{
    public VariableReferenceBase? from;

    [Writable]
    public VariableReferenceBase? to;

    /// <summary>Accepted in files; nothing is converted.</summary>
    public BoolRef? allowExplicitConversion;

    protected override void OnBegin() => to.CheckWritable();

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        to.Required().RawValue = from.Required().RawValue;
        return EvalResult.Success;
    }
}
