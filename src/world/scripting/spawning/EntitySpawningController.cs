namespace Lumwick.Orvu.SimWorld;

/// <summary>Spawns from an entity's spawning entries. Each form gives null when nothing was spawned.</summary>
public class EntitySpawningController(SWEntity entity) : EntityControllerBase(entity)
{
    private readonly EntitySpawningGroupConf? _grpConf = entity.GetSection<EntitySpawningGroupConf>();

    private EntitySpawningConf?[] Entries => _grpConf?.confs ?? [];

    /// <summary>Takes the first entry of that name, in any case; without a name, the first of all.</summary>
    public SWEntity? TrySpawn(string? confName, bool disablePersistence = false)
    {
        var entry = string.IsNullOrEmpty(confName)
            ? Entries.FirstOrDefault()
            : Array.Find(Entries, conf => string.Equals(conf?.name, confName, StringComparison.OrdinalIgnoreCase));
        return TrySpawn(entry, disablePersistence);
    }

    public SWEntity? TrySpawnRandom(bool disablePersistence = false) =>
        TrySpawn(Entries.ElementAtOrDefault(SharedRandom.Range(0, Entries.Length)), disablePersistence);

    /// <summary>Spawns, runs the entry's actions, and then publishes "OnSpawnsEntity" with the entry's name.</summary>
    public SWEntity? TrySpawn(EntitySpawningConf? conf, bool disablePersistence = false)
    {
        if (conf is null || conf.condition?.Check(_ent) == false)
            return null;

        if (Spawn(conf, disablePersistence) is not { } spawned)
        {
            SimWorldMan.Logger.Error(_ent, $"entity: {_ent}的EntitySpawningConf设置的实体id:{conf.entityId}不在注册表内");
            return null;
        }

        _ent.RunActionsIfLive(conf.actionsOnEntitySpawn);
        EntitySignalHelper.EmitWithArg(_ent.InstanceId, EntityEvents.OnSpawnsEntity, SimWorldUtil.GetSignalArgument(conf.name));
        return spawned;
    }

    private SWEntity? Spawn(EntitySpawningConf conf, bool disablePersistence)
    {
        // Asked first, as a provider may throw when it is to load an id that it does not know.
        var provider = SimWorldMan.EntityProvider;
        if (conf.entityId is null || (provider is not null && provider.GetInfo(conf.entityId, conf.variantId) is null))
            return null;

        var options = new EntitySpawnOptions { transformData = conf.DrawPose(_ent), disablePersistence = disablePersistence };
        return SimWorldMan.EntitySpawner.SpawnById(conf.entityId, conf.variantId, options);
    }
}
