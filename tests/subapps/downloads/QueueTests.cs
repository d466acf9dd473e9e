/*
 * Drives the download queue with hand-operated jobs, so that each test decides when a run reports
 * progress, ends or fails. The queue asks the static factory for a downloader, CreateJob answers
 * with a new Job and keeps it in _jobs, and the test then calls End or Report on it. Most
 * expectations are read from Line, which spells the queue's order with running entries in
 * capitals: "Adbc" means a is running and d is next. The constructor must set the factory before
 * the first request is added.
 */
using static Lumwick.Orvu.SubAppSys.SubAppDownloadMode;

namespace Lumwick.Orvu.SubAppSys.Tests;

public sealed class QueueTests : SubAppTest
{
    private readonly SubAppSuperDownloadProvider _queue = new();
    private readonly SimpleDestroyable _owner = new();
    private readonly List<Job> _jobs = [];

    public QueueTests()
    {
        SubAppSuperDownloadMan.Factory = Stub.Of<IDownloaderFactory>(new { CreateDownloader = (Delegate)CreateJob });
        _queue.AddDownloadableMiddleware(new BasicDownloadableMiddleware());
    }

    /// <summary>The entries in order, a running one in capitals.</summary>
    private string Line => string.Concat(
        _queue.Entries.Select(entry => entry.IsDownloading ? entry.Options.SubAppId.ToUpperInvariant() : entry.Options.SubAppId));

    [Fact]
    public void Manual_requests_go_first_and_equal_requests_are_one()
    {
        Add("a", Manual);
        Add("b", Automatic);
        var c = Add("c", Automatic);
        Add("d", Manual);
        // One entry runs at a time here. The manual d passes the automatic b and c but does not
        // displace a, which is manual too.
        Assert.Equal("Adbc", Line);

        // Asking again for c returns the same entry and raises it to manual, behind d. The
        // automatic request after that does not lower it again.
        Assert.Same(c, Add("c", Manual));
        Add("c", Automatic);
        Assert.Equal("Adcb", Line);

        _jobs[0].End(null);
        Assert.Equal("Dcb", Line);
    }

    [Fact]
    public void The_priority_tag_displaces_untagged_runs_and_goes_next()
    {
        _queue.PriorityTag = "now";
        Add("a", Manual);
        Add("b", Manual, tag: "now");
        Add("c", Manual, tag: "now");
        // The tagged b takes the place of the running a. The tagged c does not displace b, as both
        // bear the tag, and it is listed behind a.
        Assert.Equal("Bac", Line);

        _queue.AddDownload(new DownloadOptions("d") { DownloadStrategy = SuperDownloadStrategy.DownloadFirst });
        // DownloadFirst displaces even a tagged run, and b goes back in line behind c.
        Assert.Equal("Dacb", Line);
        _jobs[^1].End(null);
        // The tag decides who starts, not the place in line: c is picked although a stands before
        // it, and it precedes b, which was displaced.
        Assert.Equal("Cab", Line);
    }

    [Fact]
    public void Nothing_starts_during_a_pause()
    {
        _queue.ConcurrentDownloadNumber = 2;
        Array.ForEach(["a", "b", "c"], id => Add(id, Manual));

        _queue.IsPaused = true;
        Add("d", Manual);
        // Cancelling removes a waiting entry even during the pause. The interrupted a and b are
        // back in line ahead of d, with b first.
        _queue.GetEntry("c")!.CancelDownload();
        Assert.Equal("bad", Line);
        // Only a and b ever had jobs. Each is told of the interruption and destroyed, so going on
        // later takes a new job.
        Assert.All(_jobs, job => Assert.True(job.Destroyed && job.WasInterrupted));

        _queue.IsPaused = false;
        Assert.Equal("BAd", Line);
        // Fetched before CancelAll, since afterwards the queue has no entries left to examine.
        var entries = _queue.Entries;
        _queue.CancelAll();
        Assert.Equal("", Line);
        Assert.All(entries, entry => Assert.StartsWith("[Cancelled]", entry.Exception!.Message));
    }

    [Theory]
    [InlineData(InterruptPolicy.None, "start done")]
    [InlineData(InterruptPolicy.CallEventOnRestart, "start start done")]
    [InlineData(InterruptPolicy.CallEventOnInterrupt, "start Interrupted done")]
    public void The_policy_decides_what_callers_hear_of_an_interruption(InterruptPolicy policy, string heard)
    {
        var events = new List<string>();
        Add("a", Automatic).SetRefObject(_owner)
            .SetCallbackStarted(_ => events.Add("start"))
            .SetCallbackDone(entry => events.Add((entry.Exception as SubAppSuperDownloadException)?.Type.ToString() ?? "done"))
            .InterruptPolicy = policy;

        // The manual b interrupts the automatic a. Job 0 is a's first run, job 1 is b, and job 2
        // is a's second run, begun when b ends.
        Add("b", Manual);
        _jobs[1].End(null);
        _jobs[2].End(null);

        Assert.Equal(heard, string.Join(' ', events));
    }

