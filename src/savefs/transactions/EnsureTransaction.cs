namespace SaveFS;

/// <summary>The transaction of one operation: the caller's, or else a new one. Ends it only if it is an immediate one.</summary>
internal readonly struct EnsureTransaction : IDisposable
{
    public EnsureTransaction(Transaction? trans, FSEngine fsEngine, TransactionMode mode = TransactionMode.Immediate)
    {
        trans?.ThrowIfNotOpenIn(fsEngine);
        Value = trans ?? fsEngine.BeginTransaction(mode);
    }

    public Transaction Value { get; }

    public static implicit operator Transaction(EnsureTransaction scope) => scope.Value;

    public void Dispose() => Complete(commit: true);

    public void Complete(bool commit)
    {
        if (Value is not { Disposed: false, Mode: TransactionMode.Immediate })
            return;

        if (commit)
            Value.Dispose();
        else
            Value.Rollback();
    }
}
