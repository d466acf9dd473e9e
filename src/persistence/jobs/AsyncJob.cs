using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Tidewrack;

/// <summary>
/// An awaitable piece of work for an <see cref="AsyncIO"/>. A job absorbs an equal one that still waits: the work runs
/// once, and every job of the chain gets its outcome.
/// </summary>
public abstract class AsyncJob(int hashCode, int extraHashCode, CancellationToken token) : INotifyCompletion
{
    private readonly CancellationToken _token = token;
    private Action? _continuation;
    private CancellationTokenRegistration _cancelRegistration;
    private AsyncJob? _joinedJob;
    private ExceptionDispatchInfo? _failure;
    private bool _taken;
    private bool _completed;

    protected AsyncJob(int hashCode, CancellationToken token)
        : this(hashCode, 0, token)
    {
    }

    public bool IsCompleted => Volatile.Read(ref _completed);

    /// <summary>Whether a run has taken the job.</summary>
    public bool JobFinished => Volatile.Read(ref _taken);

    /// <summary>When set, only jobs with an equal subject merge, whatever their hashes are.</summary>
    internal object? Subject { get; init; }

    /// <summary>Whose storage the job works on. Serializers may share a queue, and each has paths of its own.</summary>
    internal Serializer? Storage { get; set; }

    /// <summary>The identity hash: jobs that share it are the same request.</summary>
    public override int GetHashCode() => HashCode.Combine(GetBaseHashCode(), hashCode, GetExtraHashCode());

    public AsyncJob GetAwaiter() => this;

    /// <summary>Raises the cancellation of the job, or the error of its work.</summary>
    public void GetResult()
    {
        _token.ThrowIfCancellationRequested();
        _failure?.Throw();
    }

    /// <summary>Resumes the awaiting code once, on the thread that completes the job or cancels its token.</summary>
    public virtual void OnCompleted(Action continuation)
    {
        Interlocked.Exchange(ref _continuation, continuation);
        _cancelRegistration = _token.UnsafeRegister(static job => ((AsyncJob)job!).Resume(), this);
        if (!IsCompleted)
            return;

        _cancelRegistration.Unregister();
        Resume();
    }

    /// <summary>Absorbs <paramref name="job"/>, along with the jobs that it has absorbed.</summary>
    public void JoinJob(AsyncJob job)
    {
        if (_joinedJob is not null)
            throw new InvalidOperationException("a job can only job 1 extra job");

        CheckJoin(job);
        _joinedJob = job;
    }

    /// <summary>Does the work of the newest job of the chain that is not cancelled. Its error is kept, and raised too.</summary>
    public void RunJob()
    {
        var worker = Interlocked.Exchange(ref _taken, true) ? null : FindNewestNotCancelled();
        var failure = worker?.Attempt(static job => job.DoRunJob());

        // Releasing can fail as well: a serializer may commit its writes when it gets a context back.
        for (var job = this; job is not null; job = job._joinedJob)
        {
            var releaseFailure = job.Attempt(static job => job.DoJobRan());
            failure ??= releaseFailure;
        }

        for (var job = worker; job is not null; job = job._joinedJob)
        {
            job._failure = failure;
            worker!.JoinedJobOnComplete(job);
        }

        failure?.Throw();
    }

    /// <summary>Completes the chain, newest first. The awaiting code resumes inside this call.</summary>
    public virtual void SetComplete()
    {
        ExceptionDispatchInfo? firstFailure = null;
        for (var job = this; job is not null && !Interlocked.Exchange(ref job._completed, true); job = job._joinedJob)
        {
            job._cancelRegistration.Unregister();
            var failure = job.Attempt(static job => job.Resume());
            firstFailure ??= failure;
        }

        firstFailure?.Throw();
    }

    /// <summary>Tells a real repeat from a job whose hash is equal by chance, which would otherwise be lost in a merge.</summary>
    internal virtual bool Repeats(AsyncJob other) =>
        GetHashCode() == other.GetHashCode() && Storage == other.Storage && Equals(Subject, other.Subject);

    protected abstract void DoRunJob();

    /// <summary>Releases what the job holds. It is called whether the job ran, was absorbed or was cancelled.</summary>
    protected virtual void DoJobRan()
    {
    }

    /// <summary>Called before <paramref name="job"/> is absorbed; refuses a job of another kind.</summary>
    protected virtual void CheckJoin(AsyncJob job)
    {
        if (job.GetType() != GetType())
            throw new InvalidCastException($"A {GetType()} cannot absorb a {job.GetType()}.");
    }

    /// <summary>Hands the result of this job's work to a job of its chain.</summary>
    protected virtual void JoinedJobOnComplete(AsyncJob job)
    {
    }

    /// <summary>A constant that keeps the kinds of job apart.</summary>
    protected abstract int GetBaseHashCode();

    protected virtual int GetExtraHashCode() => extraHashCode;

    private AsyncJob? FindNewestNotCancelled()
    {
        var job = this;
        while (job is { _token.IsCancellationRequested: true })
            job = job._joinedJob;

        return job;
    }

    private ExceptionDispatchInfo? Attempt(Action<AsyncJob> step)
    {
        try
        {
            step(this);
            return null;
        }
        catch (Exception error)
        {
            return ExceptionDispatchInfo.Capture(error);
        }
    }

    private void Resume() => Interlocked.Exchange(ref _continuation, null)?.Invoke();
}

/// <summary>A job that works on a pooled value, and returns it once it has been through a run.</summary>
public abstract class AsyncJob<T>(IObjectPool<T>.UsingScope tScope, int extraHashCode, CancellationToken token)
    : AsyncJob(tScope.Value?.GetHashCode() ?? 0, extraHashCode, token)
    where T : class
{
    private IObjectPool<T>.UsingScope _scope = tScope;

    protected AsyncJob(IObjectPool<T>.UsingScope tScope, CancellationToken token)
        : this(tScope, 0, token)
    {
    }

    public T? ScopedValue => _scope.Value;

    public override void SetComplete()
    {
        base.SetComplete();
        if (ScopedValue is not null)
            throw new InvalidOperationException("Dangling scope, you must clear scope before \"SetComplete\"!");
    }

    internal override bool Repeats(AsyncJob other) =>
        base.Repeats(other) && Equals(PathOf(this), PathOf(other));

    protected override void DoJobRan() => _scope.Dispose();

    private static PathBuilder? PathOf(AsyncJob job) => (job as AsyncJob<SerializeContext>)?.ScopedValue?.Path;
}
