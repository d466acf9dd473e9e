using Lumwick.Platform;

namespace Tidewrack;

/// <summary>
/// A job queue that needs no frame loop: queueing starts a run on a worker. Jobs complete on the synchronization context
/// of the thread that started the run, or on the worker when that thread has none.
/// </summary>
public class DefaultAsyncIOImpl : AsyncIO
{
    private Task? _run;

    /// <summary>How long a run waits before it starts, so that a burst of changes merges into one job.</summary>
    public int RunInternalInMs { get; set; } = 20;

    private Task? CurrentRun
    {
        get
        {
            lock (QueueLock)
                return _run;
        }
    }

    /// <summary>Returns only when no job waits, counting those that the resumed code queues. Errors of jobs are logged.</summary>
    public override void ForceComplete()
    {
        do
        {
            if (TryForceFromInsideRun())
                continue;

            while (CurrentRun is { } run)
                WaitFor(run);

            CompleteFinishedJobs();
        }
        while (HasJobsToRun);
    }

    protected override void AfterQueueJob() => _run ??= StartRun(SynchronizationContext.Current);

    private Task StartRun(SynchronizationContext? home) => Task.Run(async () =>
    {
        await Task.Delay(Math.Max(RunInternalInMs, 0));
        lock (RunLock)
        {
            LogFailureOf(RunJobs);
            if (home is null)
                LogFailureOf(CompleteFinishedJobs);
        }

        lock (QueueLock)
            _run = HasJobsToRun ? StartRun(home) : null;

        home?.Post(_ => LogFailureOf(CompleteFinishedJobs), null);
    });

    private static void LogFailureOf(Action step)
    {
        try
        {
            step();
        }
        catch (Exception error)
        {
            EngineLog.Exception(error);
        }
    }
}
