using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Brings entities into the world, new or from saved records. A spawn gives null when there is nothing to spawn. The synchronous
/// forms raise their failure inside an <see cref="AggregateException"/>.
/// </summary>
public sealed partial class EntitySpawner
{
    // Above zero while a stage brings back its saved entities, which are then marked as restored.
    private static int _restoring;

    /// <summary>Spawns a new entity from its template. Only this way publishes "OnSpawn".</summary>
    public SWEntity? SpawnById(string entityId, string? variantId = null, EntitySpawnOptions loadOptions = default) =>
        Finished(SpawnNew(entityId, variantId, loadOptions, Pace.Now));

    /// <inheritdoc cref="SpawnById"/>
    public Task<SWEntity?> SpawnByIdAsync(string entityId, string? variantId = null, EntitySpawnOptions loadOptions = default) =>
        SpawnNew(entityId, variantId, loadOptions, Pace.Async(CancellationToken.None)).AsTask();

    public SWEntity? SpawnByData(EntityData entData, EntitySpawnOptions loadOptions = default) =>
        Finished(SpawnSaved(entData, loadOptions, Pace.Now));

    public Task<SWEntity?> SpawnByDataAsync(
        EntityData entData, CancellationToken token = default, EntitySpawnOptions loadOptions = default) =>
        SpawnSaved(entData, loadOptions, Pace.Async(token)).AsTask();

    public SWEntity? SpawnByChildData(EntityChildData childData, EntitySpawnOptions loadOptions = default) =>
        Finished(SpawnChild(childData, parent: null, parentId: 0, loadOptions, Pace.Now));

    public SWEntity? SpawnByChildData(EntityChildData childData, SWEntity parent, EntitySpawnOptions loadOptions = default) =>
        Finished(SpawnChild(childData, parent, parentId: 0, loadOptions, Pace.Now));

    public SWEntity? SpawnByChildData(EntityChildData childData, uint parentId, EntitySpawnOptions loadOptions = default) =>
        Finished(SpawnChild(childData, parent: null, parentId, loadOptions, Pace.Now));

    public Task<SWEntity?> SpawnByChildDataAsync(
        EntityChildData childData, CancellationToken token = default, EntitySpawnOptions loadOptions = default) =>
        SpawnChild(childData, parent: null, parentId: 0, loadOptions, Pace.Async(token)).AsTask();

    public Task<SWEntity?> SpawnByChildDataAsync(
        EntityChildData childData, SWEntity parent, CancellationToken token = default,
            EntitySpawnOptions loadOptions = default) =>
        SpawnChild(childData, parent, parentId: 0, loadOptions, Pace.Async(token)).AsTask();

    public Task<SWEntity?> SpawnByChildDataAsync(
        EntityChildData childData, uint parentId, CancellationToken token = default, EntitySpawnOptions loadOptions = default) =>
        SpawnChild(childData, parent: null, parentId, loadOptions, Pace.Async(token)).AsTask();

    public SWEntity? SpawnByDataBagPointer(DataBagPointerData pointerData, EntitySpawnOptions loadOptions = default) =>
        Finished(SpawnFromBag(pointerData, loadOptions, Pace.Now));

    public Task<SWEntity?> SpawnByDataBagPointerAsync(
        DataBagPointerData pointerData, CancellationToken token = default, EntitySpawnOptions loadOptions = default) =>
        SpawnFromBag(pointerData, loadOptions, Pace.Async(token)).AsTask();

    /// <summary>Brings back an entity of a stage's save, with the children that its record holds, marked as restored.</summary>
    internal SWEntity? Restore(EntityChildData record, EntitySpawnOptions loadOptions)
    {
        _restoring++;
        try
        {
            return SpawnByChildData(record, loadOptions);
        }
        finally
        {
            _restoring--;
        }
    }

    /// <summary>Spawns the children that the map holds now, in order. The first failure ends it.</summary>
    public void SpawnChildren<TChildren>(TChildren children, SWEntity parent, EntitySpawnOptions loadOptions = default)
        where TChildren : IEnumerable<KeyValuePair<uint, EntityChildData>> =>
        Finished(SpawnEach(children, parent, loadOptions, Pace.Now));

    /// <inheritdoc cref="SpawnChildren"/>
    public Task SpawnChildrenAsync<TChildren>(
        TChildren children, SWEntity parent, CancellationToken token = default, EntitySpawnOptions loadOptions = default)
        where TChildren : IEnumerable<KeyValuePair<uint, EntityChildData>> =>
        SpawnEach(children, parent, loadOptions, Pace.Async(token)).AsTask();

