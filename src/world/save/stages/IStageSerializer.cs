namespace Lumwick.Orvu.SimWorld;

/// <summary>Where an entity of a stage came from.</summary>
public enum StageEntityKind
{
    /// <summary>Made in play.</summary>
    Common = 0,

    /// <summary>Placed in the stage's scene.</summary>
    Preset = 1,
}

/// <summary>Keeps the records of the entities that stand directly in a stage.</summary>
public interface IStageSerializer : IDisposable
{
    IEnumerable<uint> CommonInstances { get; }

    IEnumerable<uint> PresetInstances { get; }

    EntityChildData? GetEntityData(uint instanceId, StageEntityKind kind);

    EntityChildData? GetEntityData(SWEntity? entity);

    void AddEntity(SWEntity? entity);

    /// <summary>Drops the entity's record. An entity of the scene is also marked as deleted.</summary>
    void RemoveEntity(SWEntity? entity);

    bool IsEntityDeleted(uint instanceId);
}
