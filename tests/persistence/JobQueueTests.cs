/*
 * Checks the order of queued jobs, the chaining of jobs that share a number, and cancellation,
 * errors, forced completion and disposal. Each test queues jobs on the inherited Queue or on a
 * driver it creates, then drives them with Host.Step, Host.RunUntil, ForceComplete or a pause,
 * quit or dispose. Jobs made by the Job helper add their name to _ran when their work runs, so
 * that list shows which work ran and in what order. Tests that provoke a failed run read it from
 * Host.Failures and then clear the log.
 */
using Tidewrack.DefaultImpl;
using Tidewrack.Engine;
using Loop = Lumwick.Platform.Engine;

namespace Tidewrack.Tests;

public sealed class JobQueueTests : SaveTreeTest
{
    /// <summary>
    /// Job bodies add to this list without a lock, some of them on a worker thread, so read it only
    /// after the jobs have completed.
    /// </summary>
    private readonly List<string> _ran = [];

    [Fact]
    public void Jobs_run_in_order_on_a_worker_and_complete_on_the_main_thread()
    {
        var onMainThread = new List<bool>();
        // The first and third job share number 1, so only the later one's work runs, and at the
        // later one's place: "other" comes before "absorber".
        Queue.QueueJob(Job(1, "absorbed"));
        Queue.QueueJob(Job(2, "other"));
        Queue.QueueJob(Job(1, "absorber"));
        var last = new AsyncVoidJob(3, () => onMainThread.Add(Loop.IsMainThread), default);
        // Adds the second entry to onMainThread. The work itself adds the first, so [false, true]
        // means work on a worker, then completion on the main thread.
        last.OnCompleted(() => onMainThread.Add(Loop.IsMainThread));
        Queue.QueueJob(last);

        Host.RunUntil(() => last.IsCompleted);

        Assert.Equal(["other", "absorber"], _ran);
        Assert.Equal([false, true], onMainThread);
    }

    [Fact]
    public void Cancelling_the_newest_job_of_a_chain_leaves_the_work_to_the_next()
    {
        using var cancellation = new CancellationTokenSource();
        // The results 1, 2 and 3 tell whose work ran. Once the third job is cancelled, the second
        // one's work runs and the first job shares its result, hence (2, 2).
        AsyncValueJob<int>[] jobs = [new(1, () => 1, default), new(1, () => 2, default), new(1, () => 3, cancellation.Token)];
        var resumed = 0;
        jobs[2].OnCompleted(() => resumed++);
        Array.ForEach(jobs, Queue.QueueJob);

        cancellation.Cancel();
        // Cancelling resumes the waiting code at once, before the queue runs. The later check that
        // resumed is still 1 shows that completing the chain does not resume it again.
        Assert.Equal(1, resumed);
        Queue.ForceComplete();

        Assert.Equal((2, 2, 1), (jobs[0].GetResult(), jobs[1].GetResult(), resumed));
        Assert.Throws<OperationCanceledException>(() => jobs[2].GetResult());
    }

    [Fact]
    public void The_error_of_a_job_reaches_its_whole_chain_and_releases_every_scope()
    {
        var returned = 0;
        var pool = new DefaultObjectPool<string>(() => "scope", _ => returned++, 1);
        // ToList builds the jobs once. A lazy query would take new scopes and make new jobs each
        // time it was enumerated.
        var jobs = Enumerable.Range(0, 2)
            .Select(_ => new AsyncVoidJob<string>(pool.Get(out var _), _ => throw new IOException(), default))
            .ToList();
        jobs.ForEach(Queue.QueueJob);

        Host.RunUntil(() => jobs.TrueForAll(job => job.IsCompleted));

        Assert.All(jobs, job => Assert.Throws<IOException>(job.GetResult));
        Assert.Equal(2, returned);
    }

