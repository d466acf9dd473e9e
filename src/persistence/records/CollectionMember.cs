using System.Collections;

namespace Tidewrack;

/// <summary>A member that holds a plain container, and wraps it in an observable collection on first use.</summary>
public abstract class CollectionMember<TWrapper, TSource>(SavableRecord owner, string name, bool saveSeparately)
    : RecordMember(owner, name), IChangeListener
    where TWrapper : ObservableCollection, ISvPropertyChanged<TWrapper>, ICollectionWrapper<TSource>
    where TSource : class
{
    private readonly SaveRank _rank = RankOf(saveSeparately, SaveRank.Collection);
    private TSource? _source;
    private TWrapper? _wrapper;

    // A container that was read empty is made only when it is first used: most stay empty and are never looked at.
    private bool _readEmpty;

    // While a container that was read holds nothing, its wrapper waits for its first use, and then takes the dirty flag that it
    // would have had by then. Null when no wrapper waits.
    private bool? _waitingDirty;

    /// <summary>The container as an encoder reads and writes it: nothing is reported or saved.</summary>
    public TSource? Stored
    {
        get => _readEmpty ? MakeReadEmpty() : _source;
        set
        {
            (_source, _readEmpty) = (value, false);
            _waitingDirty = null;
            _wrapper?.SetParent(null);
            _wrapper?.SwapSource(null);
            _wrapper = null;
        }
    }

    /// <summary>The container as far as it is made: null for one that was read empty and has not been used since.</summary>
    public TSource? StoredIfMade => _source;

    /// <summary>The collection for the record's property; null while there is no container.</summary>
    public TWrapper? Value => HasSource ? TryInit() : null;

    /// <summary>Gives the wrapper, making and linking it if need be, whether or not there is a container.</summary>
    public TWrapper TryInit()
    {
        if (_wrapper is null)
        {
            _wrapper = Wrap(Stored);
            SvHelper.SetChild(Owner, _wrapper);
            ((IChangeSource)_wrapper).AddListener(this);
            if (_waitingDirty is { } dirty)
            {
                _waitingDirty = null;
                _wrapper.SetDirty(dirty, recursively: false);
            }
        }

        return _wrapper;
    }

    /// <summary>Exchanges the container. What was stored for the old one is replaced by the content of the new one.</summary>
    public void Set(TSource? source)
    {
        var wrapper = TryInit();
        (_source, _readEmpty) = (source, false);
        wrapper.SwapSource(source);
        Owner.ReportChange(Name);
    }

    internal sealed override SaveRank Rank => _rank;

    internal sealed override void SetDirty(bool dirty)
    {
        if (!SaveSeparately)
            return;

        // An empty container has no items to pass the flag on to.
        if (IsWaiting)
            _waitingDirty = HasSource ? dirty : _waitingDirty;
        else
            Value?.SetDirty(dirty, recursively: true);
    }

    internal sealed override void Save(Serializer serializer, SerializeContext ctx)
    {
        // A clean wrapper would write nothing.
        if (SaveSeparately && !(IsWaiting && _waitingDirty == false))
            Value?.TrySave(serializer, ctx);
    }

    internal sealed override void Read(Serializer serializer, SerializeContext ctx)
    {
        if (!SaveSeparately)
            return;

        Stored = ReadSource(serializer, ctx, out var empty);
        _readEmpty = empty;
        if (empty || _source is null or ICollection { Count: 0 })
            _waitingDirty = false;
        else
            TryInit().SetDirty(false, recursively: false);
    }

    private bool IsWaiting =>
        _wrapper is null && _waitingDirty is not null && (_readEmpty || _source is null or ICollection { Count: 0 });

    private bool HasSource => _source is not null || _readEmpty;

    void IChangeListener.OnChanged(object sender, string propertyName) => Owner.OnPropertyChanged((TWrapper)sender, Name);

    private protected abstract TWrapper Wrap(TSource? source);

    /// <summary>Reads the container; one that holds nothing may come back as null with <paramref name="empty"/> set.</summary>
    private protected abstract TSource? ReadSource(Serializer serializer, SerializeContext ctx, out bool empty);

    private protected abstract TSource NewEmpty();

    private TSource MakeReadEmpty()
    {
        (_source, _readEmpty) = (NewEmpty(), false);
        return _source;
    }
}

