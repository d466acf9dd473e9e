using System.Runtime.CompilerServices;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The saved state of one entity, with the records of its children.</summary>
public sealed class EntityData : SavableRecord<EntityData>, ISavePausable
{
    private static readonly SavableDictionaryField<EntityData, uint, EntityChildData> ChildrenField =
        new(nameof(Children), static record => ref record._children, saveSeparately: true);

    private static readonly SavableListField<EntityData, IEntityDataSection> SectionsField =
        new(nameof(Sections), static record => ref record._sections, saveSeparately: true);

    private static readonly RecordField<EntityData, EntityPropertyData> PropertyDataField =
        new(nameof(PropertyData), static record => ref record._propertyData);

    private static readonly RecordFields<EntityData> Fields = new(ChildrenField, SectionsField, PropertyDataField);

    // The sections that are not saved, of the few records that have any, so that none of the others is larger for them.
    private static readonly ConditionalWeakTable<EntityData, List<IEntityDataSectionNonSave>> NonSaveSections = [];

    /// <summary>The entity's present parent. Not saved.</summary>
    public EntityParentRefInfo parentInfo;

    /// <summary>The entity's present stage. Not saved.</summary>
    public EntityStageRefInfo stageInfo;

    /// <summary>The entity's present logic region. Not saved.</summary>
    public string? logicRegionName;

    [Slot(5)]
    private EntityPropertyData? _propertyData;

    private CollectionValue _children;
    private CollectionValue _sections;
    private ISavePausable? _pauseSource;

    // A stop ends every record.
    static EntityData() => Engine.Stopped += NonSaveSections.Clear;

    public EntityData()
        : base(Fields)
    {
    }

    public EntityData(uint instanceId, string? entityId, string? variantId)
        : this() => (InstanceId, Identity) = (instanceId, new(entityId, variantId));

    [Slot(0)]
    public EntityIdentityData Identity { get; set => Set(ref field, value); }

    [Slot(1)]
    public string? CurrentState { get; set => Set(ref field, value); }

    /// <summary>A text for the caller's own use; the world saves it and reads nothing into it.</summary>
    [Slot(6)]
    public string? DataBagPointer { get; set => Set(ref field, value); }

    [Slot(7)]
    public uint InstanceId { get; set => Set(ref field, value); }

    public EntityPropertyData? PropertyData
    {
        get => PropertyDataField.Get(this);
        set => PropertyDataField.Set(this, value);
    }

    /// <summary>The property values as they were read or set, without linking them as <see cref="PropertyData"/> does.</summary>
    internal EntityPropertyData? StoredPropertyData => _propertyData;

    /// <summary>The records of the entity's children, by instance id.</summary>
    public ObservableDictionarySavable<uint, EntityChildData>? Children => ChildrenField.Value(this);

    public ObservableListSavable<IEntityDataSection>? Sections => SectionsField.Value(this);

    // What the collections hold, read without making their change-tracking wrappers.
    internal int StoredChildCount => StoredChildren?.Count ?? 0;

    internal Dictionary<uint, EntityChildData>? StoredChildren => ChildrenField.StoredIfMade(this);

    internal int StoredSectionCount => StoredSections?.Count ?? 0;

    private List<IEntityDataSection>? StoredSections => SectionsField.StoredIfMade(this);

    private List<IEntityDataSectionNonSave>? StoredNonSaveSections =>
        NonSaveSections.TryGetValue(this, out var sections) ? sections : null;

    /// <summary>True until a live entity has taken the record, and from then on what its pause source says.</summary>
    public bool Paused => _pauseSource?.Paused ?? true;

    public void SetPauseStateGetter(ISavePausable? pausable) => _pauseSource = pausable;

    /// <summary>Clears what is not saved.</summary>
    public void Reset()
    {
        parentInfo = default;
        stageInfo = default;
        logicRegionName = null;
        NonSaveSections.Remove(this);
        _pauseSource = null;
    }

    public void SetChildren(Dictionary<uint, EntityChildData>? val) => ChildrenField.Set(this, val);

    public void TryInitChildren() => ChildrenField.TryInit(this);

    public void SetSections(List<IEntityDataSection>? val) => SectionsField.Set(this, val);

    public void TryInitSections() => SectionsField.TryInit(this);

    public T? GetSection<T>()
        where T : class, IEntityDataSection => (T?)StoredSections?.Find(static section => section is T);

    public T GetOrCreateSection<T>()
        where T : class, IEntityDataSection, new()
    {
        if (GetSection<T>() is { } existing)
            return existing;

        var section = new T();
        if (SectionsField.GetStored(this) is null)
            SectionsField.SetStored(this, []);

        Sections!.Add(section);
        return section;
    }

    /// <summary>Removes the last section of that type, and what is stored for it.</summary>
    public bool RemoveSection<T>()
        where T : IEntityDataSection
    {
        if (StoredSections?.FindLastIndex(static section => section is T) is not (>= 0 and var index))
            return false;

        Sections!.RemoveAt(index);
        return true;
    }

    public T? GetNonSaveSection<T>()
        where T : class, IEntityDataSectionNonSave => (T?)StoredNonSaveSections?.Find(static section => section is T);

    public T GetOrCreateNonSaveSection<T>()
        where T : class, IEntityDataSectionNonSave, new()
    {
        if (GetNonSaveSection<T>() is not { } section)
            NonSaveSections.GetOrCreateValue(this).Add(section = new());

        return section;
    }

    public bool RemoveNonSaveSection<T>()
        where T : IEntityDataSectionNonSave =>
        StoredNonSaveSections is { } sections && sections.FindLast(static section => section is T) is { } last
        && sections.Remove(last);
}
