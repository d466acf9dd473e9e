using SaveFS;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

// One transaction for each action, and what happens when the action fails.
public sealed partial class SimWorldSvSerializer
{
    private FileStore OpenStore => FileStore ?? throw new InvalidOperationException($"The save file {FilePath} is not open.");

    internal void Rollback(SWSerializeContext action)
    {
        using var hold = _gate.EnterScope();
        action.IsAbandoned = true;
        if (TakeTransaction(action) is not { } transaction)
            return;

        SimWorldMan.Logger.Info("rollback happend!");
        transaction.Rollback();
    }

    protected override SerializeContext CreateContext() => new SWSerializeContext(this);

    protected override void OnGetContext(SerializeContext ctx, bool withUniqueLock)
    {
        // A queued action begins its transaction when it runs: by then the file may have been reopened.
        if (!withUniqueLock)
            return;

        lock (_gate)
            ((SWSerializeContext)ctx).Transaction = FileStore?.BeginTransaction();
    }

    protected override void OnReturnContext(SerializeContext ctx)
    {
        var action = (SWSerializeContext)ctx;
        try
        {
            lock (_gate)
            {
                if (TakeTransaction(action) is { } transaction)
                {
                    MakeEntryLast();
                    transaction.Commit();
                }
            }
        }
        catch (Exception failure)
        {
            OnFailed(ctx, failure, inCommit: true);
        }

        action.Sequel?.Invoke();
    }

    protected override void OnSaveObjectFailed(SerializeContext? ctx, Exception ex) => OnFailed(ctx, ex, inCommit: false);

    protected override void OnDeleteFailed(SerializeContext? ctx, Exception ex) => OnFailed(ctx, ex, inCommit: false);

    protected override void OnDeleteAllFailed(SerializeContext? ctx, Exception ex) => OnFailed(ctx, ex, inCommit: false);

    protected override void OnUpdateIdFailed(SerializeContext? ctx, Exception ex) => OnFailed(ctx, ex, inCommit: false);

    protected override void OnUpdateOrderFailed(SerializeContext? ctx, Exception ex) => OnFailed(ctx, ex, inCommit: false);

    /// <summary>Ended transactions are reused, so the context must let go of its own before it ends.</summary>
    private static Transaction? TakeTransaction(SWSerializeContext action)
    {
        (var transaction, action.Transaction) = (action.Transaction, null);
        return transaction is { Disposed: false } ? transaction : null;
    }

    /// <summary>
    /// The transaction to write in, or null when the action has been abandoned, or when the file is behind: then the whole of
    /// each root is saved later instead.
    /// </summary>
    private Transaction? TransactionOf(SerializeContext ctx) =>
        ctx is SWSerializeContext { IsAbandoned: false } action && (!IsBehind || IsCatchingUpHere)
            ? action.Transaction ??= OpenStore.BeginTransaction()
            : null;
}