    [Fact]
    public void A_long_chain_completes_without_exhausting_the_stack()
    {
        // One number for all makes a single chain of 200,000 jobs with one piece of work.
        // Completing it by recursion could overflow the stack, which ends the whole process
        // instead of failing one assertion.
        var jobs = Enumerable.Range(0, 200_000).Select(_ => Job(1, "once")).ToList();
        jobs.ForEach(Queue.QueueJob);

        Queue.ForceComplete();

        Assert.Equal(["once"], _ran);
        Assert.True(jobs[0].IsCompleted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_and_quit_write_the_jobs_of_every_driver_even_behind_a_failing_one(bool quit)
    {
        var second = new EngineAsyncIOImpl();
        Assert.Same(Queue.ParentObject, second.ParentObject);
        Queue.QueueJob(new AsyncVoidJob(1, () => throw new IOException(), default));
        Queue.QueueJob(Job(2, "behind"));
        // Has the same number as "behind" but sits in another driver's queue, so neither absorbs
        // the other and both names are expected.
        second.QueueJob(Job(2, "next driver"));

        // No frame is stepped here, so the jobs have to be run within the quit or pause call
        // itself.
        if (quit)
            Host.Dispose();
        else
            Loop.SetPaused(true);

        Assert.Equal(["behind", "next driver"], _ran);
        Assert.IsType<IOException>(Assert.Single(Host.Failures).Exception);
        Host.ClearLog();
    }

    [Fact]
    public void Forcing_waits_for_the_run_in_progress()
    {
        using var started = new ManualResetEventSlim();
        var forcer = Thread.CurrentThread;
        var forcing = false;
        Queue.QueueJob(new AsyncVoidJob(1, HoldUntilForcerBlocks, default));
        Host.Step();
        // The job must already be running on the worker. If ForceComplete ran it on this thread
        // instead, it would spin forever, waiting for its own thread to block.
        started.Wait();

        // Set only after the wait above, because that wait also puts this thread into
        // WaitSleepJoin and the job would take it for the blocking inside ForceComplete.
        Volatile.Write(ref forcing, true);
        Queue.ForceComplete();

        Assert.Equal(["slow"], _ran);

        void HoldUntilForcerBlocks()
        {
            started.Set();
            SpinWait.SpinUntil(() => Volatile.Read(ref forcing) && forcer.ThreadState.HasFlag(ThreadState.WaitSleepJoin));
            _ran.Add("slow");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_job_can_force_its_own_queue(bool plainDriver)
    {
        AsyncIO queue = plainDriver ? new DefaultAsyncIOImpl() : Queue;
        queue.QueueJob(new AsyncVoidJob(1, Backup, default));

        // Backup runs inside this call and forces the same queue again. The inner call has to run
        // "save" and return. If it waited for the outer run to end, neither could finish.
        queue.ForceComplete();

        Assert.Equal(["save", "backup"], _ran);

        void Backup()
        {
            queue.QueueJob(Job(2, "save"));
            queue.ForceComplete();
            _ran.Add("backup");
        }
    }

    [Fact]
    public void Disposing_completes_the_jobs_and_leaves_the_frame_loop()
    {
        var job = Job(1, "before");
        Queue.QueueJob(job);

        Queue.Dispose();
        Queue.QueueJob(Job(2, "after"));
        // The job queued after Dispose stays waiting through this frame, which shows that the
        // driver no longer takes part in the loop.
        Host.Step();

        Assert.True(job.IsCompleted);
        Assert.True(Queue.HasJobsToRun);
        Assert.False(Queue.IsRunningAsyncJob);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_plain_driver_runs_a_job_that_resumed_code_queues(bool withoutContext)
    {
        var storage = new MemorySerializer(new DefaultAsyncIOImpl { RunInternalInMs = 0 });
        var store = new Tidewrack<Root>("New", storage);

        // Task.Run starts the load on a pool thread, which has no synchronization context. In both
        // cases the job that writes "New" is queued while the load is under way, and has to be run
        // too.
        Host.Run(withoutContext ? Task.Run(() => store.LoadAsync()) : store.LoadAsync());

        Assert.Equal(["New"], storage.Paths);
    }

    [Fact]
    public void The_plain_driver_logs_a_failed_run_and_goes_on()
    {
        var queue = new DefaultAsyncIOImpl();
        var behind = Job(2, "behind");
        queue.QueueJob(new AsyncVoidJob(1, () => throw new IOException(), default));
        queue.QueueJob(behind);

        queue.ForceComplete();

        Assert.True(behind.IsCompleted);
        Assert.IsType<IOException>(Assert.Single(Host.Failures).Exception);
        Host.ClearLog();
    }

    /// <summary>
    /// The hash decides which jobs form a chain, so use different numbers for jobs that must each
    /// run. The default token can't be cancelled.
    /// </summary>
    private AsyncVoidJob Job(int hash, string name) => new(hash, () => _ran.Add(name), default);
}
