using System.Collections;

namespace Tidewrack;

/// <summary>
/// The steps of a collection member of one kind, whether a member object or a record's field keeps its
/// <see cref="CollectionValue"/>. A kind knows how to wrap, read and make its container.
/// </summary>
internal abstract class CollectionKind<TWrapper, TSource>
    where TWrapper : ObservableCollection, ISvPropertyChanged<TWrapper>, ICollectionWrapper<TSource>
    where TSource : class
{
    /// <summary>The container as an encoder reads and writes it: nothing is reported or saved.</summary>
    public TSource? Stored(ref CollectionValue value) => value.ReadEmpty ? MakeReadEmpty(ref value) : (TSource?)value.Source;

    public void SetStored(ref CollectionValue value, TSource? source)
    {
        if (value.Wrapper is not TWrapper wrapper)
        {
            value.SetSource(source);
            value.WaitingDirty = null;
            return;
        }

        // Let go while still in place, so that what the wrapper reports meanwhile still reaches the record, which keeps the
        // new container apart from the wrapper as it gives up its own.
        value.SetSourceApart(source);
        wrapper.SetParent(null);
        wrapper.SwapSource(null);
        value.SetWrapper(null);
    }

    /// <summary>The container as far as it is made: null for one that was read empty and has not been used since.</summary>
    public static TSource? StoredIfMade(in CollectionValue value) => (TSource?)value.Source;

    /// <summary>The collection for the record's property; null while there is no container.</summary>
    public TWrapper? Value(in MemberSite site, ref CollectionValue value) => value.HasSource ? TryInit(site, ref value) : null;

    /// <summary>Gives the wrapper, making and linking it if need be, whether or not there is a container.</summary>
    public TWrapper TryInit(in MemberSite site, ref CollectionValue value)
    {
        if (value.Wrapper is { } made)
            return (TWrapper)made;

        var waitingDirty = value.WaitingDirty;
        var wrapper = Wrap(site.Name, value.ReadEmpty ? NewEmpty() : (TSource?)value.Source, site.SaveSeparately);
        value.Wrap(wrapper);
        SvHelper.SetChild(site.Owner, wrapper);
        ((IChangeSource)wrapper).AddListener(site.Listener);
        if (waitingDirty is { } dirty)
            wrapper.SetDirty(dirty, recursively: false);

        return wrapper;
    }

    /// <summary>Exchanges the container. What was stored for the old one is replaced by the content of the new one.</summary>
    public void Set(in MemberSite site, ref CollectionValue value, TSource? source)
    {
        var wrapper = TryInit(site, ref value);

        // The record keeps the new container while the wrapper reports the exchange; then the wrapper alone may hold it.
        value.SetSource(source);
        wrapper.SwapSource(source);
        value.Compact();
        site.Owner.ReportChange(site.Name);
    }

    public void SetDirty(in MemberSite site, ref CollectionValue value, bool dirty)
    {
        if (!site.SaveSeparately)
            return;

        // An empty container has no items to pass the flag on to.
        if (IsWaiting(value))
            value.WaitingDirty = value.HasSource ? dirty : value.WaitingDirty;
        else
            Value(site, ref value)?.SetDirty(dirty, recursively: true);
    }

    public void Save(in MemberSite site, ref CollectionValue value, Serializer serializer, SerializeContext ctx)
    {
        // A clean wrapper would write nothing.
        if (site.SaveSeparately && !(IsWaiting(value) && value.WaitingDirty == false))
            Value(site, ref value)?.TrySave(serializer, ctx);
    }

    public void Read(in MemberSite site, ref CollectionValue value, Serializer serializer, SerializeContext ctx)
    {
        if (!site.SaveSeparately)
            return;

        SetStored(ref value, ReadSource(serializer, ctx, site.Name, out var empty));
        if (empty)
            value.SetReadEmpty();

        if (empty || value.Source is null or ICollection { Count: 0 })
            value.WaitingDirty = false;
        else
            TryInit(site, ref value).SetDirty(false, recursively: false);
    }

    public static void OnChanged(in MemberSite site, object sender) => site.Owner.OnPropertyChanged((TWrapper)sender, site.Name);

    private protected abstract TWrapper Wrap(string name, TSource? source, bool saveSeparately);

    /// <summary>Reads the container; one that holds nothing may come back as null with <paramref name="empty"/> set.</summary>
    private protected abstract TSource? ReadSource(Serializer serializer, SerializeContext ctx, string name, out bool empty);

    private protected abstract TSource NewEmpty();

    private static bool IsWaiting(in CollectionValue value) =>
        value.WaitingDirty is not null && (value.ReadEmpty || value.Source is null or ICollection { Count: 0 });

    private TSource MakeReadEmpty(ref CollectionValue value)
    {
        var made = NewEmpty();
        value.SetSource(made);
        return made;
    }
}

