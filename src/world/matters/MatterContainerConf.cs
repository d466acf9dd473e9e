namespace Lumwick.Orvu.SimWorld;

/// <summary>The numbered containers in which an entity holds matters. Each has the number of its position in the array.</summary>
[UnionMember<IEntityConfSection>(9)]
public class MatterContainerGroupConf : EntityConfCreateController<EntityMattersController>, IAssemblingSection
{
    [Slot(0)] public MatterContainerConf[]? containers = [];

    public override EntityMattersController Create(SWEntity entity) => new(entity);

    void IAssemblingSection.AfterDataDriven(SWEntity entity)
    {
        foreach (var presenter in containers?.SelectMany(container => container?.presenters ?? []) ?? [])
            entity.DataDriven(presenter);
    }
}

/// <summary>One container. It holds an amount of one matter, and starts out empty.</summary>
public class MatterContainerConf
{
    /// <summary>Required; one without rules accepts every defined matter.</summary>
    [Slot(0)] public MatterFilterConf? filter;
    [Slot(1)] public int capacity = 1;

    /// <summary>For a sub-app's own use, like <see cref="predefinedAmount"/>: the world does not read it.</summary>
    [Slot(2)] public string? predefinedMatterId;
    [Slot(3)] public int predefinedAmount;
    [Slot(4)] public MixIdFillBehavior mixIdFillBehavior;
    [Slot(5)] public IMatterContainerPresenter?[]? presenters = [];
    [Slot(6)] public IEntityActionConf?[]? actionsOnMatterChange = [];
    [Slot(7)] public IEntityActionConf?[]? actionsOnAmountChange = [];

    /// <summary>Whether a second matter is refused, or replaces the one that is held.</summary>
    public enum MixIdFillBehavior
    {
        Reject,
        Clear,
    }
}

/// <summary>Looks containers and their numbers up.</summary>
public static class MatterContainerExtensions
{
    /// <inheritdoc cref="GetMatterContainerIndex(EntityConf?, MatterContainerConf?)"/>
    public static int GetMatterContainerIndex(this SWEntity ent, MatterContainerConf? container) =>
        ent.Conf.GetMatterContainerIndex(container);

    /// <summary>-1 for a container that is not among them.</summary>
    public static int GetMatterContainerIndex(this EntityConf? conf, MatterContainerConf? container) =>
        Array.IndexOf(ContainersOf(conf), container);

    public static MatterContainerConf? GetMatterContainer(this SWEntity ent, int containerIndex) =>
        ent.Conf.GetMatterContainer(containerIndex);

    public static MatterContainerConf? GetMatterContainer(this EntityConf? conf, int containerIndex) =>
        ContainersOf(conf).ElementAtOrDefault(containerIndex);

    private static MatterContainerConf[] ContainersOf(EntityConf? conf) =>
        conf?.GetSection<MatterContainerGroupConf>()?.containers ?? [];
}
