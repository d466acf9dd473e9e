namespace Tidewrack;

/// <summary>The list operations of <see cref="ObservableList{T}"/> and <see cref="ObservableListSavable{T}"/>.</summary>
public abstract class ObservableListBase<TCol, T> : ObservableSequence<TCol, T, List<T>>
    where TCol : ObservableListBase<TCol, T>
{
    private protected ObservableListBase(string propName, List<T>? src, bool saveSeparately)
        : base(propName, src, saveSeparately)
    {
    }

    public sealed override bool IsFixedSize => false;

    private protected sealed override bool OrderMatters => SvHelper.CheckIsSaveWithOrder<T>();

    public sealed override void Add(T item) => Insert(Count, item);

    public void AddRange(IReadOnlyList<T> collection) => InsertRange(Count, collection);

    public sealed override void Insert(int index, T item)
    {
        Source.Insert(index, item);
        Admit(index, 1);
        OnCollectionChange(CollectionChangeInfo<T>.Add(item, index));
    }

    public void InsertRange(int index, IReadOnlyList<T> collection)
    {
        if (ReferenceEquals(collection, this) || ReferenceEquals(collection, Source))
            collection = [.. collection];

        Source.InsertRange(index, collection);
        Admit(index, collection.Count);
        OnCollectionChange(CollectionChangeInfo<T>.Add(collection, index));
    }

    public sealed override bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
            return false;

        RemoveAt(index);
        return true;
    }

    public sealed override void RemoveAt(int index)
    {
        var old = Source[index];
        var change = CollectionChangeInfo<T>.Remove(old, index);
        Source.RemoveAt(index);
        RequestStore(change);
        CloseGap(index);
        Announce(change);
        Release(old);
    }

    /// <summary>Listeners hear of the change while the items are still in the list.</summary>
    public void RemoveRange(int index, int count)
    {
        var old = Source.GetRange(index, count);
        var change = CollectionChangeInfo<T>.Remove(old, index);
        OnCollectionChange(change);
        old.ForEach(TryUnWatch);
        Source.RemoveRange(index, count);
        CloseGap(index);
        old.ForEach(KeepIfStillHeld);
        StoreAfterRemoval(change);
    }

    /// <summary>Listeners hear of the change while the items are still in the list.</summary>
    public sealed override void Clear() => Empty(static list => list.Clear());

    /// <summary>Removes an item and inserts it again, so that it ends up at <paramref name="newIndex"/>.</summary>
    public void Move(int oldIndex, int newIndex)
    {
        var item = Source[oldIndex];
        ArgumentOutOfRangeException.ThrowIfNegative(newIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(newIndex, Count);
        RemoveAt(oldIndex);
        Insert(newIndex, item);
    }

    public List<T>.Enumerator GetEnumerator() => Source.GetEnumerator();

    private protected sealed override IEnumerator<T> Enumerate() => GetEnumerator();

    private protected sealed override T ItemAt(int index) => Source[index];

    private protected sealed override void SaveWhole(Serializer serializer, SerializeContext ctx) =>
        serializer.SaveList(Source, ctx);

    /// <summary>Called when the items from <paramref name="index"/> on have moved down after a removal.</summary>
    private protected virtual void CloseGap(int index)
    {
    }
}

/// <summary>An observable list that is stored as a whole.</summary>
public sealed class ObservableList<T>(string propName, List<T>? src, bool saveSeparately)
    : ObservableListBase<ObservableList<T>, T>(propName, src, saveSeparately);
