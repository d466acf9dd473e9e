using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>An entry whose candidates are the entities in a slot.</summary>
public abstract class EntityRecipeSlot : ICommonRecipeSlot
{
    [Slot(0)] public bool exactSlotIndexMatch = true;

    public virtual bool ExactSlotIndexMatch => exactSlotIndexMatch;
}

/// <summary>Takes the first entity of a kind from a slot.</summary>
[UnionMember<ICommonRecipeInput>(0)]
public class EntityRecipeInput : EntityRecipeSlot, ICommonRecipeInput<SWEntity, SWEntity, EntityRecipe.InputInfo>
{
    /// <summary>When false, the entry is also satisfied without such an entity.</summary>
    [Slot(1)] public bool required;
    [Slot(2)] public bool successOnEmpty;
    [Slot(3)] public bool failOnMany;
    [Slot(4)] public string? entityId;

    /// <summary>Without one, no entity matches.</summary>
    [Slot(5)] public EntityRecipe.InputMatchSetting? matchSetting;

    /// <summary>The entity is a tool: the craft does not use it up.</summary>
    [Slot(6)] public bool keepItem;

    public virtual bool GetResult(
        SWEntity source, int slotIndex, IReadOnlyList<SWEntity> inputSlotDataList, out EntityRecipe.InputInfo? result)
    {
        result = null;
        if (successOnEmpty && inputSlotDataList.Count == 0)
            return true;

        if (failOnMany && inputSlotDataList.Count > 1)
            return false;

        for (var i = 0; i < inputSlotDataList.Count && result is null; i++)
        {
            if (Matches(inputSlotDataList[i]))
                result = new() { instanceId = inputSlotDataList[i].InstanceId, consume = !keepItem, slotIndex = slotIndex };
        }

        return result is not null || !required;
    }

    private bool Matches(SWEntity? candidate) =>
        !string.IsNullOrEmpty(entityId) && candidate?.EntityId == entityId && matchSetting?.CheckMatches(candidate) == true;
}

/// <summary>Names an entity to spawn into a slot. Any slot satisfies it, empty or full.</summary>
[UnionMember<ICommonRecipeOutput>(0)]
public class EntityRecipeOutput
    : EntityRecipeSlot, ICommonRecipeOutput<SWEntity, SWEntity, EntityRecipe.InputInfo, EntityRecipe.OutputInfo>
{
    [Slot(1)] public string? outputEntityId;

    /// <summary>The output takes the variant of the input that was found in slot <see cref="inputSlotIndexToMatch"/>.</summary>
    [Slot(2)] public bool matchInputVariantId;
    [Slot(3)] public string? outputVariantId;
    [Slot(4)] public int inputSlotIndexToMatch;

    /// <summary>When the output lacks the input's variant, <see cref="outputVariantId"/> is made instead of nothing.</summary>
    [Slot(5)] public bool forceSpawn;

    /// <summary>For a sub-app's own use: an entry always makes one entity.</summary>
    [Slot(6)] public int count = 1;

    public bool GetResult(
        SWEntity source, int slotIndex, IReadOnlyList<SWEntity> outputSlotDataList, IList inputDataList, out object? result)
    {
        var variant = outputVariantId;
        result = !matchInputVariantId || TryMatchVariant(inputDataList, ref variant)
            ? new EntityRecipe.OutputInfo { slotIndex = slotIndex, entityId = outputEntityId, variantId = variant }
            : null;
        return result is not null;
    }

    /// <summary>The instance id of the input whose variant counts; 0 when that slot gave none.</summary>
    public uint GetEntityByInputSlotIndex(IList inputDataList) =>
        inputDataList.OfType<EntityRecipe.InputInfo>()
            .FirstOrDefault(input => input.slotIndex == inputSlotIndexToMatch)?.instanceId ?? 0;

    private bool TryMatchVariant(IList inputs, ref string? variant)
    {
        if (inputs.Count <= inputSlotIndexToMatch)
        {
            SimWorldMan.Logger.Error("inputDataList的数量小于inputSlotIndexToMatch设置的值");
            return false;
        }

        var inputId = GetEntityByInputSlotIndex(inputs);
        if (inputId == 0)
            return true;

        if (SimWorldMan.EntityRegistry.GetEntity(inputId) is not { } input)
        {
            SimWorldMan.Logger.Error($"InputInfo的instanceId:{inputId}无法获取到目标实体");
            return false;
        }

        if (SimWorldMan.EntityProvider?.GetInfo(outputEntityId, input.VariantId) is not null)
        {
            variant = input.VariantId;
            return true;
        }

        if (forceSpawn)
        {
            SimWorldMan.Logger.Info(
                $"entityId：{outputEntityId}没有对应的VariantId:{input.VariantId},继续使用默认的VariantId:{outputVariantId}");
        }

        return forceSpawn;
    }
}