    /// <summary>At <see cref="Pace.Now"/> no step suspends, so the spawn is over by the time it returns.</summary>
    private static T Finished<T>(ValueTask<T> spawn) => spawn.IsFaulted ? throw spawn.AsTask().Exception! : spawn.Result;

    private static async ValueTask<SWEntity?> SpawnNew(string entityId, string? variantId, EntitySpawnOptions options, Pace pace)
    {
        var ent = await SpawnEntity(entityId, variantId, entityData: null, options, pace);
        if (ent is not null)
            EntitySignalHelper.Emit(ent, EntityEvents.OnSpawn);

        return ent;
    }

    private static async ValueTask<SWEntity?> SpawnSaved(EntityData entData, EntitySpawnOptions options, Pace pace) =>
        string.IsNullOrWhiteSpace(entData.Identity.EntityId)
            ? null
            : await SpawnEntity(entData.Identity.EntityId, entData.Identity.VariantId, entData, options, pace);

    private static async ValueTask<SWEntity?> SpawnChild(
        EntityChildData childData, SWEntity? parent, uint parentId, EntitySpawnOptions options, Pace pace)
    {
        childData.ValidateAndThrow();
        options = options.ChangeParent(childData.Parent, parent, parentId).ChangeTransform(childData.Transform);

        // The record's id is the text of the entity's instance id, which the entity's subscriptions name.
        SignalBus.ShareSegment(childData.SvId);
        return childData.EntityData is { } data
            ? await SpawnSaved(data, options, pace)
            : await SpawnFromBag(childData.DataBagPointer, options, pace);
    }

    private static async ValueTask<int> SpawnEach(
        IEnumerable<KeyValuePair<uint, EntityChildData>> children, SWEntity parent, EntitySpawnOptions options, Pace pace)
    {
        // Most entities have no children.
        if (children is IReadOnlyCollection<KeyValuePair<uint, EntityChildData>> { Count: 0 })
            return 0;

        // A snapshot, as spawning may change the map.
        using var _ = ListPool<EntityChildData>.Rent(out var records);
        switch (children)
        {
            // The common maps are walked with their own enumerators, which are not boxed.
            case ObservableDictionarySavable<uint, EntityChildData> observed:
                foreach (var (_, record) in observed)
                    records.Add(record);
                break;
            case Dictionary<uint, EntityChildData> plain:
                foreach (var (_, record) in plain)
                    records.Add(record);
                break;
            default:
                foreach (var (_, record) in children)
                    records.Add(record);
                break;
        }

        foreach (var record in records)
        {
            // A kill during a move between stages leaves the entity in both. That must not cost it its siblings.
            if (record.EntityData is { } data && SimWorldMan.EntityRegistry.GetEntity(data.InstanceId) is { } live)
                SimWorldMan.Logger.Error(parent, $"The child {live.InstanceIdAsString} of {parent} is in the world already.");
            else
                await SpawnChild(record, parent, parentId: 0, options, pace);
        }

        return records.Count;
    }

    private static async ValueTask<SWEntity?> SpawnEntity(
        string entityId, string? variantId, EntityData? entityData, EntitySpawnOptions options, Pace pace)
    {
        var provider = SimWorldMan.EntityProvider
            ?? throw new NullReferenceException("The world has no entity provider: call SimWorldMan.SetInstance first.");
        var ent = pace.IsAsync
            ? await provider.LoadEntityAsync(entityId, variantId, pace.Token)
            : provider.LoadEntity(entityId, variantId);
        if (!ent.IsLive())
            return null;

        try
        {
            if (entityData is not null)
            {
                ent.SetEntityData(entityData);
                ent.IsRestored = _restoring > 0;
            }

            InitEntity(ent, options);
        }
        finally
        {
            // A copy that the world did not take would stand in the scene as a ghost.
            if (!ent.HasJoinedWorld)
                ent.SelfDestruct();
        }

        return ent.IsLive() ? ent : null;
    }

    private static void InitEntity(SWEntity ent, EntitySpawnOptions options)
    {
        if (!string.IsNullOrEmpty(options.specifyTimeZone))
            ent.SetTimeZone(options.specifyTimeZone);

        if (!string.IsNullOrEmpty(options.specifyStage))
            ent.SetPresetStage(options.specifyStage);

        if (!string.IsNullOrEmpty(options.specifyLogicRegion))
            ent.SetLogicRegion(options.specifyLogicRegion);

        ent.TryInitialize(options);
    }

    /// <summary>Whether the steps of a spawn may take frames.</summary>
    private readonly record struct Pace(bool IsAsync, CancellationToken Token)
    {
        public static Pace Now => default;

        public static Pace Async(CancellationToken token) => new(IsAsync: true, token);
    }
}
