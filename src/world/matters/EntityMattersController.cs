namespace Lumwick.Orvu.SimWorld;

/// <summary>Fills and dumps an entity's containers. For a number without a container, every answer is the neutral one.</summary>
public sealed class EntityMattersController : EntityControllerBase
{
    private readonly MatterContainer[] _containers;

    public EntityMattersController(SWEntity entity)
        : base(entity)
    {
        var group = entity.GetSection<MatterContainerGroupConf>()
            ?? throw new NullReferenceException(nameof(MatterContainerGroupConf));
        var data = entity.EntityData ?? throw new NullReferenceException(nameof(EntityData));
        var confs = group.containers ?? [];
        var saved = data.GetOrCreateSection<MatterContainerSectionData>();

        // Content that was saved for another number of containers cannot be told to its container.
        if (saved.DataList?.Count != confs.Length)
            saved.SetDataList([.. confs.Select(_ => new MatterContainerData())]);

        _containers = [.. confs.Select((conf, index) => new MatterContainer(entity, index, conf, saved.DataList![index]))];
    }

    public int ContainersCount => _containers.Length;

    public MatterContainerInfo GetInfo(int containerIndex) => At(containerIndex)?.ToInfo() ?? default;

    public bool CanFill(int containerIndex, string? matterId, int amount, bool fullAmountFill) =>
        At(containerIndex)?.RoomFor(matterId, amount, fullAmountFill) > 0;

    /// <summary>
    /// Puts in as much as fits, or with <paramref name="fullAmountFill"/> all or nothing. A matter that replaces another one
    /// always goes in as far as it fits.
    /// </summary>
    /// <returns>The amount that went in.</returns>
    public int TryFill(int containerIndex, string? matterId, int amount, bool fullAmountFill) =>
        At(containerIndex)?.Fill(matterId, amount, fullAmountFill) ?? 0;

    /// <summary>
    /// Takes out as much as there is, or with <paramref name="fullAmountDump"/> all or nothing. Without a
    /// <paramref name="matterId"/>, any matter will do.
    /// </summary>
    /// <returns>The amount that came out, or that would on a dry run.</returns>
    public int TryDump(int containerIndex, string? matterId, int amount, bool fullAmountDump, bool dryRun = false) =>
        At(containerIndex)?.Dump(matterId, amount, fullAmountDump, dryRun) ?? 0;

    public int TryDump(int containerIndex, int amount, bool fullAmountDump) =>
        TryDump(containerIndex, null, amount, fullAmountDump);

    /// <summary>The amount that a dump would take.</summary>
    public int CanDump(int containerIndex, string? matterId, int amount, bool fullAmountDump) =>
        TryDump(containerIndex, matterId, amount, fullAmountDump, dryRun: true);

    public int CanDump(int containerIndex, int amount, bool fullAmountDump) =>
        CanDump(containerIndex, null, amount, fullAmountDump);

    private MatterContainer? At(int containerIndex) => _containers.ElementAtOrDefault(containerIndex);
}
