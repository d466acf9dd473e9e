/*
 * Has the randomizer draw once per evaluation and copies the value into the result variable, or
 * fails without drawing if either is missing.
 */
namespace CobaltMarten;

/// <summary>Draws once from a randomizer into a variable.</summary>
public sealed class IN_RandomValue : BasicInstruction
{
    [Writable]
    public VariableReferenceBase? result;

    public IValueRandomizer? randomizer;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        randomizer?.Initialize(ctx.WithName(nameof(randomizer)), onlyEssentials);

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (result is null || randomizer is null)
            return EvalResult.Failed;

        randomizer.Generate();
        // Read only after Generate, since the property holds the latest draw.
        result.RawValue = randomizer.LastRawValue;
        return EvalResult.Success;
    }
}