/// <summary>A list of plain values, stored as a whole.</summary>
public sealed class ListMember<T>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableList<T>, List<T>>(owner, name, saveSeparately)
{
    private protected override ObservableList<T> Wrap(List<T>? source) => new(Name, source, SaveSeparately);

    private protected override List<T>? ReadSource(Serializer serializer, SerializeContext ctx, out bool empty)
    {
        empty = false;
        return serializer.ReadList<T>(ctx, Name, saveSeparately: false);
    }

    private protected override List<T> NewEmpty() => [];
}

/// <summary>A list of records. When it is stored separately, each record has a path of its own.</summary>
public sealed class SavableListMember<T>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableListSavable<T>, List<T>>(owner, name, saveSeparately)
    where T : ISavable?
{
    private protected override ObservableListSavable<T> Wrap(List<T>? source) => new(Name, source, SaveSeparately);

    private protected override List<T>? ReadSource(Serializer serializer, SerializeContext ctx, out bool empty) =>
        serializer.ReadListItems<T>(ctx, Name, out empty);

    private protected override List<T> NewEmpty() => [];
}

/// <summary>An array of plain values, stored as a whole.</summary>
public sealed class ArrayMember<T>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableArray<T>, T[]>(owner, name, saveSeparately)
{
    private protected override ObservableArray<T> Wrap(T[]? source) => new(Name, source, SaveSeparately);

    private protected override T[]? ReadSource(Serializer serializer, SerializeContext ctx, out bool empty)
    {
        empty = false;
        return serializer.ReadArray<T>(ctx, Name, saveSeparately: false);
    }

    private protected override T[] NewEmpty() => [];
}

/// <summary>An array of records. When it is stored separately, each record has a path of its own.</summary>
public sealed class SavableArrayMember<T>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableArraySavable<T>, T[]>(owner, name, saveSeparately)
    where T : ISavable?
{
    private protected override ObservableArraySavable<T> Wrap(T[]? source) => new(Name, source, SaveSeparately);

    private protected override T[]? ReadSource(Serializer serializer, SerializeContext ctx, out bool empty)
    {
        empty = false;
        return serializer.ReadArray<T>(ctx, Name, saveSeparately: true);
    }

    private protected override T[] NewEmpty() => [];
}

/// <summary>A dictionary of plain values, stored as a whole.</summary>
public sealed class DictionaryMember<TKey, TValue>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableDictionary<TKey, TValue>, Dictionary<TKey, TValue>>(owner, name, saveSeparately)
    where TKey : notnull
{
    private protected override ObservableDictionary<TKey, TValue> Wrap(Dictionary<TKey, TValue>? source) =>
        new(Name, source, SaveSeparately);

    private protected override Dictionary<TKey, TValue>? ReadSource(
        Serializer serializer, SerializeContext ctx, out bool empty)
    {
        empty = false;
        return serializer.ReadDict<TKey, TValue>(ctx, Name, saveSeparately: false);
    }

    private protected override Dictionary<TKey, TValue> NewEmpty() => [];
}

/// <summary>A dictionary of records. When it is stored separately, each record has a path of its own.</summary>
public sealed class SavableDictionaryMember<TKey, TValue>(SavableRecord owner, string name, bool saveSeparately = false)
    : CollectionMember<ObservableDictionarySavable<TKey, TValue>, Dictionary<TKey, TValue>>(owner, name, saveSeparately)
    where TKey : notnull
    where TValue : ISavable?
{
    private protected override ObservableDictionarySavable<TKey, TValue> Wrap(Dictionary<TKey, TValue>? source) =>
        new(Name, source, SaveSeparately);

    private protected override Dictionary<TKey, TValue>? ReadSource(
        Serializer serializer, SerializeContext ctx, out bool empty) =>
        serializer.ReadDictItems<TKey, TValue>(ctx, Name, out empty);

    private protected override Dictionary<TKey, TValue> NewEmpty() => [];
}
