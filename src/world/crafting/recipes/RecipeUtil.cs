using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Finds the slots that feed an input of a recipe.</summary>
public static class RecipeUtil
{
    public const int NoMoreSlots = -1;
    public const int NoMappings = -2;

    public static bool HasSlotMappingInfo([NotNullWhen(true)] this RecipeOptions? options) =>
        options?.inputSlotMappings?.Length > 0;

    /// <summary>
    /// Advances <paramref name="index"/> to the next slot that is mapped to the target, and returns it. A mapping to a negative
    /// recipe slot feeds every input.
    /// </summary>
    public static int GetMappedInputSlotIndex(
        this RecipeOptions? options, ref int index, int slotCount, int targetRecipeSlotIndex)
    {
        if (!options.HasSlotMappingInfo())
            return NoMappings;

        for (; index < slotCount; index++)
        {
            foreach (var mapping in options.inputSlotMappings!)
            {
                var feedsTarget = mapping.recipeSlotIndex < 0 || mapping.recipeSlotIndex == targetRecipeSlotIndex;
                if (feedsTarget && mapping.entitySlotIndex == index)
                    return index;
            }
        }

        return NoMoreSlots;
    }
}
