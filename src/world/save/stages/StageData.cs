using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The root record of a stage's save file.</summary>
public sealed class StageData : SerializeRoot<StageData>
{
    private readonly SavableDictionaryMember<uint, EntityChildData> _presetEntities;
    private readonly SavableDictionaryMember<uint, EntityChildData> _commonEntities;

    [Slot(0)]
    private readonly ListMember<uint> _deletedPresetEntities;

    public StageData()
    {
        _presetEntities = new(this, nameof(PresetEntities), saveSeparately: true) { Stored = [] };
        _commonEntities = new(this, nameof(CommonEntities), saveSeparately: true) { Stored = [] };
        _deletedPresetEntities = new(this, nameof(DeletedPresetEntities)) { Stored = [] };
    }

    /// <summary>The records of the entities that were placed in the scene, by instance id.</summary>
    public ObservableDictionarySavable<uint, EntityChildData>? PresetEntities => _presetEntities.Value;

    /// <summary>The records of the entities that were made in play, by instance id.</summary>
    public ObservableDictionarySavable<uint, EntityChildData>? CommonEntities => _commonEntities.Value;

    /// <summary>The scene's entities that have left the stage, and must not come back with the scene.</summary>
    public ObservableList<uint>? DeletedPresetEntities => _deletedPresetEntities.Value;

    public void SetPresetEntities(Dictionary<uint, EntityChildData>? map) => _presetEntities.Set(map);

    public void SetCommonEntities(Dictionary<uint, EntityChildData>? map) => _commonEntities.Set(map);

    public void SetDeletedPresetEntities(List<uint>? list) => _deletedPresetEntities.Set(list);

    public override void AfterDeserialize(Serializer serializer, SerializeContext ctx)
    {
        base.AfterDeserialize(serializer, ctx);
        _deletedPresetEntities.Stored = _deletedPresetEntities.Stored?.Distinct().ToList();
    }
}
