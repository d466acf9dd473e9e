namespace Tidewrack;

/// <summary>
/// An observable list of records. Stored separately, it writes and deletes only the items that a change touches.
/// </summary>
/// <remarks>
/// Stored items are keyed by their ids, which therefore stay distinct. Items that are <see cref="ISaveWithOrder"/> are
/// renumbered whenever they shift. Other items keep the id they entered with, and their order is not stored.
/// </remarks>
public sealed class ObservableListSavable<T>(string propName, List<T>? src, bool saveSeparately)
    : ObservableListBase<ObservableListSavable<T>, T>(propName, src, saveSeparately)
    where T : ISavable?
{
    private protected override bool StoresItemByItem => true;

    private bool Renumbers => SaveSeparately && OrderMatters;

    private bool KeepsIds => SaveSeparately && !OrderMatters;

    private protected override void Store(Serializer serializer, SerializeContext? ctx, CollectionChangeInfo<T> e) =>
        ObservableCollectionSavable<T>.TrySaveItems(this, serializer, ctx, e);

    private protected override void AdoptAll()
    {
        if (Count == 0)
            return;

        if (!KeepsIds)
        {
            base.AdoptAll();
            return;
        }

        // An item that was read carries the key of its stored record. All such ids are reserved before any is given out.
        var taken = new HashSet<string?>();
        var keptIds = new string?[Count];
        for (var position = 0; position < keptIds.Length; position++)
        {
            var id = Source[position]?.SvId;
            keptIds[position] = IsNumber(id) && taken.Add(id) ? id : null;
        }

        for (var position = 0; position < Count; position++)
            OnItemSet(position, keptIds[position] ?? TakeFreeId(position, taken));
    }

    private protected override void Admit(int index, int count)
    {
        var end = index + count;
        if (KeepsIds)
        {
            var taken = Source.Take(index).Concat(Source.Skip(end)).Select(item => item?.SvId).ToHashSet();
            for (var position = index; position < end; position++)
                OnItemSet(position, TakeFreeId(position, taken));

            return;
        }

        // From the last one down, so that each record moves onto a key that is free.
        if (Renumbers && count > 0)
            Renumber(Enumerable.Range(end, Count - end).Reverse());

        base.Admit(index, count);
    }

    private protected override void AdmitInPlaceOf(T old, int index)
    {
        if (!KeepsIds)
            OnItemSet(index);
        else if (old is null)
            Admit(index, 1);
        else
            OnItemSet(index, old.SvId);
    }

    private protected override void CloseGap(int index)
    {
        if (Renumbers)
            Renumber(Enumerable.Range(index, Count - index));
    }

    private static bool IsNumber(string? id) => !string.IsNullOrEmpty(id) && id.All(char.IsAsciiDigit);

    /// <summary>The position when that id is free, and otherwise the lowest free number. An empty slot needs no id.</summary>
    private string? TakeFreeId(int position, HashSet<string?> taken)
    {
        if (Source[position] is null)
            return null;

        var id = IdOf(position);
        for (var number = 0; !taken.Add(id); number++)
            id = IdOf(number);

        return id;
    }

    private void Renumber(IEnumerable<int> positions)
    {
        var shifted = positions.Where(position => Source[position] is { } item && item.SvId != IdOf(position)).ToList();
        if (shifted.Count == 0)
            return;

        var serializer = SvHelper.GetSerializer(SvParent);
        if (serializer is not null && !CanMoveAtOnce(serializer, shifted))
        {
            shifted.ForEach(position => Rewrite(serializer, position));
            return;
        }

        // A linked record answers a new id by moving what is stored for it.
        shifted.ForEach(position => Label(position));
        if (serializer is not null)
        {
            var items = shifted.Order().Select(position => Source[position]).ToList();
            ObservableCollectionSavable<T>.CollectionUpdateOrder(this, serializer, items);
        }
    }

    /// <summary>
    /// A queued move goes to the id that the item has when the job runs, which another record may still hold then.
    /// And an item that reports no changes is not linked, so it cannot ask for a move at all.
    /// </summary>
    private bool CanMoveAtOnce(Serializer serializer, List<int> positions) =>
        serializer.CheckUseAsync() && positions.TrueForAll(position => Source[position]!.SvParent == this);

    /// <summary>Renumbers an item by deleting it under its old id and writing it again under the new one.</summary>
    private void Rewrite(Serializer serializer, int position)
    {
        var item = Source[position];
        ObservableCollectionSavable<T>.CollectionSave(this, serializer, [item], []);
        TryUnWatch(item);
        OnItemSet(position);
        ObservableCollectionSavable<T>.CollectionSave(this, serializer, [], [item]);
        Announce(CollectionChangeInfo<T>.Replace(item, item, position));
    }
}
