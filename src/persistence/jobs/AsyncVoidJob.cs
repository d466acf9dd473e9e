/*
 * Runs an action for its effect, once for a chain of merged jobs. With no value to hand on,
 * JoinedJobOnComplete stays empty, and the absorbed jobs share only the completion and any error
 * that RunJob stores.
 */
namespace Tidewrack;

/// <summary>A job that runs an action.</summary>
public sealed class AsyncVoidJob(int hashCode, int extraHashCode, Action action, CancellationToken token)
    : AsyncJob(hashCode, extraHashCode, token)
{
    private const int Kind = unchecked((int)0x9FF64107);

    private readonly Action _action = action ?? throw new ArgumentNullException(nameof(action));

    public AsyncVoidJob(int hashCode, Action action, CancellationToken token)
        : this(hashCode, 0, action, token)
    {
    }

    /// <summary>
    /// Merging compares hashes, not delegates: of two waiting jobs with equal hashes, only the
    /// newer uncancelled action runs, so different work needs a different hashCode or
    /// extraHashCode.
    /// </summary>
    protected override void DoRunJob() => _action();

    protected override int GetBaseHashCode() => Kind;
}

/// <summary>A job that runs an action on a pooled value.</summary>
public sealed class AsyncVoidJob<T>(
    IObjectPool<T>.UsingScope tScope, int extraHashCode, Action<T> action, CancellationToken token)
    : AsyncJob<T>(tScope, extraHashCode, token)
    where T : class
{
    private const int Kind = 0x3E29788E;

    private readonly Action<T> _action = action ?? throw new ArgumentNullException(nameof(action));

    public AsyncVoidJob(IObjectPool<T>.UsingScope tScope, Action<T> action, CancellationToken token)
        : this(tScope, 0, action, token)
    {
    }

    protected override void DoRunJob() => _action(ScopedValue!);

    protected override int GetBaseHashCode() => Kind;
}
