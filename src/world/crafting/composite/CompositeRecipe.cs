/*
 * Matches the contents of an entity's slots against mixed input and output entries and builds a
 * result if all of them fit. Each entry is served by the first converter that accepts it, which
 * turns the slot's entities into candidates of the kind the entry reads. Inputs are matched first,
 * and their records are handed to the outputs. The converters are shared by all recipes through a
 * static list, which sub-apps can extend.
 */
using System.Collections;
using System.Runtime.Loader;

namespace Lumwick.Orvu.SimWorld;

/// <summary>A recipe that may mix kinds of entry, and that has a craft time. Its results own their lists of records.</summary>
public class CompositeRecipe : ICommonRecipe<CommonRecipeCraftResult, SWEntity, SWEntity>
{
    /// <summary>
    /// Order is priority: the built-in converters come first, so a registered one cannot take over
    /// the entries that they accept.
    /// </summary>
    private static readonly List<ICompositeInputConverter> Converters =
        [new EntityRecipeInputConverter(), new MatterRecipeSlotConverter()];

    [Slot(0)] private ICommonRecipeInput[]? _inputEntires = [];
    [Slot(1)] private ICommonRecipeOutput[]? _outputEntries = [];

    /// <summary>In seconds.</summary>
    [Slot(2)] public float CraftTime { get; private set; }

    public IReadOnlyList<ICommonRecipeInput> InputEntries => _inputEntires ??= [];

    public IReadOnlyList<ICommonRecipeOutput> OutputEntries => _outputEntries ??= [];

    /// <summary>The converter serves the entries that no earlier one accepts, until its code unloads.</summary>
    public static void RegisterConverter(ICompositeInputConverter converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        // Registering the same converter twice adds neither a second entry nor a second unload
        // handler.
        if (Converters.Contains(converter))
            return;

        Converters.Add(converter);
        // Only a collectible context can unload. The static list would otherwise keep a reference
        // into the sub-app's code and hold it in memory.
        if (AssemblyLoadContext.GetLoadContext(converter.GetType().Assembly) is { IsCollectible: true } subApp)
            subApp.Unloading += _ => Converters.Remove(converter);
    }

    public CommonRecipeCraftResult? GetResult(
        SWEntity source, ReadOnlySpan<IReadOnlyList<SWEntity>> slotEntities, RecipeOptions? options)
    {
        if (slotEntities.IsEmpty)
            return null;

        // Both lists return to the pool when the method ends, which is why the result takes copies
        // of them.
        using var inputLease = ListPool<object>.Rent(out var inputs);
        using var outputLease = ListPool<object>.Rent(out var outputs);
        var match = new RecipeMatch<Attempt, IReadOnlyList<SWEntity>>(
            new(source, inputs, outputs), slotEntities, options, ReportTooFewSlots);
        // Outputs are tried only after the inputs have matched, because they read the records that
        // the inputs left behind. Any mismatch makes the whole result null, and the records
        // collected so far are dropped.
        return match.Inputs(InputEntries, TryInput, HasConverter) && match.Outputs(OutputEntries, TryOutput, HasConverter)
            ? new() { InputInfo = inputs.ToList(), OutputInfo = outputs.ToList(), CraftTime = CraftTime }
            : null;
    }

    /// <summary>Not supported: each kind of entry needs candidates of its own.</summary>
    ICommonRecipeCraftResult ICommonRecipe.GetResult(object? source, ReadOnlySpan<IList> slotEntities, RecipeOptions? options) =>
        throw new NotSupportedException();

    /// <summary>
    /// The entry must have a converter, as the lookup's null is not handled here; HasConverter is
    /// the test for that. The candidates are given back on return, so a record must not hold on to
    /// their list.
    /// </summary>
    private static bool TryInput(Attempt attempt, ICommonRecipeInput entry, int slot, IReadOnlyList<SWEntity> entities)
    {
        using var candidates = new Candidates(ConverterFor(entry)!, attempt.Source, entities);
        return entry.GetResult(attempt.Source, slot, candidates.List, out var record) && attempt.Inputs.Keep(record);
    }

    private static bool TryOutput(Attempt attempt, ICommonRecipeOutput entry, int slot, IReadOnlyList<SWEntity> entities)
    {
        using var candidates = new Candidates(ConverterFor(entry)!, attempt.Source, entities);
        return entry.GetResult(attempt.Source, slot, candidates.List, attempt.Inputs, out var record)
            && attempt.Outputs.Keep(record);
    }

    private static void ReportTooFewSlots(Attempt attempt, string side) =>
        SimWorldMan.Logger.Error(attempt.Source, $"当前entity:{attempt.Source}提供的{side}数量不足以进行合成。");

    /// <summary>
    /// Logs the entry's type when nothing accepts it, so that a recipe whose converter was never
    /// registered can be told from one that does not match.
    /// </summary>
    private static bool HasConverter(ICommonRecipeSlot entry)
    {
        if (ConverterFor(entry) is not null)
            return true;

        SimWorldMan.Logger.Error($"没有可以处理{entry?.GetType().Name}的Converter");
        return false;
    }

    private static ICompositeInputConverter? ConverterFor(ICommonRecipeSlot entry)
    {
        foreach (var converter in Converters)
        {
            if (converter.Convertable(entry))
                return converter;
        }

        return null;
    }

    /// <summary>
    /// Carries the state of one call through the static callbacks, so the recipe itself stays
    /// unchanged while matching.
    /// </summary>
    private readonly record struct Attempt(SWEntity Source, List<object> Inputs, List<object> Outputs);

    /// <summary>
    /// Ties borrowing to releasing, so the list goes back even if the entry throws. For entity
    /// entries it can be the slot's own list; changing it would alter what later entries see.
    /// </summary>
    private readonly struct Candidates(ICompositeInputConverter converter, SWEntity source, IReadOnlyList<SWEntity> entities)
        : IDisposable
    {
        public IList List { get; } = converter.Convert(source, entities);

        public void Dispose() => converter.Release(List);
    }
}
