namespace Tidewrack;

/// <summary>A member that holds a plain container, and wraps it in an observable collection on first use.</summary>
public abstract class CollectionMember<TWrapper, TSource>(SavableRecord owner, string name, bool saveSeparately)
    : RecordMember(owner, name), IChangeListener
    where TWrapper : ObservableCollection, ISvPropertyChanged<TWrapper>, ICollectionWrapper<TSource>
    where TSource : class
{
    private readonly SaveRank _rank = RankOf(saveSeparately, SaveRank.Collection);
    private CollectionValue _value;

    /// <summary>The container as an encoder reads and writes it: nothing is reported or saved.</summary>
    public TSource? Stored
    {
        get => Kind.Stored(ref _value);
        set => Kind.SetStored(ref _value, value);
    }

    /// <summary>The container as far as it is made: null for one that was read empty and has not been used since.</summary>
    public TSource? StoredIfMade => CollectionKind<TWrapper, TSource>.StoredIfMade(_value);

    /// <summary>The collection for the record's property; null while there is no container.</summary>
    public TWrapper? Value => Kind.Value(Site, ref _value);

    internal sealed override SaveRank Rank => _rank;

    private protected abstract CollectionKind<TWrapper, TSource> Kind { get; }

    private MemberSite Site => new(Owner, Name, SaveSeparately, this);

    /// <summary>Gives the wrapper, making and linking it if need be, whether or not there is a container.</summary>
    public TWrapper TryInit() => Kind.TryInit(Site, ref _value);

    /// <summary>Exchanges the container. What was stored for the old one is replaced by the content of the new one.</summary>
    public void Set(TSource? source) => Kind.Set(Site, ref _value, source);

    internal sealed override bool StoresAnythingApart(SavableRecord owner) => SaveSeparately;

    internal sealed override void SetDirty(SavableRecord owner, bool dirty) => Kind.SetDirty(Site, ref _value, dirty);

    internal sealed override void Save(SavableRecord owner, Serializer serializer, SerializeContext ctx) =>
        Kind.Save(Site, ref _value, serializer, ctx);

    internal sealed override void Read(SavableRecord owner, Serializer serializer, SerializeContext ctx) =>
        Kind.Read(Site, ref _value, serializer, ctx);

    void IChangeListener.OnChanged(object sender, string propertyName) =>
        CollectionKind<TWrapper, TSource>.OnChanged(Site, sender);
}

/// <summary>A list of plain values, stored as a whole.</summary>
public sealed class ListMember<T>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableList<T>, List<T>>(owner, name, saveSeparately)
{
    private protected override CollectionKind<ObservableList<T>, List<T>> Kind => ListKind<T>.Instance;
}

/// <summary>A list of records. When it is stored separately, each record has a path of its own.</summary>
public sealed class SavableListMember<T>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableListSavable<T>, List<T>>(owner, name, saveSeparately)
    where T : ISavable?
{
    private protected override CollectionKind<ObservableListSavable<T>, List<T>> Kind => SavableListKind<T>.Instance;
}

/// <summary>An array of plain values, stored as a whole.</summary>
public sealed class ArrayMember<T>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableArray<T>, T[]>(owner, name, saveSeparately)
{
    private protected override CollectionKind<ObservableArray<T>, T[]> Kind => ArrayKind<T>.Instance;
}

/// <summary>An array of records. When it is stored separately, each record has a path of its own.</summary>
public sealed class SavableArrayMember<T>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableArraySavable<T>, T[]>(owner, name, saveSeparately)
    where T : ISavable?
{
    private protected override CollectionKind<ObservableArraySavable<T>, T[]> Kind => SavableArrayKind<T>.Instance;
}

/// <summary>A dictionary of plain values, stored as a whole.</summary>
public sealed class DictionaryMember<TKey, TValue>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableDictionary<TKey, TValue>, Dictionary<TKey, TValue>>(owner, name, saveSeparately)
    where TKey : notnull
{
    private protected override CollectionKind<ObservableDictionary<TKey, TValue>, Dictionary<TKey, TValue>> Kind =>
        DictionaryKind<TKey, TValue>.Instance;
}

/// <summary>A dictionary of records. When it is stored separately, each record has a path of its own.</summary>
public sealed class SavableDictionaryMember<TKey, TValue>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableDictionarySavable<TKey, TValue>, Dictionary<TKey, TValue>>(owner, name, saveSeparately)
    where TKey : notnull
    where TValue : ISavable?
{
    private protected override CollectionKind<ObservableDictionarySavable<TKey, TValue>, Dictionary<TKey, TValue>> Kind =>
        SavableDictionaryKind<TKey, TValue>.Instance;
}
