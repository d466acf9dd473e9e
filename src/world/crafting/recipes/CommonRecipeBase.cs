/*
 * Matches a recipe's entries against the candidates in each slot and gathers the records of inputs
 * and outputs. Both GetResult methods take the same path: clear the static lists, run the inputs
 * through a RecipeMatch, then the outputs, and return a result that points at those lists. The
 * untyped one accepts any IList of candidates, the generic one typed candidates and records.
 * Because the lists are static, a match has to finish before another of its kind starts.
 */
using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>A recipe whose entries all take one kind of candidate.</summary>
/// <remarks>A result borrows its lists of records, which the next match of its kind refills. Copy them to keep them.</remarks>
public abstract class CommonRecipeBase : ICommonRecipe
{
    private static readonly List<object> Inputs = [];
    private static readonly List<object> Outputs = [];

    IReadOnlyList<ICommonRecipeInput> ICommonRecipe.InputEntries => InputEntriesNonGeneric;

    IReadOnlyList<ICommonRecipeOutput> ICommonRecipe.OutputEntries => OutputEntiresNonGeneric;

    protected abstract IReadOnlyList<ICommonRecipeInput> InputEntriesNonGeneric { get; }

    protected abstract IReadOnlyList<ICommonRecipeOutput> OutputEntiresNonGeneric { get; }

    public virtual ICommonRecipeCraftResult? GetResult(object? source, ReadOnlySpan<IList> slotEntities, RecipeOptions? options)
    {
        // Returns before the clearing, so a call without slots leaves the last match's records in
        // place.
        if (slotEntities.IsEmpty)
            return null;

        ForgetRecords();
        var match = new RecipeMatch<object?, IList>(source, slotEntities, options, ReportTooFewSlots);
        // Inputs have to run first, since each output entry is handed their records: an
        // EntityRecipeOutput with inputSlotIndexToMatch 0 looks among them for the one with
        // slotIndex 0. A failed input skips the outputs.
        return match.Inputs(InputEntriesNonGeneric, TryInput) && match.Outputs(OutputEntiresNonGeneric, TryOutput)
            ? new CommonRecipeCraftResult { InputInfo = Inputs, OutputInfo = Outputs }
            : null;
    }

    /// <summary>The records of the last match may be of a sub-app's types, and would keep its code from unloading.</summary>
    internal static void ForgetRecords()
    {
        Inputs.Clear();
        Outputs.Clear();
    }

    private protected static void ReportTooFewSlots(object? source, string side) =>
        SimWorldMan.Logger.Error($"当前entity: {source}提供的{side}数量不足以进行合成。");

    private static bool TryInput(object? source, ICommonRecipeInput entry, int slot, IList candidates) =>
        entry.GetResult(source, slot, candidates, out var record) && Inputs.Keep(record);

    private static bool TryOutput(object? source, ICommonRecipeOutput entry, int slot, IList candidates) =>
        entry.GetResult(source, slot, candidates, Inputs, out var record) && Outputs.Keep(record);
}

/// <inheritdoc/>
public class CommonRecipeBase<TResultInput, TResultOutput, TResult, TInput, TRecipeInput, TRecipeOutput, TSrc>
    : CommonRecipeBase, ICommonRecipe<TResult, TInput, TSrc>
    where TResult : CommonRecipeCraftResult<TResultInput, TResultOutput>, new()
    where TRecipeInput : class, ICommonRecipeInput<TSrc, TInput, TResultInput>
    where TRecipeOutput : class, ICommonRecipeOutput<TSrc, TInput, TResultInput, TResultOutput>
    where TSrc : ICraftInputSource
{
    /// <summary>
    /// Statics of a generic class exist once for each set of type arguments, so EntityRecipe and
    /// MatterRecipe fill separate lists, apart from the object lists of the base.
    /// </summary>
    private static readonly List<TResultInput> Inputs = [];
    private static readonly List<TResultOutput> Outputs = [];

    [Slot(0)] private List<TRecipeInput>? _inputEntries = [];
    [Slot(1)] private List<TRecipeOutput>? _outputEntries = [];

    /// <summary>
    /// A null field becomes an empty list on first read, so the match does not meet null.
    /// </summary>
    public IReadOnlyList<TRecipeInput> InputEntires => _inputEntries ??= [];

    public IReadOnlyList<TRecipeOutput> OutputEntires => _outputEntries ??= [];

    /// <summary>
    /// Needs no copy: IReadOnlyList is covariant, and the class constraint on the entry type lets
    /// that apply.
    /// </summary>
    protected override IReadOnlyList<ICommonRecipeInput> InputEntriesNonGeneric => InputEntires;

    protected override IReadOnlyList<ICommonRecipeOutput> OutputEntiresNonGeneric => OutputEntires;

    public TResult? GetResult(TSrc source, ReadOnlySpan<IReadOnlyList<TInput>> slotEntities, RecipeOptions? options)
    {
        if (slotEntities.IsEmpty)
            return null;

        Inputs.Clear();
        Outputs.Clear();
        var match = new RecipeMatch<TSrc, IReadOnlyList<TInput>>(
            source, slotEntities, options, static (source, side) => ReportTooFewSlots(source.Input, side));
        return match.Inputs(InputEntires, TryInput) && match.Outputs(OutputEntires, TryOutput)
            ? new TResult { inputInfo = Inputs, outputInfo = Outputs }
            : null;
    }

    /// <summary>
    /// Success does not imply a record: an EntityRecipeInput that is not required and finds nothing
    /// returns true with null. A failed entry does not reach Keep.
    /// </summary>
    private static bool TryInput(TSrc source, TRecipeInput entry, int slot, IReadOnlyList<TInput> candidates) =>
        entry.GetResult(source, slot, candidates, out var record) && Inputs.Keep(record);

    private static bool TryOutput(TSrc source, TRecipeOutput entry, int slot, IReadOnlyList<TInput> candidates) =>
        entry.GetResult(source, slot, candidates, Inputs, out var record) && Outputs.Keep(record);
}
