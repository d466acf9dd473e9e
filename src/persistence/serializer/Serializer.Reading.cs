namespace Tidewrack;

// Reading and existence tests. Errors pass up unchanged, and what is read comes back without a parent.
public abstract partial class Serializer
{
    /// <summary>Reads the root object stored under <paramref name="svid"/>; null when there is none.</summary>
    public T? FreshReadSync<T>(ReadOnlySpan<char> svid)
    {
        ThrowIfEmpty(svid);
        using var action = BeginFreshAction(out var ctx);
        return ReadObject<T>(ctx, svid, PathBuilder.Type.Property);
    }

    /// <summary>Queues a read of a root object. Reads of one id that wait together all get the same object.</summary>
    public async Task<T?> FreshReadAsync<T>(ReadOnlyMemory<char> svid, CancellationToken token = default)
    {
        ThrowIfEmpty(svid.Span, nameof(svid));
        return await Enqueue((scope, ctx) =>
        {
            ctx.Path.Push(svid.Span, PathBuilder.Type.Property);
            return new AsyncValueJob<SerializeContext, T?>(scope, SvHelper.GetHashCodeFromSpan(svid.Span), DoRead<T>, token);
        });
    }

    /// <summary>Reads a member that is stored apart, below the context's path.</summary>
    public T? ReadObject<T>(SerializeContext ctx, ReadOnlySpan<char> propName, PathBuilder.Type type)
    {
        using var segment = ctx.Path.UsePush(propName, type);
        return DoRead<T>(ctx, out _);
    }

    /// <inheritdoc cref="ReadObject{T}(SerializeContext, ReadOnlySpan{char}, PathBuilder.Type)"/>
    /// <remarks>A savable that is read takes the name itself as its id.</remarks>
    public T? ReadObject<T>(SerializeContext ctx, string propName, PathBuilder.Type type)
    {
        using var segment = ctx.Path.UsePush(propName, type);
        return DoRead<T>(ctx, out _);
    }

    /// <summary>Reads a list member, stored item by item when <paramref name="saveSeparately"/> and whole otherwise.</summary>
    public List<T>? ReadList<T>(SerializeContext ctx, ReadOnlySpan<char> propName, bool saveSeparately)
    {
        using var segment = ctx.Path.UsePush(propName, PathBuilder.Type.Property);
        return DoReadList<T>(ctx, saveSeparately);
    }

    public T[]? ReadArray<T>(SerializeContext ctx, ReadOnlySpan<char> propName, bool saveSeparately)
    {
        using var segment = ctx.Path.UsePush(propName, PathBuilder.Type.Property);
        return DoReadArray<T>(ctx, saveSeparately);
    }

    public Dictionary<TKey, TValue>? ReadDict<TKey, TValue>(
        SerializeContext ctx, ReadOnlySpan<char> propName, bool saveSeparately)
        where TKey : notnull
    {
        using var segment = ctx.Path.UsePush(propName, PathBuilder.Type.Property);
        return DoReadDict<TKey, TValue>(ctx, saveSeparately);
    }

    /// <summary>
    /// Reads a list whose items are stored apart. One without items comes back as null with <paramref name="empty"/> set, so that
    /// a caller that makes its list when it is used need not have one made now.
    /// </summary>
    public List<T>? ReadListItems<T>(SerializeContext ctx, ReadOnlySpan<char> propName, out bool empty)
    {
        using var segment = ctx.Path.UsePush(propName, PathBuilder.Type.Property);
        return DoReadListItems<T>(ctx, out empty);
    }

    /// <summary>Reads a dictionary whose items are stored apart, in the way of <see cref="ReadListItems"/>.</summary>
    public Dictionary<TKey, TValue>? ReadDictItems<TKey, TValue>(
        SerializeContext ctx, ReadOnlySpan<char> propName, out bool empty)
        where TKey : notnull
    {
        using var segment = ctx.Path.UsePush(propName, PathBuilder.Type.Property);
        return DoReadDictItems<TKey, TValue>(ctx, out empty);
    }

    public virtual T? DoRead<T>(SerializeContext ctx) => DoRead<T>(ctx, out _);

