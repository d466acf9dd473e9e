using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Persistence settings that a sub-app can hang into a save tree. The world gives them no effect.</summary>
public sealed class EntityPersistenceData : SavableRecord<EntityPersistenceData>
{
    [Slot(1)]
    public EntityPersistenceConf.Mode Mode { get; set => Set(ref field, value); }

    /// <summary>The details. They are not watched: a change inside them saves nothing.</summary>
    [Slot(2)]
    public IEntityPersistenceData? Data { get; set => Set(ref field, value); }
}

/// <summary>The details of <see cref="EntityPersistenceData"/>. Sub-apps cannot add kinds.</summary>
public interface IEntityPersistenceData;

/// <summary>A time, and how long after it something is to be reset.</summary>
[UnionMember<IEntityPersistenceData>(0)]
public sealed class EntityPersistenceResetAfterSeconds : SavableRecord<EntityPersistenceResetAfterSeconds>, IEntityPersistenceData
{
    [Slot(0)]
    public DateTime TimeStamp { get; set => Set(ref field, value); }

    /// <summary>In seconds.</summary>
    [Slot(1)]
    public int ResetAfter { get; set => Set(ref field, value); }
}
