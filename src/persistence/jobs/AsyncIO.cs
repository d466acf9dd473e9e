using System.Collections.Concurrent;

namespace Tidewrack;

/// <summary>
/// A first-in, first-out queue of jobs that runs one job at a time. A job absorbs an equal one that still waits and goes
/// to the back. Subclasses decide when, and on which threads, jobs run and complete.
/// </summary>
public abstract class AsyncIO : IDisposable
{
    private static readonly EqualityComparer<AsyncJob> SameRequest =
        EqualityComparer<AsyncJob>.Create(static (a, b) => a!.Repeats(b!), static job => job.GetHashCode());

    private readonly LinkedList<AsyncJob> _waiting = [];
    private readonly Dictionary<AsyncJob, LinkedListNode<AsyncJob>> _places = new(SameRequest);
    private readonly ConcurrentQueue<AsyncJob> _finished = new();

    public bool HasJobsToRun
    {
        get
        {
            lock (QueueLock)
                return _waiting.Count > 0;
        }
    }

    /// <summary>Held for the length of a run. Whoever else holds it knows that no job is using the storage.</summary>
    internal Lock RunLock { get; } = new();

    /// <summary>Guards the waiting jobs. Take it after <see cref="RunLock"/>, never before.</summary>
    private protected Lock QueueLock { get; } = new();

    /// <summary>Queues a job, from any thread.</summary>
    public void QueueJob(AsyncJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (QueueLock)
        {
            if (_places.TryGetValue(job, out var earlier))
            {
                job.JoinJob(earlier.Value);
                Remove(earlier);
            }

            _places.Add(job, _waiting.AddLast(job));
            AfterQueueJob();
        }
    }

    /// <summary>Runs jobs until none waits. An error of a job ends the run and leaves the jobs behind it waiting.</summary>
    public void RunJobs()
    {
        lock (RunLock)
        {
            while (TakeNext() is { } job)
            {
                try
                {
                    job.RunJob();
                }
                finally
                {
                    _finished.Enqueue(job);
                }
            }
        }
    }

    /// <summary>Completes the jobs that have run. Their awaiting code resumes on the calling thread.</summary>
    public virtual void CompleteFinishedJobs()
    {
        while (_finished.TryDequeue(out var job))
            job.SetComplete();
    }

    /// <summary>Blocks until the waiting jobs have run, and completes them.</summary>
    public abstract void ForceComplete();

    public virtual void Dispose()
    {
    }

    /// <summary>Called under the queue's lock, so it must not wait for a run.</summary>
    protected virtual void AfterQueueJob()
    {
    }

    /// <summary>
    /// Serves a <see cref="ForceComplete"/> that comes from inside a run, which cannot wait for itself: the other jobs
    /// run on the spot. Gives false, and does nothing, anywhere else.
    /// </summary>
    private protected bool TryForceFromInsideRun()
    {
        if (!RunLock.IsHeldByCurrentThread)
            return false;

        if (HasJobsToRun)
        {
            RunJobs();
            CompleteFinishedJobs();
        }

        return true;
    }

    /// <summary>
    /// Blocks until <paramref name="run"/> ends, without raising its error. A run never needs the waiting thread.
    /// </summary>
    private protected static void WaitFor(Task run)
    {
        if (!run.IsCompleted)
            Task.WaitAny(run);
    }

    private AsyncJob? TakeNext()
    {
        lock (QueueLock)
        {
            if (_waiting.First is not { } next)
                return null;

            Remove(next);
            return next.Value;
        }
    }

    private void Remove(LinkedListNode<AsyncJob> place)
    {
        _places.Remove(place.Value);
        _waiting.Remove(place);
    }
}
