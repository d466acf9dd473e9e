namespace Lumwick.Orvu.SimWorld;

/// <summary>Makes an entity a spawner, and lists what it can spawn.</summary>
[UnionMember<IEntityConfSection>(4)]
public class EntitySpawningGroupConf : IEntityConfSection, ICreateEntityControllerSimple<EntitySpawningController>
{
    [Slot(0)] public EntitySpawningConf?[]? confs = [];

    public Type ControllerType => typeof(EntitySpawningController);

    public EntitySpawningController Create(SWEntity entity) => new(entity);
}

/// <summary>One thing that a spawner can spawn: which entity, where, and in what pose.</summary>
public class EntitySpawningConf
{
    [Slot(0)] public string? name;
    [Slot(2)] public string? entityId;
    [Slot(3)] public string? variantId;

    /// <summary>When it gives no position, the entity appears at the spawner.</summary>
    [Slot(5)] public IEntitySpawnArea? spawnArea = new SpawnAreaSinglePoint();

    /// <summary>Asked of the spawner.</summary>
    [Slot(6)] public IEntityCondition? condition;

    /// <summary>Run on the spawner, not on what it spawned.</summary>
    [Slot(7)] public IEntityActionConf?[]? actionsOnEntitySpawn = [];

    [Slot(8)] public ValueMode setRotationMode;
    [Slot(9)] public Vector3 rotationEuler;
    [Slot(10)] public Vector3 minRotationEuler;
    [Slot(11)] public Vector3 maxRotationEuler;

    [Slot(12)] public ValueMode setScaleMode;
    [Slot(13)] public Vector3 scale;
    [Slot(14)] public Vector3 minScale;
    [Slot(15)] public Vector3 maxScale;

    /// <summary>How a rotation or a scale is chosen.</summary>
    public enum ValueMode
    {
        /// <summary>No rotation, or a scale of one, whatever the template has.</summary>
        None,
        FixedValue,

        /// <summary>Each axis is drawn on its own.</summary>
        MinMaxRandomize,
    }

    internal EntityTransformData DrawPose(SWEntity spawner) => new(
        spawnArea is not null && spawnArea.TryGetPosition(out var position) ? position : spawner.Transform.position,
        Quaternion.Euler(Draw(setRotationMode, rotationEuler, minRotationEuler, maxRotationEuler) ?? Vector3.Zero),
        Draw(setScaleMode, scale, minScale, maxScale) ?? Vector3.One);

    private static Vector3? Draw(ValueMode mode, Vector3 value, Vector3 min, Vector3 max) => mode switch
    {
        ValueMode.FixedValue => value,
        ValueMode.MinMaxRandomize => SharedRandom.Range(min, max),
        _ => null,
    };
}
