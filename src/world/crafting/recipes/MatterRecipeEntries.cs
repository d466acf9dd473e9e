using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>An entry whose candidates are the containers of the entities in a slot.</summary>
public abstract class MatterRecipeSlot : ICommonRecipeSlot
{
    [Slot(0)] public bool exactSlotIndexMatch = true;

    private protected delegate bool ContainerCheck<TRecord>(
        SWEntity source, MatterRecipeCraftInfo craftInfo, MatterContainerInfo info, out TRecord? result);

    public virtual bool ExactSlotIndexMatch => exactSlotIndexMatch;

    /// <summary>The answer of the container that decides; null when none does. Without a setting, any will do.</summary>
    private protected static bool? Decide<TRecord>(
        SWEntity source,
        IReadOnlyList<MatterRecipeCraftInfo> candidates,
        MatterRecipe.MatchSetting? setting,
        ContainerCheck<TRecord> check,
        out TRecord? result)
    {
        foreach (var candidate in candidates.Where(candidate => candidate.entity.IsLive()))
        {
            foreach (var container in candidate.containers ?? [])
            {
                if (setting is { matchMethod: MatterRecipe.MatchMethod.ByIndex })
                {
                    if (container.containerIndex == setting.containerIndex)
                        return check(source, candidate, container, out result);
                }
                else if (check(source, candidate, container, out result))
                {
                    return true;
                }
            }
        }

        result = default;
        return null;
    }
}

/// <summary>Asks for a container with enough of a matter.</summary>
[UnionMember<ICommonRecipeInput>(1)]
public class MatterRecipeInput : MatterRecipeSlot, ICommonRecipeInput<SWEntity, MatterRecipeCraftInfo, MatterRecipe.InputInfo>
{
    /// <summary>When false, the entry is also satisfied when no container decides it.</summary>
    [Slot(1)] public bool required;
    [Slot(2)] public bool successOnContainerEmpty;
    [Slot(3)] public string? matterId;
    [Slot(4)] public MatterRecipe.MatchSetting? matchSetting;

    /// <summary>A container with less than <see cref="dumpAmount"/> qualifies too. The record still asks for all of it.</summary>
    [Slot(5)] public bool fullAmountDump;
    [Slot(6)] public int dumpAmount;

    public virtual bool GetResult(
        SWEntity source,
        int slotIndex,
        IReadOnlyList<MatterRecipeCraftInfo> inputSlotDataList,
        out MatterRecipe.InputInfo? result) =>
        Decide(source, inputSlotDataList, matchSetting, GetResult, out result) ?? !required;

    /// <summary>Checks one container.</summary>
    public bool GetResult(
        SWEntity source, MatterRecipeCraftInfo craftInfo, MatterContainerInfo info, out MatterRecipe.InputInfo? result)
    {
        result = null;
        if (successOnContainerEmpty && (string.IsNullOrEmpty(info.matterId) || info.amount < 1))
            return true;

        if (string.IsNullOrEmpty(matterId))
            SimWorldMan.Logger.Error(source, "MatterRecipeInfo的matterId未填写");
        else if (info.matterId == matterId && (fullAmountDump || info.amount >= dumpAmount))
            result = new() { instanceId = info.entityInstanceId, containerIndex = info.containerIndex, dumpAmount = dumpAmount };

        return result is not null;
    }
}

/// <summary>Asks for a container that can take a matter, as the container is before the craft.</summary>
[UnionMember<ICommonRecipeOutput>(1)]
public class MatterRecipeOutput
    : MatterRecipeSlot, ICommonRecipeOutput<SWEntity, MatterRecipeCraftInfo, MatterRecipe.InputInfo, MatterRecipe.OutputInfo>
{
    [Slot(1)] public string? matterId;
    [Slot(2)] public MatterRecipe.MatchSetting? matchSetting;

    /// <summary>
    /// There must be room for all of <see cref="fillAmount"/>, and the record asks to fill the container up. Otherwise the
    /// record asks for as much of it as there is room for.
    /// </summary>
    [Slot(3)] public bool fullAmountFill;
    [Slot(4)] public int fillAmount;

    public bool GetResult(
        SWEntity source,
        int slotIndex,
        IReadOnlyList<MatterRecipeCraftInfo> outputSlotDataList,
        IList inputDataList,
        out object? result)
    {
        result = null;
        if (string.IsNullOrEmpty(matterId))
            SimWorldMan.Logger.Error(source, "MatterRecipeOutput的matterId未填写");
        else if (Decide(source, outputSlotDataList, matchSetting, GetResultSingle, out MatterRecipe.OutputInfo? record) == true)
            result = record;

        return result is not null;
    }

    /// <summary>Checks one container.</summary>
    public bool GetResultSingle(
        SWEntity source, MatterRecipeCraftInfo craftInfo, MatterContainerInfo info, out MatterRecipe.OutputInfo? result)
    {
        result = null;
        if (craftInfo.ctrl?.CanFill(info.containerIndex, matterId, fillAmount, fullAmountFill) != true)
            return false;

        result = new()
        {
            instanceId = info.entityInstanceId,
            containerIndex = info.containerIndex,
            matterId = matterId,
            fillAmount = fullAmountFill ? RoomIn(info) : Math.Min(fillAmount, RoomIn(info)),
        };
        return true;
    }

    /// <summary>
    /// What is left of a container that holds this matter, or else all of it. The presenter fills all of a record or nothing,
    /// so a record that asked for more would fill nothing while the inputs are consumed.
    /// </summary>
    private int RoomIn(MatterContainerInfo info) => info.matterId == matterId ? info.capacity - info.amount : info.capacity;
}
