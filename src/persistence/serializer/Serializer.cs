using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tidewrack;

/// <summary>
/// The store behind a tree of savables. It keeps track of paths, contexts and jobs; a subclass supplies the storage.
/// </summary>
/// <remarks>
/// An operation that takes a context works inside a running action. A <c>Fresh</c> operation starts an action of its own, at
/// the path of a savable's parent chain, in one of three forms. <c>Sync</c> forces the job queue through and runs at once.
/// <c>Async</c> takes the path now, queues a job, and reports every error through its task. <c>ByPolicy</c> is one or the
/// other, as <see cref="CheckUseAsync"/> says, and logs its errors instead of raising them.
/// </remarks>
public abstract partial class Serializer : IDisposable
{
    private const int PoolSize = 10;

    private readonly PathBuilder _lockedPathBuilder = new();
    private bool _pathBuilderInUse;

    protected Serializer()
    {
        ContextBuilderPool = new DefaultObjectPool<SerializeContext>(CreateContext, ReturnContext, PoolSize);
        PathBuilderPool = new DefaultObjectPool<PathBuilder>(static () => new(), static path => path.Clear(), PoolSize);
    }

    public IObjectPool<SerializeContext> ContextBuilderPool { get; set; }

    public IObjectPool<PathBuilder> PathBuilderPool { get; set; }

    public SavePolicy SavePolicy { get; set; } = SavePolicy.Sync;

    [AllowNull]
    public virtual IIdGenerator IdGenerator
    {
        get => field ?? DefaultIdGenerator.Default;
        set;
    }

    public abstract AsyncIO AsyncIO { get; }

    public static void ThrowIfPathIsEmpty(PathBuilder pb)
    {
        if (pb.IsEmpty)
            throw new ArgumentNullException("path is empty");
    }

    /// <summary>Makes a new object, with a fresh id when it is savable.</summary>
    public virtual T CreateData<T>()
        where T : new()
    {
        var data = new T();
        if (data is not ISavable savable)
            return data;

        savable.SvId = IdGenerator.GetId();
        return (T)savable;
    }

    /// <summary>Decides the form of a by-policy operation. Despite the name, true runs it at once and false queues it.</summary>
    public virtual bool CheckUseAsync() => SavePolicy == SavePolicy.Async;

    /// <summary>Starts a synchronous action, which lasts until the result is disposed. Only one can run at a time.</summary>
    public FreshActionLocker BeginFreshAction(out SerializeContext ctx)
    {
        var locker = new FreshActionLocker(this);
        ctx = locker.Context;
        return locker;
    }

    /// <summary>Takes a context with an empty path of its own, for a queued action.</summary>
    public virtual IObjectPool<SerializeContext>.UsingScope GetContextScope(out SerializeContext ctx)
    {
        var scope = ContextBuilderPool.Get(out ctx);
        ctx.GetFromPool();
        ctx.Path = PathBuilderPool.Get();
        ctx.UniqueLocked = false;
        OnGetContext(ctx, withUniqueLock: false);
        return scope;
    }

    public virtual void Dispose()
    {
    }

    protected virtual SerializeContext CreateContext() => new();

    /// <summary>Forces the job queue through and takes the context that holds the single synchronous path builder.</summary>
    protected virtual SerializeContext GetSyncContext()
    {
        AsyncIO.ForceComplete();
        if (Interlocked.Exchange(ref _pathBuilderInUse, true))
            throw new InvalidOperationException("path builder is already in use!");

        try
        {
            var ctx = ContextBuilderPool.Get();
            ctx.GetFromPool();
            ctx.UniqueLocked = true;
            _lockedPathBuilder.Clear();
            ctx.Path = _lockedPathBuilder;
            OnGetContext(ctx, withUniqueLock: true);
            return ctx;
        }
        catch
        {
            ReleasePathBuilder();
            throw;
        }
    }

    protected virtual void OnGetContext(SerializeContext ctx, bool withUniqueLock)
    {
    }

    /// <summary>Takes the path builder from a context whose action is over.</summary>
    protected virtual void ReturnContext(SerializeContext ctx)
    {
        ctx.ReturnToPool();

        // A subclass may have ended the action early, and then the path is gone already.
        if (ctx.UniqueLocked)
            ReleasePathBuilder();
        else if (ctx.Path is not null)
            PathBuilderPool.Return(ctx.Path);

        ctx.Path = null!;
        OnReturnContext(ctx);
    }

    protected virtual void OnReturnContext(SerializeContext ctx)
    {
    }

    private static TidewrackSerializeException Failure(
        SerializeContext? ctx, Exception cause, string gap = "  ", [CallerMemberName] string hook = "") =>
        new($"serializatin failed on: {hook}, at path:{gap}{ctx?.Path?.ToString() ?? "(empty)"}", cause);

    private static string IdOf(ISavable? savable, [CallerArgumentExpression(nameof(savable))] string name = "") =>
        savable?.SvId is { Length: > 0 } id ? id : throw new ArgumentNullException(name);

    private static void ThrowIfEmpty(ReadOnlySpan<char> text, [CallerArgumentExpression(nameof(text))] string name = "")
    {
        if (text.IsEmpty)
            throw new ArgumentNullException(name);
    }

    private void ReleasePathBuilder() => Volatile.Write(ref _pathBuilderInUse, false);

    /// <summary>A running synchronous action. Dispose it exactly once.</summary>
    public readonly struct FreshActionLocker(Serializer serializer) : IDisposable
    {
        public SerializeContext Context { get; } = serializer.GetSyncContext();

        public void Dispose()
        {
            try
            {
                serializer.ContextBuilderPool.Return(Context);
            }
            finally
            {
                serializer.ReleasePathBuilder();
            }
        }
    }
}
