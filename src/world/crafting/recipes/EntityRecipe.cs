namespace Lumwick.Orvu.SimWorld;

/// <summary>A recipe that turns the entities in slots into other entities.</summary>
public class EntityRecipe : CommonRecipeBase<
    EntityRecipe.InputInfo,
    EntityRecipe.OutputInfo,
    EntityRecipeCraftResult,
    SWEntity,
    EntityRecipeInput,
    EntityRecipeOutput,
    SWEntity>
{
    /// <summary>Whether an input asks for one variant, for any, or for any but one.</summary>
    public enum VariantMatchingPolicy
    {
        ExactMatch,
        Ignore,
        Except,
    }

    /// <summary>The variants that an input takes. A missing variant is not an empty one.</summary>
    public class InputMatchSetting
    {
        [Slot(0)] public VariantMatchingPolicy variantPolicy;
        [Slot(1)] public string? variantId;

        public bool CheckMatches(SWEntity? ent) => ent.IsLive() && ent.Conf is not null && variantPolicy switch
        {
            VariantMatchingPolicy.ExactMatch => ent.VariantId == variantId,
            VariantMatchingPolicy.Ignore => true,
            VariantMatchingPolicy.Except => ent.VariantId != variantId,
            _ => false,
        };
    }

    /// <summary>The entity that satisfied an input, and the slot in which it was found.</summary>
    public class InputInfo
    {
        [Slot(0)] public uint instanceId;
        [Slot(1)] public bool consume;
        [Slot(2)] public int slotIndex;
    }

    /// <summary>An entity to spawn, and the slot that it goes to.</summary>
    public class OutputInfo
    {
        [Slot(0)] public int slotIndex;
        [Slot(1)] public string? entityId;
        [Slot(2)] public string? variantId;
    }
}

/// <inheritdoc/>
public class EntityRecipeCraftResult : CommonRecipeCraftResult<EntityRecipe.InputInfo, EntityRecipe.OutputInfo>;
