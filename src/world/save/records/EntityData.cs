using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The saved state of one entity, with the records of its children.</summary>
public sealed class EntityData : SavableRecord<EntityData>, ISavePausable
{
    /// <summary>The entity's present parent. Not saved.</summary>
    public EntityParentRefInfo parentInfo;

    /// <summary>The entity's present stage. Not saved.</summary>
    public EntityStageRefInfo stageInfo;

    /// <summary>The entity's present logic region. Not saved.</summary>
    public string? logicRegionName;

    private PropertyRecord _propertyData;
    private readonly SavableDictionaryMember<uint, EntityChildData> _children;
    private readonly SavableListMember<IEntityDataSection> _sections;
    private List<IEntityDataSectionNonSave>? _nonSaveSections;
    private ISavePausable? _pauseSource;

    public EntityData()
    {
        _children = new(this, nameof(Children), saveSeparately: true);
        _sections = new(this, nameof(Sections), saveSeparately: true);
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
        get => _propertyData.Member(this, nameof(PropertyData)).Value;
        set => _propertyData.Member(this, nameof(PropertyData)).Value = value;
    }

    /// <summary>The property values as they were read or set, without linking them as <see cref="PropertyData"/> does.</summary>
    internal EntityPropertyData? StoredPropertyData => _propertyData.Stored;

    [Slot(5)]
    private EntityPropertyData? SavedPropertyData { get => _propertyData.Stored; set => _propertyData.Stored = value; }

    /// <summary>The records of the entity's children, by instance id.</summary>
    public ObservableDictionarySavable<uint, EntityChildData>? Children => _children.Value;

    public ObservableListSavable<IEntityDataSection>? Sections => _sections.Value;

    // What the collections hold, read without making their change-tracking wrappers.
    internal int StoredChildCount => _children.StoredIfMade?.Count ?? 0;

    internal Dictionary<uint, EntityChildData>? StoredChildren => _children.StoredIfMade;

    internal int StoredSectionCount => _sections.StoredIfMade?.Count ?? 0;

    /// <summary>True until a live entity has taken the record, and from then on what its pause source says.</summary>
    public bool Paused => _pauseSource?.Paused ?? true;

    public void SetPauseStateGetter(ISavePausable? pausable) => _pauseSource = pausable;

    /// <summary>Clears what is not saved.</summary>
    public void Reset()
    {
        parentInfo = default;
        stageInfo = default;
        logicRegionName = null;
        _nonSaveSections = null;
        _pauseSource = null;
    }

    public void SetChildren(Dictionary<uint, EntityChildData>? val) => _children.Set(val);

    public void TryInitChildren() => _children.TryInit();

    public void SetSections(List<IEntityDataSection>? val) => _sections.Set(val);

    public void TryInitSections() => _sections.TryInit();

    public T? GetSection<T>()
        where T : class, IEntityDataSection => (T?)_sections.StoredIfMade?.Find(static section => section is T);

    public T GetOrCreateSection<T>()
        where T : class, IEntityDataSection, new()
    {
        if (GetSection<T>() is { } existing)
            return existing;

        var section = new T();
        _sections.Stored ??= [];
        Sections!.Add(section);
        return section;
    }

    /// <summary>Removes the last section of that type, and what is stored for it.</summary>
    public bool RemoveSection<T>()
        where T : IEntityDataSection
    {
        if (_sections.StoredIfMade?.FindLastIndex(static section => section is T) is not (>= 0 and var index))
            return false;

        Sections!.RemoveAt(index);
        return true;
    }

    public T? GetNonSaveSection<T>()
        where T : class, IEntityDataSectionNonSave => (T?)_nonSaveSections?.Find(static section => section is T);

    public T GetOrCreateNonSaveSection<T>()
        where T : class, IEntityDataSectionNonSave, new()
    {
        if (GetNonSaveSection<T>() is not { } section)
            (_nonSaveSections ??= []).Add(section = new());

        return section;
    }

    public bool RemoveNonSaveSection<T>()
        where T : IEntityDataSectionNonSave =>
        _nonSaveSections?.FindLast(static section => section is T) is { } last && _nonSaveSections.Remove(last);

    /// <summary>
    /// The property values, whose member is made when they are first asked for: a restored entity only reads them. The values
    /// are stored inside this record and store nothing apart, so until then the member would have nothing to read, save or mark,
    /// and made late it still comes last, where the record's only inline member stands.
    /// </summary>
    private struct PropertyRecord
    {
        // The values as read or set, or once asked for, the member that holds them.
        private object? _state;

        /// <summary>The values as the encoder reads and writes them: nothing is linked, reported or saved.</summary>
        public EntityPropertyData? Stored
        {
            // Read once: a save on a worker thread can read while the frame thread puts the member in place.
            readonly get
            {
                var state = _state;
                return state is RecordMember<EntityPropertyData> member ? member.Stored : (EntityPropertyData?)state;
            }

            set
            {
                if (_state is RecordMember<EntityPropertyData> member)
                    member.Stored = value;
                else
                    _state = value;
            }
        }

        public RecordMember<EntityPropertyData> Member(SavableRecord owner, string name)
        {
            var state = _state;
            if (state is RecordMember<EntityPropertyData> member)
                return member;

            member = new(owner, name) { Stored = (EntityPropertyData?)state };
            _state = member;
            return member;
        }
    }
}
