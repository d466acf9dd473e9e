namespace Tidewrack;

// Keeping what is stored in step with the id and the position of a savable.
public abstract partial class Serializer
{
    private static readonly object OrderUpdate = new();

    /// <summary>Moves what is stored under <paramref name="oldId"/> to the current id of <paramref name="data"/>.</summary>
    public void FreshUpdateIdSync<T>(T data, ReadOnlySpan<char> oldId)
        where T : ISavable => RunSync(UpdatingId(data, oldId));

    /// <summary>Queues the move. Moves of one savable that wait together become one, from the oldest id.</summary>
    public Task FreshUpdateIdAsync<T>(T data, ReadOnlyMemory<char> oldId, CancellationToken token = default)
        where T : ISavable => RunQueued(UpdatingId(data, oldId.Span), token);

    public void FreshUpdateIdByPolicy<T>(T data, ReadOnlyMemory<char> oldId)
        where T : ISavable => RunByPolicy(UpdatingId(data, oldId.Span));

    /// <summary>Rewrites the position stored with <paramref name="data"/>.</summary>
    public void FreshUpdateOrderSync<T>(T data, int order)
        where T : ISavable => RunSync(UpdatingOrder(data, order));

    /// <summary>Queues the rewrite. It merges with other order updates of the savable, never with its saves or deletes.</summary>
    public Task FreshUpdateOrderAsync<T>(T data, int order, CancellationToken token = default)
        where T : ISavable => RunQueued(UpdatingOrder(data, order), token);

    public void FreshUpdateOrderByPolicy<T>(T data, int order)
        where T : ISavable => RunByPolicy(UpdatingOrder(data, order));

    /// <summary>Rewrites the stored position of an item of the collection that the context is at.</summary>
    public void UpdateOrder<T>(T data, SerializeContext ctx, int order)
        where T : ISavable
    {
        using var segment = ctx.Path.UsePush(IdOf(data), PathBuilder.Type.Collection);
        UpdateOrderHere(data, ctx, order);
    }

    /// <summary>
    /// Moves what is stored for <paramref name="data"/>, with everything beneath it, from <paramref name="oldId"/> to its
    /// current id. The context is at the path of its parent, which is empty for a root.
    /// </summary>
    protected abstract void DoUpdateId<T>(T data, SerializeContext ctx, string oldId)
        where T : ISavable;

    protected virtual void OnUpdateIdFailed(SerializeContext? ctx, Exception ex) => throw Failure(ctx, ex);

    /// <summary>Records <paramref name="order"/> with what is stored at the context's path.</summary>
    protected abstract void DoUpdateOrder<T>(T data, SerializeContext ctx, int order)
        where T : ISavable;

    protected virtual void OnUpdateOrderFailed(SerializeContext? ctx, Exception ex) => throw Failure(ctx, ex);

    private static Operation<(T Data, string OldId)> UpdatingId<T>(T data, ReadOnlySpan<char> oldId)
        where T : ISavable =>
        new(data, (data, oldId.ToString()), static (serializer, ctx, move) => serializer.UpdateId(move.Data, ctx, move.OldId))
        {
            Refusal = RequireId(data),
            AtParent = true,
            OwnJob = static (serializer, scope, move, token) => new UpdateIdJob(
                scope, move.Data, move.OldId, (ctx, from) => serializer.UpdateId(move.Data, ctx, from), token),
        };

    private static Operation<(T Data, int Order)> UpdatingOrder<T>(T data, int order)
        where T : ISavable =>
        new(data, (data, order), static (serializer, ctx, update) => serializer.UpdateOrderHere(update.Data, ctx, update.Order))
        {
            Refusal = RequireId(data),
            MergeKey = HashOf(data),
            Subject = OrderUpdate,
        };

    private void UpdateId<T>(T data, SerializeContext ctx, string oldId)
        where T : ISavable
    {
        try
        {
            DoUpdateId(data, ctx, oldId);
        }
        catch (Exception error)
        {
            OnUpdateIdFailed(ctx, error);
        }
    }

    private void UpdateOrderHere<T>(T data, SerializeContext ctx, int order)
        where T : ISavable
    {
        try
        {
            DoUpdateOrder(data, ctx, order);
        }
        catch (Exception error)
        {
            OnUpdateOrderFailed(ctx, error);
        }
    }
}