/// <summary>A list of plain values, stored as a whole.</summary>
internal sealed class ListKind<T> : CollectionKind<ObservableList<T>, List<T>>
{
    public static readonly ListKind<T> Instance = new();

    private protected override ObservableList<T> Wrap(string name, List<T>? source, bool saveSeparately) =>
        new(name, source, saveSeparately);

    private protected override List<T>? ReadSource(Serializer serializer, SerializeContext ctx, string name, out bool empty)
    {
        empty = false;
        return serializer.ReadList<T>(ctx, name, saveSeparately: false);
    }

    private protected override List<T> NewEmpty() => [];
}

/// <summary>A list of records. When it is stored separately, each record has a path of its own.</summary>
internal sealed class SavableListKind<T> : CollectionKind<ObservableListSavable<T>, List<T>>
    where T : ISavable?
{
    public static readonly SavableListKind<T> Instance = new();

    private protected override ObservableListSavable<T> Wrap(string name, List<T>? source, bool saveSeparately) =>
        new(name, source, saveSeparately);

    private protected override List<T>? ReadSource(Serializer serializer, SerializeContext ctx, string name, out bool empty) =>
        serializer.ReadListItems<T>(ctx, name, out empty);

    private protected override List<T> NewEmpty() => [];
}

/// <summary>An array of plain values, stored as a whole.</summary>
internal sealed class ArrayKind<T> : CollectionKind<ObservableArray<T>, T[]>
{
    public static readonly ArrayKind<T> Instance = new();

    private protected override ObservableArray<T> Wrap(string name, T[]? source, bool saveSeparately) =>
        new(name, source, saveSeparately);

    private protected override T[]? ReadSource(Serializer serializer, SerializeContext ctx, string name, out bool empty)
    {
        empty = false;
        return serializer.ReadArray<T>(ctx, name, saveSeparately: false);
    }

    private protected override T[] NewEmpty() => [];
}

/// <summary>An array of records. When it is stored separately, each record has a path of its own.</summary>
internal sealed class SavableArrayKind<T> : CollectionKind<ObservableArraySavable<T>, T[]>
    where T : ISavable?
{
    public static readonly SavableArrayKind<T> Instance = new();

    private protected override ObservableArraySavable<T> Wrap(string name, T[]? source, bool saveSeparately) =>
        new(name, source, saveSeparately);

    private protected override T[]? ReadSource(Serializer serializer, SerializeContext ctx, string name, out bool empty)
    {
        empty = false;
        return serializer.ReadArray<T>(ctx, name, saveSeparately: true);
    }

    private protected override T[] NewEmpty() => [];
}

/// <summary>A dictionary of plain values, stored as a whole.</summary>
internal sealed class DictionaryKind<TKey, TValue> : CollectionKind<ObservableDictionary<TKey, TValue>, Dictionary<TKey, TValue>>
    where TKey : notnull
{
    public static readonly DictionaryKind<TKey, TValue> Instance = new();

    private protected override ObservableDictionary<TKey, TValue> Wrap(
        string name, Dictionary<TKey, TValue>? source, bool saveSeparately) => new(name, source, saveSeparately);

    private protected override Dictionary<TKey, TValue>? ReadSource(
        Serializer serializer, SerializeContext ctx, string name, out bool empty)
    {
        empty = false;
        return serializer.ReadDict<TKey, TValue>(ctx, name, saveSeparately: false);
    }

    private protected override Dictionary<TKey, TValue> NewEmpty() => [];
}

/// <summary>A dictionary of records. When it is stored separately, each record has a path of its own.</summary>
internal sealed class SavableDictionaryKind<TKey, TValue>
    : CollectionKind<ObservableDictionarySavable<TKey, TValue>, Dictionary<TKey, TValue>>
    where TKey : notnull
    where TValue : ISavable?
{
    public static readonly SavableDictionaryKind<TKey, TValue> Instance = new();

    private protected override ObservableDictionarySavable<TKey, TValue> Wrap(
        string name, Dictionary<TKey, TValue>? source, bool saveSeparately) => new(name, source, saveSeparately);

    private protected override Dictionary<TKey, TValue>? ReadSource(
        Serializer serializer, SerializeContext ctx, string name, out bool empty) =>
        serializer.ReadDictItems<TKey, TValue>(ctx, name, out empty);

    private protected override Dictionary<TKey, TValue> NewEmpty() => [];
}
