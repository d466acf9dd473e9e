/*
 * Wraps a plain Dictionary so that changes made through the wrapper are labelled, watched and
 * reported, while reads go straight to the source. Adding or setting changes the source first, has
 * OnItemSet give an entering value its id and a watch, and then reports the change; a value that
 * left is released last. The two sealed classes at the end differ only in storage: one keeps the
 * inherited rewrite of the whole container, the other passes changes to
 * ObservableCollectionSavable, which saves and deletes single values.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tidewrack;

/// <summary>The operations of both observable dictionaries. A savable value gets the text of its key as id.</summary>
public abstract class ObservableDictionaryBase<TCol, TKey, TValue>
    : ObservableWrapper<TCol, TValue, Dictionary<TKey, TValue>>,
        IDictionary<TKey, TValue>,
        IReadOnlyDictionary<TKey, TValue>,
        IDictionary
    where TCol : ObservableDictionaryBase<TCol, TKey, TValue>
    where TKey : notnull
{
    private readonly ISvIdConverter<TKey> _idConverter;

    private protected ObservableDictionaryBase(string propName, Dictionary<TKey, TValue>? src, bool saveSeparately)
        : base(propName, saveSeparately)
    {
        // Must be set before SwapSource runs, because that reaches OnItemSet through AdoptAll,
        // which already uses the converter. A key type without a converter fails here, even when
        // the values are not savable.
        _idConverter = SvIdConverter.GetConverter<TKey>()
            ?? throw new NotSupportedException($"不支持的字典Key类型:{typeof(TKey).FullName}，请先在SvIdConverter中注册此种类型的Converter");
        SwapSource(src, notifyChanges: false);
    }

    public int Count => Source.Count;

    public bool IsReadOnly => false;

    public Dictionary<TKey, TValue>.KeyCollection Keys => Source.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => Source.Values;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    ICollection IDictionary.Keys => Keys;

    ICollection IDictionary.Values => Values;

    bool IDictionary.IsFixedSize => Untyped.IsFixedSize;

    bool ICollection.IsSynchronized => Untyped.IsSynchronized;

    object ICollection.SyncRoot => Untyped.SyncRoot;

    private protected sealed override IEnumerable<TValue> Items => Values;

    /// <summary>
    /// Gives access to the pair operations that Dictionary implements only explicitly. Its Contains
    /// compares the value as well as the key.
    /// </summary>
    private ICollection<KeyValuePair<TKey, TValue>> Pairs => Source;

    private IDictionary Untyped => Source;

    /// <summary>Storing is a change even when the key holds an equal value already.</summary>
    public TValue this[TKey key]
    {
        get => Source[key];
        set
        {
            // A key that holds null counts as present, so it takes the replace path below; the
            // null is then skipped when ids are collected for deletion.
            if (!Source.TryGetValue(key, out var old))
            {
                Add(key, value);
                return;
            }

            // Storing the same value again skips the relabelling and the release, which would
            // otherwise unwatch a value that stays.
            var isAnother = !IsSame(old, value);
            Source[key] = value;
            if (isAnother)
                OnItemSet(value, key);

            // Both values carry the id of this key, and the item-wise store deletes the old one
            // before it saves the new one. The release has to wait, since it may give the old
            // value the id of another key that still holds it.
            OnCollectionChange(CollectionChangeInfo<TValue>.Replace(old, value, NoIndex));
            if (isAnother)
                Release(old);
        }
    }

    object? IDictionary.this[object key]
    {
        // Goes through the typed indexer, so a missing key throws instead of giving null, and a
        // key of another type fails in the cast.
        get => this[(TKey)key];
        set => this[(TKey)key] = (TValue)value!;
    }

    public void Add(TKey key, TValue value)
    {
        // A duplicate key throws here, before the value has been labelled, watched or reported.
        Source.Add(key, value);
        OnItemSet(value, key);
        OnCollectionChange(CollectionChangeInfo<TValue>.Add(value, NoIndex));
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool Remove(TKey key)
    {
        if (!Source.Remove(key, out var old))
            return false;

        // The entry is already gone, so a store of the whole container writes what remains, while
        // an item-wise store reads the id to delete from the old value.
        OnCollectionChange(CollectionChangeInfo<TValue>.Remove(old, NoIndex));
        Release(old);
        return true;
    }

    /// <summary>
    /// Removes only when key and value both match, and goes through the keyed Remove so that the
    /// change is reported.
    /// </summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    /// <summary>Listeners hear of the change while the entries are still in the dictionary.</summary>
    public void Clear() => Empty(static dict => dict.Clear());

    public bool ContainsKey(TKey key) => Source.ContainsKey(key);

    public bool Contains(KeyValuePair<TKey, TValue> item) => Pairs.Contains(item);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => Source.TryGetValue(key, out value);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => Pairs.CopyTo(array, arrayIndex);

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => Source.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    IDictionaryEnumerator IDictionary.GetEnumerator() => Untyped.GetEnumerator();

    void IDictionary.Add(object key, object? value) => Add((TKey)key, (TValue)value!);

    void IDictionary.Remove(object key) => Remove((TKey)key);

    bool IDictionary.Contains(object key) => Untyped.Contains(key);

    void ICollection.CopyTo(Array array, int index) => Untyped.CopyTo(array, index);

    protected sealed override void OnChildChanged(TValue item, string propertyName)
    {
        if (item is not ISavable)
            throw new InvalidOperationException();

        // Old and new are the same reference, by which TrySaveItems recognises a value changed in
        // place and saves it without deleting it first.
        OnCollectionChange(CollectionChangeInfo<TValue>.Replace(item, item, NoIndex));
    }

    /// <summary>
    /// The change needs an indexable list, which ValueCollection is not, so the values are copied
    /// to an array.
    /// </summary>
    protected sealed override CollectionChangeInfo<TValue> CreateSaveAllEvent() =>
        CollectionChangeInfo<TValue>.Add(Values.ToArray(), NoIndex);

    private protected sealed override void SaveWhole(Serializer serializer, SerializeContext ctx) =>
        serializer.SaveDict(Source, ctx);

    private protected sealed override void AdoptAll()
    {
        foreach (var (key, value) in Source)
            OnItemSet(value, key);
    }

    /// <summary>
    /// Searches the values one by one, since an item does not tell which key holds it. The first
    /// match wins: if x was under "a" and then also under "b", removing "b" finds "a" here and x
    /// gets that id back.
    /// </summary>
    private protected sealed override bool TryReadmit(TValue item)
    {
        foreach (var (key, value) in Source)
        {
            if (!IsSame(value, item))
                continue;

            OnItemSet(value, key);
            return true;
        }

        return false;
    }

    private void OnItemSet(TValue value, TKey key)
    {
        // Has to come before the id changes, because the removal it requests is stored under the
        // id of the former key.
        LeaveFormerSlot(value);
        // An id that already stands for the key is left as it is. A null id, or one of another
        // key, is replaced by the converted key.
        if (value is ISavable savable && !(savable.SvId is { } id && _idConverter.IsIdOf(key, id)))
            savable.SvId = _idConverter.ConvertTo(key);

        TryWatch(value);
    }
}

/// <summary>An observable dictionary that is stored as a whole. Its key type needs an <see cref="SvIdConverter"/>.</summary>
public sealed class ObservableDictionary<TKey, TValue>(string propName, Dictionary<TKey, TValue>? src, bool saveSeparately)
    : ObservableDictionaryBase<ObservableDictionary<TKey, TValue>, TKey, TValue>(propName, src, saveSeparately)
    where TKey : notnull;

/// <summary>An observable dictionary of records. Stored separately, each value lies under the text of its key.</summary>
public sealed class ObservableDictionarySavable<TKey, TValue>(string propName, Dictionary<TKey, TValue>? src, bool saveSeparately)
    : ObservableDictionaryBase<ObservableDictionarySavable<TKey, TValue>, TKey, TValue>(propName, src, saveSeparately)
    where TKey : notnull
    where TValue : ISavable?
{
    /// <summary>
    /// Together with SaveSeparately this gives values their own paths, so the base class skips the
    /// second store after a clear.
    /// </summary>
    private protected override bool StoresItemByItem => true;

    /// <summary>
    /// Replaces the rewrite of the whole container. A null context makes TrySaveItems queue or run
    /// an action of its own, except that a reset clears the collection.
    /// </summary>
    private protected override void Store(Serializer serializer, SerializeContext? ctx, CollectionChangeInfo<TValue> e) =>
        ObservableCollectionSavable<TValue>.TrySaveItems(this, serializer, ctx, e);
}
