namespace Lumwick.Orvu.SimWorld;

/// <summary>A recipe that dumps and fills the containers of the entities in slots.</summary>
public class MatterRecipe : CommonRecipeBase<
    MatterRecipe.InputInfo,
    MatterRecipe.OutputInfo,
    MatterRecipeCraftResult,
    MatterRecipeCraftInfo,
    MatterRecipeInput,
    MatterRecipeOutput,
    SWEntity>
{
    /// <summary>Whether the first container that fits is taken, or the first with a given number decides.</summary>
    public enum MatchMethod
    {
        Any,
        ByIndex,
    }

    /// <summary>The containers that an entry examines.</summary>
    public class MatchSetting
    {
        [Slot(0)] public MatchMethod matchMethod;
        [Slot(1)] public int containerIndex;
    }

    /// <summary>An amount to take out of a container.</summary>
    public class InputInfo
    {
        [Slot(0)] public uint instanceId;
        [Slot(1)] public int containerIndex;
        [Slot(2)] public int dumpAmount;
    }

    /// <summary>An amount of a matter to put into a container.</summary>
    public class OutputInfo
    {
        [Slot(0)] public uint instanceId;
        [Slot(1)] public string? matterId;
        [Slot(2)] public int containerIndex;
        [Slot(3)] public int fillAmount;
    }
}

/// <inheritdoc/>
public class MatterRecipeCraftResult : CommonRecipeCraftResult<MatterRecipe.InputInfo, MatterRecipe.OutputInfo>;

/// <summary>One entity in a slot with a snapshot of its containers. For an entity without any, it is the default value.</summary>
public readonly struct MatterRecipeCraftInfo(SWEntity entity, EntityMattersController ctrl)
{
    public readonly SWEntity? entity = entity;
    public readonly EntityMattersController? ctrl = ctrl;
    public readonly MatterContainerInfo[]? containers = [.. Enumerable.Range(0, ctrl.ContainersCount).Select(ctrl.GetInfo)];
}
