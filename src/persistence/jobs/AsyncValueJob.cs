/*
 * Runs a delegate once for a chain of merged jobs and gives its value to those who await them.
 * RunJob has the newest uncancelled job compute, then copies Result to the jobs it absorbed;
 * SetComplete resumes the awaiting code, which reads it through GetResult. The pooled variant also
 * returns its borrowed value during the run.
 */
namespace Tidewrack;

/// <summary>A job that computes a value.</summary>
public sealed class AsyncValueJob<TResult>(int hashCode, int extraHashCode, Func<TResult> valueGetter, CancellationToken token)
    : AsyncJob(hashCode, extraHashCode, token)
{
    private const int Kind = unchecked((int)0xE3F24449);

    private readonly Func<TResult> _valueGetter = valueGetter ?? throw new ArgumentNullException(nameof(valueGetter));

    public AsyncValueJob(int hashCode, Func<TResult> valueGetter, CancellationToken token)
        : this(hashCode, 0, valueGetter, token)
    {
    }

    public TResult Result { get; private set; } = default!;

    /// <summary>
    /// Hides the base awaiter so that await yields the value; awaited as a plain AsyncJob, the job
    /// yields none.
    /// </summary>
    public new AsyncValueJob<TResult> GetAwaiter() => this;

    public new TResult GetResult()
    {
        // Must come first: after a failure or cancellation Result may still be the default, and
        // this raises the error instead.
        base.GetResult();
        return Result;
    }

    protected override void DoRunJob() => Result = _valueGetter();

    /// <summary>
    /// The cast holds because CheckJoin lets a job absorb only its exact type, TResult included.
    /// </summary>
    protected override void JoinedJobOnComplete(AsyncJob job) => ((AsyncValueJob<TResult>)job).Result = Result;

    protected override int GetBaseHashCode() => Kind;
}

/// <summary>A job that computes a value from a pooled one.</summary>
public sealed class AsyncValueJob<T, TResult>(
    IObjectPool<T>.UsingScope tScope, int extraHashCode, Func<T, TResult> valueGetter, CancellationToken token)
    : AsyncJob<T>(tScope, extraHashCode, token)
    where T : class
{
    private const int Kind = 0x121A758A;

    private readonly Func<T, TResult> _valueGetter = valueGetter ?? throw new ArgumentNullException(nameof(valueGetter));

    public AsyncValueJob(IObjectPool<T>.UsingScope tScope, Func<T, TResult> valueGetter, CancellationToken token)
        : this(tScope, 0, valueGetter, token)
    {
    }

    public TResult Result { get; private set; } = default!;

    public new AsyncValueJob<T, TResult> GetAwaiter() => this;

    public new TResult GetResult()
    {
        base.GetResult();
        return Result;
    }

    /// <summary>
    /// Runs before DoJobRan disposes the scope, so the pooled value is still held here but not once
    /// the caller has the result.
    /// </summary>
    protected override void DoRunJob() => Result = _valueGetter(ScopedValue!);

    protected override void JoinedJobOnComplete(AsyncJob job) => ((AsyncValueJob<T, TResult>)job).Result = Result;

    protected override int GetBaseHashCode() => Kind;
}
