using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>What a stage or a parent keeps of an entity: its place, and either its data or a pointer to its data bag.</summary>
public sealed class EntityChildData : SavableRecord<EntityChildData>, ISavePausable
{
    [Slot(1)]
    private readonly RecordMember<EntityTransformData> _transform;

    private readonly RecordMember<EntityData> _entityData;

    public EntityChildData()
    {
        _transform = new(this, nameof(Transform));
        _entityData = new(this, nameof(EntityData), saveSeparately: true);
    }

    [Slot(0)]
    public EntityParentData Parent { get; set => Set(ref field, value); }

    [Slot(2)]
    public DataBagPointerData DataBagPointer { get; set => Set(ref field, value); }

    public EntityTransformData? Transform { get => _transform.Value; set => _transform.Value = value; }

    public EntityData? EntityData { get => _entityData.Value; set => _entityData.Value = value; }

    public bool Paused => _entityData.Stored is { Paused: true };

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
