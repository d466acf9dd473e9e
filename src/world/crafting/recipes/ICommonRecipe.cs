/*
 * Layers four views of a recipe, from untyped to fully typed, so that a caller can match with as
 * much type knowledge as it has. The first takes plain IList candidates; the others fix in turn
 * the candidate and source types, the result type and the entry types.
 */
using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Decides whether the contents of an entity's slots satisfy its inputs, and which outputs follow.</summary>
public interface ICommonRecipe
{
    IReadOnlyList<ICommonRecipeInput> InputEntries { get; }

    IReadOnlyList<ICommonRecipeOutput> OutputEntries { get; }

    /// <summary>Matches one list of candidates for each slot. Null unless every entry is satisfied.</summary>
    ICommonRecipeCraftResult? GetResult(object? source, ReadOnlySpan<IList> slotEntities, RecipeOptions? options);
}

/// <inheritdoc/>
public interface ICommonRecipe<TInput, TSrc> : ICommonRecipe
{
    ICommonRecipeCraftResult? GetResult(TSrc source, ReadOnlySpan<IReadOnlyList<TInput>> slotEntities, RecipeOptions? options);
}

/// <inheritdoc/>
public interface ICommonRecipe<TResult, TInput, TSrc> : ICommonRecipe<TInput, TSrc>
    where TResult : ICommonRecipeCraftResult
{
    /// <summary>
    /// Differs from the inherited method only in its return type, so it has to hide it.
    /// </summary>
    new TResult? GetResult(TSrc source, ReadOnlySpan<IReadOnlyList<TInput>> slotEntities, RecipeOptions? options);

    /// <summary>
    /// Forwards the less typed call to the typed method above, so an implementer writes the match
    /// once.
    /// </summary>
    ICommonRecipeCraftResult? ICommonRecipe<TInput, TSrc>.GetResult(
        TSrc source, ReadOnlySpan<IReadOnlyList<TInput>> slotEntities, RecipeOptions? options) =>
        GetResult(source, slotEntities, options);
}

/// <inheritdoc/>
public interface ICommonRecipe<TResultInput, TResultOutput, TResult, TInput, TRecipeInput, TRecipeOutput, TSrc>
    : ICommonRecipe<TResult, TInput, TSrc>
    where TResult : CommonRecipeCraftResult<TResultInput, TResultOutput>, new()
    where TRecipeInput : ICommonRecipeInput<TSrc, TInput, TResultInput>
    where TRecipeOutput : ICommonRecipeOutput<TSrc, TInput, TResultInput, TResultOutput>
    where TSrc : ICraftInputSource
{
    /// <summary>
    /// Hides the untyped list without implementing it: an implementer supplies both.
    /// </summary>
    new IReadOnlyList<TRecipeInput> InputEntries { get; }

    new IReadOnlyList<TRecipeOutput> OutputEntries { get; }
}
