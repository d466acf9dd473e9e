/*
 * BeginCheck reads the variable once and settles Result on the spot, so IsChecking never waits and
 * a later change needs a new check.
 */
namespace CobaltMarten;

/// <summary>Holds when a variable is true, above 0, or text that is not blank.</summary>
public sealed class VarRefCondition : ConditionalRunLogicUnit.ICondition
{
    public VariableReferenceBase? variable;

    public bool Result { get; private set; }

    public void Initialize(InitializeContext ctx, bool onlyEssentials) => variable?.Initialize(ctx, onlyEssentials);

    /// <summary>
    /// The validity arm must come first, or an invalid handle would match by type and be read. For
    /// numbers, 0 and -1 give false, 0.5 gives true.
    /// </summary>
    public void BeginCheck() => Result = variable.Required() switch
    {
        { IsValid: false } invalid => throw invalid.Error?.Exception ?? new VariableInvalidException(nameof(variable)),
        BoolRef flag => flag.Value,
        IntRef number => number.Value > 0,
        FloatRef number => number.Value > 0,
        StringRef text => !string.IsNullOrWhiteSpace(text.Value),
        var other => throw new NotSupportedException($"不支持的变量类型：{other.GetType().FullName}"),
    };

    public bool IsChecking() => false;

    public void Dispose()
    {
    }
}
