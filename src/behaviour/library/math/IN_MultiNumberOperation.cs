/*
 * Computes a sum, average, minimum, maximum or random pick over a list, and writes it as a float.
 * The kind of the list fixes the type argument of Reduce, so ints stay ints until the result is
 * written. Reduce gathers sum and extremes in one pass, and leaves the random case to Pick.
 */
using System.Numerics;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Reduces a list of ints or floats to one number, in the list's own arithmetic. An empty list gives 0.</summary>
public sealed class IN_MultiNumberOperation : BasicInstruction
{
    public VariableReferenceBase? numbers;
    public Method method;

    [Writable]
    public FloatRef? result;

    /// <summary>Makes the random pick. A list randomizer whose own list is empty picks from <see cref="numbers"/>.</summary>
    [RandomizerFilter(BaseTypes = [typeof(ItemFromListRandomizer<>)])]
    public IValueRandomizer? randomizer;

    public enum Method
    {
        Sum,
        Average,
        Min,
        Max,
        Random,
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        randomizer?.Initialize(ctx.WithName(nameof(randomizer)), onlyEssentials);
        if (numbers is not (IntListRef or FloatListRef))
            throw new InvalidCastException("不支持的变量类型");
    }

    /// <summary>
    /// The cast relies on OnInitialize, which refuses anything but an int or float list.
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time) =>
        result.Write(numbers is IntListRef ints ? Reduce(ints) : Reduce((FloatListRef)numbers!));

    private T Reduce<T>(VariableReferenceBase<List<T>> handle) where T : struct, INumber<T>
    {
        // Leaving here on an empty list also keeps the average from dividing by zero.
        if (handle.Value.Required(nameof(numbers)) is not [var first, ..] items)
            return T.Zero;

        // The extremes start from the first item because zero would be wrong for one-sided lists:
        // the maximum of -5 and -2 is -2.
        var (sum, least, most) = (T.Zero, first, first);
        foreach (var item in items)
            (sum, least, most) = (sum + item, T.Min(least, item), T.Max(most, item));

        // The average of the ints 1 and 2 is 3 / 2 = 1, while the floats 1 and 2 give 1.5.
        return method switch
        {
            Method.Sum => sum,
            Method.Average => sum / T.CreateTruncating(items.Count),
            Method.Min => least,
            Method.Max => most,
            Method.Random => Pick(items),
            _ => T.Zero,
        };
    }

    private T Pick<T>(List<T> items) where T : struct
    {
        if (randomizer is null)
            return items[SharedRandom.Range(0, items.Count)];

        // The randomizer must produce the list's element type; one made for floats does not match
        // an int list.
        var picker = (randomizer as IValueRandomizer<T>).Required(nameof(randomizer));
        if (picker is ItemFromListRandomizer<T> { Source: { RefType: BasicRefType<List<T>>, Value: null or [] } source })
            source.Value = items;

        // Generate has to come first, as LastValue is read as its outcome.
        picker.Generate();
        return picker.LastValue.Value;
    }
}
