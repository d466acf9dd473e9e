namespace Lumwick.Orvu.SimWorld;

/// <summary>Spawns from one of the entity's spawning entries: a random one, the named one, or the first.</summary>
[UnionMember<IEntityActionConf>(18)]
public class TriggerSpawnerActionConf : IEntityActionConf
{
    [Slot(0)] public bool random;
    [Slot(1)] public string? specifyName;
}

/// <inheritdoc/>
public sealed class TriggerSpawnerActionPU : EntityActionProcessUnitBase<TriggerSpawnerActionConf>
{
    public override void Process(SWEntity entity, TriggerSpawnerActionConf data)
    {
        var spawner = entity.GetController<EntitySpawningController>();
        if (data.random)
            spawner?.TrySpawnRandom();
        else
            spawner?.TrySpawn(data.specifyName);
    }
}
