using Lumwick.Platform;

namespace Tidewrack.Engine;

/// <summary>
/// A job queue paced by the frame loop. Each frame starts a run on a worker when jobs wait, and completes the finished
/// jobs on the main thread. Pausing or quitting the application forces every job through.
/// </summary>
public class EngineAsyncIOImpl : AsyncIO
{
    private const string SharedNodeName = nameof(EngineAsyncIOImpl);

    private Task _run = Task.CompletedTask;

    /// <param name="parentObject">
    /// The node that carries the driving component. Without one, a shared persistent node does.
    /// </param>
    public EngineAsyncIOImpl(SceneNode? parentObject = null)
    {
        ParentObject = parentObject is { IsDestroyed: false } ? parentObject : FindOrCreateSharedNode();
        ParentObject.GetOrAddComponent<EngineAsyncIOScript>().Drivers.Add(this);
    }

    public SceneNode ParentObject { get; set; }

    public bool IsRunningAsyncJob => !_run.IsCompleted;

    /// <summary>Logs an error, or each of the errors that it aggregates.</summary>
    public static void PrintException(Exception ex)
    {
        foreach (var error in ex is AggregateException aggregate ? aggregate.Flatten().InnerExceptions.ToArray() : [ex])
            EngineLog.Exception(error);
    }

    /// <summary>Starts a run unless one is in progress. The error of a job reaches those who await that job.</summary>
    public void RunJobThreaded()
    {
        if (!IsRunningAsyncJob)
            CreateJobThreaded();
    }

    /// <summary>Starts a run on a worker, which takes its turn after any run in progress.</summary>
    public Task CreateJobThreaded()
    {
        // The global queue of the pool: from a thread's own queue, a wait could take the run onto the waiting thread.
        var run = Task.Factory.StartNew(
            RunJobs, CancellationToken.None, TaskCreationOptions.PreferFairness, TaskScheduler.Default);

        // Reading the error marks it as observed. The job that failed has it already.
        run.ContinueWith(static failed => failed.Exception, TaskScheduler.Default);
        return _run = run;
    }

    public void CompleteFinishedJobsInternal() => CompleteFinishedJobs();

    /// <summary>
    /// Waits for the run in progress. If jobs still wait, it has them run and completes them on the calling thread; the
    /// error of one of them is raised inside an <see cref="AggregateException"/>.
    /// </summary>
    public override void ForceComplete()
    {
        if (TryForceFromInsideRun())
            return;

        WaitFor(_run);

        // Another thread may have started a run of its own.
        lock (RunLock)
        {
            if (!HasJobsToRun)
                return;
        }

        Task.WaitAll(CreateJobThreaded());
        CompleteFinishedJobs();
    }

    public override void Dispose()
    {
        try
        {
            ForceComplete();
        }
        finally
        {
            // No frame will serve this queue again.
            Drain();
            if (ParentObject.IsAlive())
                ParentObject.GetComponent<EngineAsyncIOScript>()?.Drivers.Remove(this);
        }
    }

    internal void OnFrame()
    {
        if (HasJobsToRun)
            RunJobThreaded();

        CompleteFinishedJobs();
    }

    /// <summary>Runs and completes every job, logging errors so that none of them holds up the jobs behind it.</summary>
    internal void Drain()
    {
        bool failed;
        do
        {
            try
            {
                ForceComplete();
                CompleteFinishedJobs();
                failed = false;
            }
            catch (Exception error)
            {
                PrintException(error);
                failed = true;
            }
        }
        while (failed || HasJobsToRun);
    }

    private static SceneNode FindOrCreateSharedNode() =>
        (SceneNode.Find($"/{SharedNodeName}") ?? new SceneNode(SharedNodeName)).KeepAcrossScenes();
}
