using System.Collections;

namespace Tidewrack;

/// <summary>Wraps a plain container without copying it. Changes made directly to the container are not observed.</summary>
public interface ICollectionWrapper<TCollection>
    where TCollection : class
{
    TCollection? RetrieveSource();

    /// <summary>Exchanges the container, reporting a reset of the old content and then the new content as added.</summary>
    void SwapSource(TCollection? source);
}

/// <summary>What the observable lists, arrays and dictionaries have in common: the container, and how it is stored.</summary>
public abstract class ObservableWrapper<TCol, TElem, TSource> : ObservableCollection<TCol, TElem>, ICollectionWrapper<TSource>
    where TCol : ObservableWrapper<TCol, TElem, TSource>
    where TSource : class
{
    private protected const int NoIndex = CollectionChangeInfo<TElem>.NoIndex;

    private TSource? _source;

    // Spares every other collection the search of KeepIfStillHeld.
    private bool _hasHeldAnItemTwice;

    private protected ObservableWrapper(string svid, bool saveSeparately)
        : base(svid, saveSeparately)
    {
    }

    private protected TSource Source => _source ?? throw new NullReferenceException($"The collection \"{SvId}\" has no source.");

    private protected abstract IEnumerable<TElem> Items { get; }

    /// <summary>
    /// Whether, stored separately, the collection gives each item a path of its own instead of being one value.
    /// </summary>
    private protected virtual bool StoresItemByItem => false;

    private bool ItemsHavePaths => SaveSeparately && StoresItemByItem;

    internal sealed override object? SourceObject => _source;

    public TSource? RetrieveSource() => _source;

    public void SwapSource(TSource? source)
    {
        SetDirty(true, recursively: false);
        SwapSource(source, notifyChanges: true);
    }

    public void SwapSource(TSource? source, bool notifyChanges)
    {
        var hadSource = _source is not null;
        if (hadSource)
        {
            if (notifyChanges)
                OnCollectionChange(CollectionChangeInfo<TElem>.Reset());

            UnwatchAll();
        }

        _source = source;
        if (source is not null)
            AdoptAll();

        if (notifyChanges && source is not null)
            OnCollectionChange(CreateSaveAllEvent());
        else if (notifyChanges && hadSource)
            StoreAfterRemoval(CollectionChangeInfo<TElem>.Reset());
    }

    /// <summary>
    /// Marking a collection of records recursively reaches its items, so that a subtree that moves is written whole.
    /// </summary>
    public override void SetDirty(bool dirty, bool recursively)
    {
        base.SetDirty(dirty, recursively);
        if (!dirty || !recursively || !StoresItemByItem || _source is null or ICollection { Count: 0 })
            return;

        foreach (var item in Items)
            (item as ISavable)?.SetDirty(true, recursively: true);
    }

    protected sealed override void TrySaveSeparatelyByEvent(Serializer serializer, SerializeContext ctx)
    {
        if (_source is not null)
            base.TrySaveSeparatelyByEvent(serializer, ctx);
    }

    protected override void TrySaveSeparatelyByEvent(Serializer serializer, SerializeContext? ctx, CollectionChangeInfo<TElem> e)
    {
        if (!SaveSeparately)
            throw new NotSupportedException();

        Store(serializer, ctx, e);
    }

    /// <summary>Rewrites the container as one value, as it is when the write happens.</summary>
    private protected virtual void Store(Serializer serializer, SerializeContext? ctx, CollectionChangeInfo<TElem> e)
    {
        if (ctx is null)
            serializer.FreshActionByPolicy(this, fresh => Store(serializer, fresh, e));
        else if (!serializer.TryDeleteOnNull(_source, ctx))
            SaveWhole(serializer, ctx);
    }

    private protected abstract void SaveWhole(Serializer serializer, SerializeContext ctx);

    /// <summary>Gives every item of a new container its id, and watches it.</summary>
    private protected abstract void AdoptAll();

    /// <summary>Labels and watches an item in the slot that holds it; false when none does.</summary>
    private protected abstract bool TryReadmit(TElem item);

    /// <summary>
    /// Lets an item that enters a second slot, as in a swap, give up the first. It has one id, so it is stored only once.
    /// </summary>
    private protected void LeaveFormerSlot(TElem item)
    {
        if (item is not ISavable savable || savable.SvParent != this)
            return;

        _hasHeldAnItemTwice = true;
        if (ItemsHavePaths)
            RequestStore(CollectionChangeInfo<TElem>.Remove(item, NoIndex));

        TryUnWatch(item);
    }

    /// <summary>Lets go of an item whose leaving has been stored.</summary>
    private protected void Release(TElem item)
    {
        TryUnWatch(item);
        KeepIfStillHeld(item);
    }

    /// <summary>Takes back an item that was deleted and unwatched for leaving one slot, when another still holds it.</summary>
    private protected void KeepIfStillHeld(TElem item)
    {
        if (_hasHeldAnItemTwice && item is ISavable && TryReadmit(item) && ItemsHavePaths)
            RequestStore(CollectionChangeInfo<TElem>.Add(item, NoIndex));
    }

    /// <summary>Reports the reset while the items are still in place, and then has <paramref name="clear"/> drop them.</summary>
    private protected void Empty(Action<TSource> clear)
    {
        var source = Source;
        var change = CollectionChangeInfo<TElem>.Reset();
        OnCollectionChange(change);
        UnwatchAll();
        clear(source);
        StoreAfterRemoval(change);
    }

    /// <summary>
    /// Follows a removal that was reported beforehand, when a store of the whole container still saw the items.
    /// </summary>
    private protected void StoreAfterRemoval(CollectionChangeInfo<TElem> change)
    {
        if (!ItemsHavePaths)
            RequestStore(change);
    }

    private void UnwatchAll()
    {
        if (_source is ICollection { Count: 0 })
            return;

        foreach (var item in Items)
            TryUnWatch(item);
    }
}