    /// <summary>
    /// Four runs are the first one and three retries. The other rows end after one run: one because
    /// the device is offline, one because a storage error is not retried.
    /// </summary>
    [Theory]
    [InlineData(DL.ErrorType.Timeout, Sys.NetworkInfoValue.Local, 4)]
    [InlineData(DL.ErrorType.HttpError, Sys.NetworkInfoValue.Disconnected, 1)]
    [InlineData(DL.ErrorType.StorageIOError, Sys.NetworkInfoValue.Local, 1)]
    public void Only_passing_troubles_are_retried_and_only_online(DL.ErrorType error, Sys.NetworkInfoValue network, int runs)
    {
        var entry = Add("a", Manual);
        UseDevice(network: network);

        // Each pass fails the newest job. A retry must have created its job by the time End
        // returns, or the same job would be ended twice.
        while (!entry.IsDone)
            _jobs[^1].End(new DL.DownloadErrorException(error, ""));

        Assert.Equal((runs, ""), (_jobs.Count, Line));
    }

    [Theory]
    [InlineData(Automatic)]
    [InlineData(Manual)]
    public void A_done_callback_can_ask_for_the_same_content_again(SubAppDownloadMode mode)
    {
        // The callback runs inside End. The finished entry must have left the queue by then, or
        // Add would hand it back instead of making a new one.
        var first = Add("a", mode).SetRefObject(_owner).SetCallbackDone(_ => Add("a", Manual));

        _jobs[0].End(new IOException());

        Assert.Equal(("A", 2), (Line, _jobs.Count));
        Assert.NotSame(first, _queue.GetEntry("a"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_slow_gate_starts_no_job_for_a_run_that_has_been_stopped()
    {
        var answers = new List<TaskCompletionSource<Exception?>>();
        // Each run asks this gate and is left waiting. Pausing and resuming stops the first run
        // and starts a second, so two questions are open when the answers come.
        _queue.AddDownloadableMiddleware(new AsyncFuncDownloadableMiddleware((_, _) =>
        {
            answers.Add(new());
            return answers[^1].Task;
        }));
        var entry = Add("a", Manual);
        _queue.IsPaused = true;
        _queue.IsPaused = false;

        answers.ForEach(answer => answer.SetResult(null));
        Host.Step();

        // Null lets a run pass, and both runs get it, but only the second is still current and may
        // create a job.
        Assert.Single(_jobs);
        Assert.Equal((false, "A"), (entry.IsDone, Line));
    }

    [Fact]
    public void A_stage_handler_can_fail_a_download_whose_owner_has_gone()
    {
        var refusal = new InvalidOperationException();
        // An exception returned by a stage handler fails the download. That must work without the
        // owner, whose disposal silences only the done callback.
        _queue.AddStageHandler(new ActionStageHandler(SubAppSuperDownloadStage.OnProgress, _ => refusal));
        var entry = Add("a", Manual).SetRefObject(_owner).SetCallbackDone(_ => Assert.Fail("The owner has gone."));
        _owner.Dispose();

        _jobs[0].Report(0.5f);

        Assert.Equal((refusal, true, ""), (entry.Exception, _jobs[0].Destroyed, Line));
        Assert.Empty(Errors);
    }

    private IDownloadEntry Add(string id, SubAppDownloadMode mode, string? tag = null) =>
        _queue.AddDownload(DownloadOptions.ForSubApp(id, downloadMode: mode, tag: tag));

    /// <summary>
    /// Jobs are kept in the order of their creation, so _jobs[^1] is the newest run, and an entry
    /// that is restarted appears again with another job.
    /// </summary>
    private Job CreateJob(DownloadOptions options, Dictionary<string, object?>? analyticsInfo)
    {
        _jobs.Add(new());
        return _jobs[^1];
    }

    private sealed class Job : SimpleDestroyable, ISubAppSuperDownloader
    {
        public event Action<float>? OnProgress;

        public event Action? Complete;

        public Exception? Exception { get; private set; }

        public bool IsDone { get; private set; }

        public bool WasInterrupted { get; private set; }

        public void Interrupt() => WasInterrupted = true;

        public void Report(float progress) => OnProgress?.Invoke(progress);

        /// <summary>
        /// The result is set before Complete is raised, as handlers read it. The queue reacts
        /// within this call, so tests can check Line straight after it.
        /// </summary>
        public void End(Exception? failure)
        {
            (Exception, IsDone) = (failure, true);
            Complete?.Invoke();
        }
    }
}
