namespace Tidewrack;

// Deleting. A queued save, delete and delete-all of one savable share a key, so only the latest of them runs.
public abstract partial class Serializer
{
    /// <summary>Deletes a savable at its own path, with what it stores apart.</summary>
    public void FreshDeleteSync(ISavable data) => RunSync(Deleting(data));

    public Task FreshDeleteAsync(ISavable data, CancellationToken token = default) => RunQueued(Deleting(data), token);

    public void FreshDeleteByPolicy(ISavable data) => RunByPolicy(Deleting(data));

    /// <summary>Deletes everything at or beneath the path of a savable, usually a collection.</summary>
    public void FreshDeleteAllSync(ISavable savable) => RunSync(DeletingAll(savable));

    /// <summary>Deletes twice: before returning, since a later save may absorb the job, and again when the job runs.</summary>
    public Task FreshDeleteAllAsync(ISavable savable, CancellationToken token = default) =>
        RunQueued(DeletingAll(savable), token);

    public void FreshDeleteAllByPolicy(ISavable savable) => RunByPolicy(DeletingAll(savable));

    /// <summary>Deletes the savable stored under its id below the context's path.</summary>
    public void Delete(ISavable data, SerializeContext ctx, PathBuilder.Type type) => DeleteObject(ctx, IdOf(data), type);

    public void DeleteObject(SerializeContext ctx, ReadOnlySpan<char> propName, PathBuilder.Type type)
    {
        ThrowIfEmpty(propName);
        using var segment = ctx.Path.UsePush(propName, type);
        DeleteHere(ctx);
    }

    /// <summary>Deletes everything at or beneath the context's path.</summary>
    public void DeleteAll(SerializeContext ctx)
    {
        try
        {
            DoDeleteAll(ctx);
        }
        catch (Exception error)
        {
            OnDeleteAllFailed(ctx, error);
        }
    }

    public void DeleteAll(SerializeContext ctx, ReadOnlySpan<char> propName, PathBuilder.Type type)
    {
        using var segment = ctx.Path.UsePush(propName, type);
        DeleteAll(ctx);
    }

    public void DeleteAll(ISavable savable, SerializeContext ctx, PathBuilder.Type type) => DeleteAll(ctx, IdOf(savable), type);

    /// <summary>Removes the object at the context's path, and the members and items that it stores beneath that path.</summary>
    protected abstract void DoDelete(SerializeContext ctx);

    protected virtual void OnDeleteFailed(SerializeContext? ctx, Exception ex) => throw Failure(ctx, ex);

    /// <summary>Removes everything stored at or beneath the context's path.</summary>
    protected abstract void DoDeleteAll(SerializeContext ctx);

    protected virtual void OnDeleteAllFailed(SerializeContext? ctx, Exception ex) => throw Failure(ctx, ex, gap: " ");

    private static Operation<ISavable> Deleting(ISavable data) =>
        new(data, data, static (serializer, ctx, _) => serializer.DeleteHere(ctx))
        {
            Refusal = Require(data),
            MergeKey = HashOf(data),
        };

    private static Operation<ISavable> DeletingAll(ISavable savable) =>
        new(savable, savable, static (serializer, ctx, _) => serializer.DeleteAll(ctx))
        {
            Refusal = Require(savable),
            OwnJob = static (serializer, scope, savable, token) =>
            {
                lock (serializer.AsyncIO.RunLock)
                    serializer.DeleteAll(scope.Value!);

                return new AsyncVoidJob<SerializeContext>(scope, HashOf(savable), serializer.DeleteAll, token);
            },
        };

    private void DeleteHere(SerializeContext ctx)
    {
        try
        {
            DoDelete(ctx);
        }
        catch (Exception error)
        {
            OnDeleteFailed(ctx, error);
        }
    }
}
