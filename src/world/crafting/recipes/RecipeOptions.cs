namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Moves the entries of a recipe onto the slots of an entity. An entry without a mapping takes the slot of its own number.
/// </summary>
public class RecipeOptions
{
    [Slot(0)] public SlotMapping[]? inputSlotMappings;
    [Slot(1)] public SlotMapping[]? outputSlotMappings;

    public static int GetSlotIndex(int i, SlotMapping[]? mappings)
    {
        foreach (var mapping in mappings ?? [])
        {
            if (mapping.recipeSlotIndex == i)
                return mapping.entitySlotIndex;
        }

        return i;
    }

    public int GetInputSlotIndex(int i) => GetSlotIndex(i, inputSlotMappings);

    public int GetOutputSlotIndex(int i) => GetSlotIndex(i, outputSlotMappings);

    /// <summary>Puts one entry of a recipe on one slot.</summary>
    public class SlotMapping
    {
        [Slot(0)] public int entitySlotIndex;
        [Slot(1)] public int recipeSlotIndex;
    }
}
