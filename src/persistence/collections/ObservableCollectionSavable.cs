namespace Tidewrack;

/// <summary>How the savable lists, arrays and dictionaries turn a change into saves and deletes of single items.</summary>
internal static class ObservableCollectionSavable<TElem>
    where TElem : ISavable?
{
    public static void TrySaveItems(
        ObservableCollection collection, Serializer serializer, SerializeContext? ctx, CollectionChangeInfo<TElem> e)
    {
        if (e.Action == CollectionChangedAction.Reset)
            collection.ClearCollection(serializer, ctx);
        else if (ctx is not null)
            SaveInOwnersPass(serializer, ctx, e.NewItems!);
        else if (!e.IsSingleItem)
            CollectionSave(collection, serializer, e.OldItems ?? [], e.NewItems ?? []);
        else if (ReferenceEquals(e.OldItem, e.NewItem) && ReferenceEquals(e.NewItem?.SvParent, collection))
            serializer.FreshSaveByPolicy(e.NewItem!);
        else
            CollectionSave(collection, serializer, [e.OldItem], [e.NewItem]);
    }

    /// <summary>Deletes the items that left, with all that lies beneath them, and saves those that came, in one action.</summary>
    /// <remarks>
    /// When the action is queued, the items may have moved on by the time it runs, and other jobs may have cleared their
    /// dirty flags. So it takes their ids now, marks them only then, and merges with no other job.
    /// </remarks>
    public static void CollectionSave(
        ObservableCollection collection, Serializer serializer, IEnumerable<TElem?> oldItems, IEnumerable<TElem?> newItems)
    {
        var leaving = WithIds(oldItems);
        var entering = WithIds(newItems);
        if (leaving.Length == 0 && entering.Length == 0)
            return;

        serializer.FreshActionByPolicy(collection, ctx =>
        {
            foreach (var (id, _) in leaving)
                serializer.DeleteObject(ctx, id, PathBuilder.Type.Collection);

            foreach (var (id, item) in entering)
            {
                item!.SetDirty(true, recursively: true);
                serializer.SaveObject(item, ctx, id, PathBuilder.Type.Collection);
            }
        });
    }

    /// <summary>Rewrites the stored positions of ordered items, in one action.</summary>
    public static void CollectionUpdateOrder(
        ObservableCollection collection, Serializer serializer, IReadOnlyList<TElem> items) =>
        serializer.FreshActionByPolicy(collection, ctx =>
        {
            foreach (var item in items)
                serializer.UpdateOrder<ISavable>(item!, ctx, ((ISaveWithOrder)item!).SvOrder);
        });

    private static void SaveInOwnersPass(Serializer serializer, SerializeContext ctx, IReadOnlyList<TElem> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item)
                serializer.Save(item, ctx, PathBuilder.Type.Collection);
        }
    }

    private static (string? Id, TElem Item)[] WithIds(IEnumerable<TElem?> items) =>
        [.. items.OfType<TElem>().Select(item => (item!.SvId, item))];
}
