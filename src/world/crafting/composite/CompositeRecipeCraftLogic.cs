/*
 * Gathers the occupants of each slot into pooled lists and offers them to the recipes of a group,
 * in the group's order, until one gives a result. The lists are lent for the length of one call
 * and go back to the pool even when a recipe throws. Missing slots or a missing group raise an
 * exception, while null means that no recipe matched.
 */
using System.Runtime.InteropServices;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Offers the contents of an entity's slots to a group of recipes. The first that matches gives the result.</summary>
[UnionMember<ICraftCoreLogicData>(0)]
public class CompositeRecipeCraftLogic : ICraftCoreLogicData<SWEntity, CommonRecipeCraftResult>
{
    [Slot(0)] public RecipeOptions? options;

    [Slot(1)] private ICompositeRecipeGroup? RecipeGroup { get; set; }

    /// <summary>
    /// A null input reaches the entity overload as null and throws there. An input that is not an
    /// entity is refused here.
    /// </summary>
    public CommonRecipeCraftResult? GetResult(ICraftInputSource? input) =>
        GetResult(input is null ? null : input.Input as SWEntity ?? throw new NotSupportedException());

    public CommonRecipeCraftResult? GetResult(ICraftInputSource<SWEntity>? input) => GetResult(input?.Input);

    public CommonRecipeCraftResult? GetResult(SWEntity? ent)
    {
        var slots = ent?.GetSection<SlotGroupConf>()?.slots
            ?? throw new InvalidOperationException($"{ent} has no slots to craft from.");
        using var _ = ListPool<IReadOnlyList<SWEntity>>.Rent(out var contents);
        try
        {
            for (var i = 0; i < slots.Length; i++)
            {
                var occupants = ListPool<SWEntity>.Get();
                // Added before it is filled, so the release below also covers a list whose slot
                // throws. An empty slot keeps its empty list, so that contents[2] still belongs to
                // slots[2].
                contents.Add(occupants);
                (slots[i] ?? throw new NullReferenceException($"slot[{i}]")).TryCollectOccupants(occupants);
            }

            // The span looks straight into the list, which must not grow or shrink until the match
            // is over.
            return FirstMatch(ent, CollectionsMarshal.AsSpan(contents));
        }
        finally
        {
            contents.ForEach(static occupants => ListPool<SWEntity>.Release((List<SWEntity>)occupants));
        }
    }

    /// <summary>
    /// Where several recipes match, the earlier one wins, so a narrow recipe has to stand before a
    /// broader one.
    /// </summary>
    private CommonRecipeCraftResult? FirstMatch(SWEntity ent, ReadOnlySpan<IReadOnlyList<SWEntity>> contents)
    {
        var group = RecipeGroup ?? throw new NullReferenceException($"A workflow of {ent} has no \"recipeGroup\".");
        foreach (var recipe in group.Recipes)
        {
            if (recipe.GetResult(ent, contents, options) is { } result)
                return result;
        }

        return null;
    }
}
