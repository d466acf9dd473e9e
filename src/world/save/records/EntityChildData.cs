using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>What a stage or a parent keeps of an entity: its place, and either its data or a pointer to its data bag.</summary>
public sealed class EntityChildData : SavableRecord<EntityChildData>, ISavePausable
{
    private static readonly RecordField<EntityChildData, EntityTransformData> TransformField =
        new(nameof(Transform), static record => ref record._transform);

    private static readonly RecordField<EntityChildData, EntityData> EntityDataField =
        new(nameof(EntityData), static record => ref record._entityData, saveSeparately: true);

    private static readonly RecordFields<EntityChildData> Fields = new(TransformField, EntityDataField);

    [Slot(1)]
    private EntityTransformData? _transform;

    private EntityData? _entityData;

    public EntityChildData()
        : base(Fields)
    {
    }

    [Slot(0)]
    public EntityParentData Parent { get; set => Set(ref field, value); }

    [Slot(2)]
    public DataBagPointerData DataBagPointer { get; set => Set(ref field, value); }

    public EntityTransformData? Transform { get => TransformField.Get(this); set => TransformField.Set(this, value); }

    public EntityData? EntityData { get => EntityDataField.Get(this); set => EntityDataField.Set(this, value); }

    public bool Paused => _entityData is { Paused: true };

    /// <summary>Fails unless exactly one of the data and the pointer is set.</summary>
    public void ValidateAndThrow()
    {
        var hasData = EntityData is not null;
        var hasPointer = !string.IsNullOrEmpty(DataBagPointer.DataBagId);
        if (hasData == hasPointer)
        {
            throw new InvalidOperationException(hasData ? "DataBagPointer和EntityData不能同时被赋值"
                : "EntityData或DataBagPointer二者必须其一被赋值");
        }
    }
}
