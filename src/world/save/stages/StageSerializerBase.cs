/*
 * Adds, finds and removes entity records in two maps, which a subclass supplies through Records.
 * The entity's kind picks the map, and its instance id is the key. Removing a preset entity also
 * leaves a deletion mark, which adding it again lifts.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Turns entities into the records of a stage. A subclass says where the records are kept.</summary>
public abstract class StageSerializerBase : IStageSerializer
{
    public IEnumerable<uint> CommonInstances => Records(StageEntityKind.Common).Keys;

    public IEnumerable<uint> PresetInstances => Records(StageEntityKind.Preset).Keys;

    public EntityChildData? GetEntityData(uint instanceId, StageEntityKind kind) =>
        Records(kind).TryGetValue(instanceId, out var record) ? record : null;

    public virtual EntityChildData? GetEntityData(SWEntity? entity) =>
        entity.IsAlive() ? GetEntityData(entity.InstanceId, entity.GetStageEntityKind()) : null;

    public void AddEntity(SWEntity? entity)
    {
        if (!entity.IsAlive())
            throw new NullReferenceException("ent");

        var data = entity.EntityData ?? throw new NullReferenceException("ent.EntityData");
        var (id, kind) = (entity.InstanceId, entity.GetStageEntityKind());
        var existing = GetEntityData(id, kind);
        // An entity whose data is already recorded leaves here, before records or marks are
        // touched.
        if (existing?.EntityData == data)
            return;

        // A preset record may be replaced, but a common one under a taken id would overwrite
        // another record.
        if (kind == StageEntityKind.Common && existing is not null)
            throw new ArgumentException($"相同的instanceId：{id}");

        // An entity of the scene has a whole record whenever it is not marked as deleted, wherever a kill falls.
        AddRecord(id, RecordOf(entity), kind);
        if (kind == StageEntityKind.Preset)
            RemoveDeletedRecord(id);
    }

    public virtual void RemoveEntity(SWEntity? entity)
    {
        if (!entity.IsAlive())
            return;

        var kind = entity.GetStageEntityKind();
        // Marked before its record goes, so that a kill in between never leaves an unmarked entity
        // without a record.
        if (kind == StageEntityKind.Preset)
            AddDeletedRecord(entity.InstanceId);

        RemoveRecord(entity.InstanceId, kind);
    }

    /// <summary>
    /// Overwrites without the checks of AddEntity, and leaves deletion marks alone.
    /// </summary>
    public void AddRecord(uint instanceId, EntityChildData record, StageEntityKind kind) => Records(kind)[instanceId] = record;

    public void RemoveRecord(uint instanceId, StageEntityKind kind) => Records(kind).Remove(instanceId);

    public abstract void AddDeletedRecord(uint instanceId);

    public abstract void RemoveDeletedRecord(uint instanceId);

    public abstract bool IsEntityDeleted(uint instanceId);

    public virtual void Dispose()
    {
    }

    /// <summary>
    /// Must give the live map, not a copy, since records are added and removed through it.
    /// </summary>
    protected abstract IDictionary<uint, EntityChildData> Records(StageEntityKind kind);

    private static EntityChildData RecordOf(SWEntity entity)
    {
        // Outside DataBag mode the record holds the entity's own data object; in it, only a
        // pointer with the bag's present hash code.
        if (entity.Conf?.persistenceConf is not { mode: EntityPersistenceConf.Mode.DataBag, dataBagConf: var conf })
            return new() { EntityData = entity.EntityData };

        var bag = entity.GetDataBagRef()?.Value ?? throw new InvalidOperationException($"无法找到名为{conf.dataBagId}的 DataBag");
        return new() { DataBagPointer = new(conf.dataBagId, conf.ensureUniqueness, bag.HashCode) };
    }
}