    /// <summary>
    /// Reads the object at the context's path. A savable gets its id and order, and reads what it stores apart.
    /// </summary>
    public virtual T? DoRead<T>(SerializeContext ctx, out int order)
    {
        var obj = DoReadImpl<T>(ctx, out order);
        if (obj is ISavable savable)
        {
            savable.SvId = ctx.Path.GetSegmentString(^1);
            (savable as ISaveWithOrder)?.SvOrder = order;
        }

        AfterDeserialize(obj, ctx);
        return obj;
    }

    /// <summary>Whether a record is stored at the context's path.</summary>
    public abstract bool Has(SerializeContext ctx);

    /// <summary>Whether a collection is stored at the context's path.</summary>
    public abstract bool HasCollection(SerializeContext ctx);

    /// <summary>Whether <paramref name="data"/> is stored as a member below the context's path.</summary>
    public bool Has(ISavable data, SerializeContext ctx)
    {
        using var segment = ctx.Path.UsePush(IdOf(data), PathBuilder.Type.Property);
        return Has(ctx);
    }

    /// <summary>Whether a collection is stored as the entry <paramref name="propName"/> below the context's path.</summary>
    public bool HasCollection(SerializeContext ctx, ReadOnlySpan<char> propName)
    {
        using var segment = ctx.Path.UsePush(propName, PathBuilder.Type.Collection);
        return HasCollection(ctx);
    }

    /// <summary>Whether a record is stored at the path of the <em>parent</em> of <paramref name="data"/>.</summary>
    public bool FreshHas(ISavable data)
    {
        IdOf(data);
        using var action = BeginFreshAction(out var ctx);
        SvHelper.GetParentPathAsSpan(data, ctx.Path);
        return Has(ctx);
    }

    /// <inheritdoc cref="FreshHas"/>
    public async Task<bool> FreshHasAsync(ISavable data, CancellationToken token = default)
    {
        IdOf(data);
        return await Enqueue((scope, ctx) =>
        {
            SvHelper.GetParentPathAsSpan(data, ctx.Path);
            return new AsyncValueJob<SerializeContext, bool>(scope, HashOf(data), Has, token);
        });
    }

    /// <summary>Gives the object stored at the context's path and the order stored with it, or the default value.</summary>
    protected abstract T? DoReadImpl<T>(SerializeContext ctx, out int order);

    /// <summary>
    /// Reads the list at the context's path. One stored whole is read with <see cref="DoRead{T}(SerializeContext)"/>. So is
    /// each separately stored item, with its id pushed as a collection segment; ordered items go to the index of their order.
    /// </summary>
    protected abstract List<T>? DoReadList<T>(SerializeContext ctx, bool saveSeparately);

    /// <summary>Reads the array at the context's path, in the way of <see cref="DoReadList"/>.</summary>
    protected abstract T[]? DoReadArray<T>(SerializeContext ctx, bool saveSeparately);

    /// <summary>Reads the dictionary at the context's path. <see cref="SvIdConverter"/> turns item ids back into keys.</summary>
    protected abstract Dictionary<TKey, TValue>? DoReadDict<TKey, TValue>(SerializeContext ctx, bool saveSeparately)
        where TKey : notnull;

    /// <summary>
    /// Reads the list of separately stored items at the context's path, and gives null for one without items. A serializer that
    /// can tell that there are none without making a list overrides this.
    /// </summary>
    protected virtual List<T>? DoReadListItems<T>(SerializeContext ctx, out bool empty)
    {
        var list = DoReadList<T>(ctx, saveSeparately: true);
        empty = list is { Count: 0 };
        return empty ? null : list;
    }

    /// <summary>
    /// Reads the dictionary of separately stored items at the context's path, in the way of <see cref="DoReadListItems"/>.
    /// </summary>
    protected virtual Dictionary<TKey, TValue>? DoReadDictItems<TKey, TValue>(SerializeContext ctx, out bool empty)
        where TKey : notnull
    {
        var map = DoReadDict<TKey, TValue>(ctx, saveSeparately: true);
        empty = map is { Count: 0 };
        return empty ? null : map;
    }

    protected virtual void AfterDeserialize<T>(T obj, SerializeContext ctx)
    {
        if (obj is not ISavable savable)
            return;

        savable.SvId ??= ctx.Path.GetSegmentString(^1);
        savable.AfterDeserialize(this, ctx);
        savable.SetDirty(false, recursively: false);
    }
}
