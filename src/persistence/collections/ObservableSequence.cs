/*
 * Implements the index-based side of lists and arrays, leaving insertion, removal and the raw item
 * access to subclasses. An entering item passes through Admit or AdmitInPlaceOf to OnItemSet,
 * which detaches it from a former slot, labels it and watches it. Subclasses override those two
 * hooks to choose other ids. The change is reported after that, and a replaced item is released
 * last.
 */
using System.Collections;
using System.Globalization;

namespace Tidewrack;

/// <summary>What the observable lists and arrays have in common: items in slots, each entering with its position as id.</summary>
public abstract class ObservableSequence<TCol, T, TSource>
    : ObservableWrapper<TCol, T, TSource>, IList<T>, IReadOnlyList<T>, IList
    where TCol : ObservableSequence<TCol, T, TSource>
    where TSource : class, IList<T>, IReadOnlyList<T>, IList
{
    /// <summary>
    /// SwapSource calls AdoptAll, which subclasses override, so such an override runs before the
    /// constructor body of its subclass.
    /// </summary>
    private protected ObservableSequence(string propName, TSource? src, bool saveSeparately)
        : base(propName, saveSeparately) => SwapSource(src, notifyChanges: false);

    public int Count => Slots.Count;

    public bool IsReadOnly => false;

    public abstract bool IsFixedSize { get; }

    bool ICollection.IsSynchronized => Source.IsSynchronized;

    object ICollection.SyncRoot => Source.SyncRoot;

    private protected sealed override IEnumerable<T> Items => Source;

    /// <summary>Whether an item that keeps a position is told it.</summary>
    private protected virtual bool OrderMatters => true;

    /// <summary>
    /// TSource has Count, the indexer and similar members from several interfaces, which makes
    /// direct calls ambiguous; this view settles on one.
    /// </summary>
    private IList<T> Slots => Source;

    public T this[int index]
    {
        get => ItemAt(index);
        set
        {
            // Read before the write, so an index out of range throws while nothing has changed.
            var old = ItemAt(index);
            var isAnother = !IsSame(old, value);
            Slots[index] = value;
            if (isAnother)
                AdmitInPlaceOf(old, index);

            OnCollectionChange(CollectionChangeInfo<T>.Replace(old, value, index));
            // Matters in a swap of [a, b] stored by position. Setting slot 0 to b moves b to id
            // "0". Setting slot 1 to a then deletes b under "0", although slot 0 still holds it;
            // Release finds it there and stores it again.
            if (isAnother)
                Release(old);
        }
    }

    object? IList.this[int index]
    {
        get => this[index];
        set => this[index] = (T)value!;
    }

    public abstract void Add(T item);

    public abstract void Insert(int index, T item);

    public abstract bool Remove(T item);

    public abstract void RemoveAt(int index);

    public abstract void Clear();

    public int IndexOf(T item) => Slots.IndexOf(item);

    public bool Contains(T item) => Slots.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => Slots.CopyTo(array, arrayIndex);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => Enumerate();

    IEnumerator IEnumerable.GetEnumerator() => Enumerate();

    int IList.Add(object? value)
    {
        Add((T)value!);
        // Relies on Add appending, as the lists do by inserting at Count.
        return Count - 1;
    }

    void IList.Insert(int index, object? value) => Insert(index, (T)value!);

    void IList.Remove(object? value) => Remove((T)value!);

    int IList.IndexOf(object? value) => IndexOf((T)value!);

    bool IList.Contains(object? value) => Contains((T)value!);

    void ICollection.CopyTo(Array array, int index) => ((ICollection)Source).CopyTo(array, index);

    protected override void OnChildChanged(T item, string propertyName)
    {
        var index = IndexOf(item);
        // An item that is no longer held is ignored. Otherwise the same reference goes in as old
        // and new, which marks a change in place.
        if (index >= 0)
            OnCollectionChange(CollectionChangeInfo<T>.Replace(item, item, index));
    }

    protected override CollectionChangeInfo<T> CreateSaveAllEvent() => CollectionChangeInfo<T>.Add(Source, 0);

    /// <summary>
    /// Ids are segments of the save path, so the text must not depend on the current culture.
    /// </summary>
    private protected static string IdOf(int position) => position.ToString(CultureInfo.InvariantCulture);

    private protected abstract T ItemAt(int index);

    private protected abstract IEnumerator<T> Enumerate();

    private protected override void AdoptAll() => Admit(0, Count);

    private protected sealed override bool TryReadmit(T item)
    {
        var index = IndexOf(item);
        // Passing no old item tells ObservableListSavable that there is no id to inherit, so where
        // ids are kept it looks for a free one.
        if (index >= 0)
            AdmitInPlaceOf(default!, index);

        return index >= 0;
    }

    /// <summary>Takes in the items that have just entered at <paramref name="index"/>.</summary>
    private protected virtual void Admit(int index, int count)
    {
        for (var position = index; position < index + count; position++)
            OnItemSet(position);
    }

    /// <summary>Takes in the item that has just replaced <paramref name="old"/>.</summary>
    private protected virtual void AdmitInPlaceOf(T old, int index) => OnItemSet(index);

    private protected void OnItemSet(int position, string? id = null)
    {
        // The order counts: the former slot's removal needs the old id, and the new id is set
        // while the item is not linked here, because relabelling a linked record moves its stored
        // data.
        LeaveFormerSlot(ItemAt(position));
        Label(position, id);
        TryWatch(ItemAt(position));
    }

    /// <summary>Gives the item at <paramref name="position"/> its order and its id, which is the position by default.</summary>
    private protected void Label(int position, string? id = null)
    {
        // A null item matches neither test below and gets no label.
        var item = ItemAt(position);
        if (OrderMatters && item is ISaveWithOrder ordered)
            ordered.SvOrder = position;

        if (item is ISavable savable)
            savable.SvId = id ?? IdOf(position);
    }
}
