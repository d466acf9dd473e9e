namespace Tidewrack;

/// <summary>
/// A member that holds a plain container, kept with its observable wrapper in a <see cref="CollectionValue"/> field of its
/// record, and wrapped on first use.
/// </summary>
public abstract class CollectionField<TRecord, TWrapper, TSource> : FieldMember<TRecord>
    where TRecord : SavableRecord
    where TWrapper : ObservableCollection, ISvPropertyChanged<TWrapper>, ICollectionWrapper<TSource>
    where TSource : class
{
    private readonly FieldRef<TRecord, CollectionValue> _field;
    private readonly CollectionKind<TWrapper, TSource> _kind;

    private protected CollectionField(
        string name, FieldRef<TRecord, CollectionValue> field, bool saveSeparately, CollectionKind<TWrapper, TSource> kind)
        : base(name, RankOf(saveSeparately, SaveRank.Collection)) => (_field, _kind) = (field, kind);

    /// <summary>The container as an encoder reads and writes it: nothing is reported or saved.</summary>
    public TSource? GetStored(TRecord owner) => _kind.Stored(ref _field(owner));

    /// <summary>Replaces the container as an encoder does: nothing is reported or saved.</summary>
    public void SetStored(TRecord owner, TSource? source) => _kind.SetStored(ref _field(owner), source);

    /// <summary>The container as far as it is made: null for one that was read empty and has not been used since.</summary>
    public TSource? StoredIfMade(TRecord owner) => CollectionKind<TWrapper, TSource>.StoredIfMade(_field(owner));

    /// <summary>The collection for the record's property; null while there is no container.</summary>
    public TWrapper? Value(TRecord owner) => _kind.Value(Site(owner), ref _field(owner));

    /// <summary>Gives the wrapper, making and linking it if need be, whether or not there is a container.</summary>
    public TWrapper TryInit(TRecord owner) => _kind.TryInit(Site(owner), ref _field(owner));

    /// <summary>Exchanges the container. What was stored for the old one is replaced by the content of the new one.</summary>
    public void Set(TRecord owner, TSource? source) => _kind.Set(Site(owner), ref _field(owner), source);

    internal sealed override bool StoresAnythingApart(SavableRecord owner) => SaveSeparately;

    internal sealed override void SetDirty(SavableRecord owner, bool dirty) =>
        _kind.SetDirty(Site(owner), ref _field((TRecord)owner), dirty);

    internal sealed override void Save(SavableRecord owner, Serializer serializer, SerializeContext ctx) =>
        _kind.Save(Site(owner), ref _field((TRecord)owner), serializer, ctx);

    internal sealed override void Read(SavableRecord owner, Serializer serializer, SerializeContext ctx) =>
        _kind.Read(Site(owner), ref _field((TRecord)owner), serializer, ctx);

    internal sealed override bool TryHear(SavableRecord owner, object sender, string propertyName)
    {
        if (!ReferenceEquals(_field((TRecord)owner).Wrapper, sender))
            return false;

        CollectionKind<TWrapper, TSource>.OnChanged(Site(owner), sender);
        return true;
    }

    private MemberSite Site(SavableRecord owner) => SiteOf(owner, Name, SaveSeparately);
}

/// <summary>A list of plain values, stored as a whole.</summary>
public sealed class ListField<TRecord, T>(string name, FieldRef<TRecord, CollectionValue> field, bool saveSeparately = false)
    : CollectionField<TRecord, ObservableList<T>, List<T>>(name, field, saveSeparately, ListKind<T>.Instance)
    where TRecord : SavableRecord;

/// <summary>A list of records. When it is stored separately, each record has a path of its own.</summary>
public sealed class SavableListField<TRecord, T>(
    string name, FieldRef<TRecord, CollectionValue> field, bool saveSeparately = false)
    : CollectionField<TRecord, ObservableListSavable<T>, List<T>>(name, field, saveSeparately, SavableListKind<T>.Instance)
    where TRecord : SavableRecord
    where T : ISavable?;

/// <summary>An array of plain values, stored as a whole.</summary>
public sealed class ArrayField<TRecord, T>(string name, FieldRef<TRecord, CollectionValue> field, bool saveSeparately = false)
    : CollectionField<TRecord, ObservableArray<T>, T[]>(name, field, saveSeparately, ArrayKind<T>.Instance)
    where TRecord : SavableRecord;

/// <summary>An array of records. When it is stored separately, each record has a path of its own.</summary>
public sealed class SavableArrayField<TRecord, T>(
    string name, FieldRef<TRecord, CollectionValue> field, bool saveSeparately = false)
    : CollectionField<TRecord, ObservableArraySavable<T>, T[]>(name, field, saveSeparately, SavableArrayKind<T>.Instance)
    where TRecord : SavableRecord
    where T : ISavable?;

/// <summary>A dictionary of plain values, stored as a whole.</summary>
public sealed class DictionaryField<TRecord, TKey, TValue>(
    string name, FieldRef<TRecord, CollectionValue> field, bool saveSeparately = false)
    : CollectionField<TRecord, ObservableDictionary<TKey, TValue>, Dictionary<TKey, TValue>>(
        name, field, saveSeparately, DictionaryKind<TKey, TValue>.Instance)
    where TRecord : SavableRecord
    where TKey : notnull;

/// <summary>A dictionary of records. When it is stored separately, each record has a path of its own.</summary>
public sealed class SavableDictionaryField<TRecord, TKey, TValue>(
    string name, FieldRef<TRecord, CollectionValue> field, bool saveSeparately = false)
    : CollectionField<TRecord, ObservableDictionarySavable<TKey, TValue>, Dictionary<TKey, TValue>>(
        name, field, saveSeparately, SavableDictionaryKind<TKey, TValue>.Instance)
    where TRecord : SavableRecord
    where TKey : notnull
    where TValue : ISavable?;
