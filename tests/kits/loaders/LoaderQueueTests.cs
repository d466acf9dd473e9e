/*
 * Checks how BasicLoaderQueue hands its slots to loaders, and how a slot or a place in the queue
 * is given up by completion, reset, cancellation or disposal. Each loader gets the shared queue
 * before Load, and its Started count tells whether the queue has let it through to the resource
 * step. GateLoader keeps a slot occupied until the test opens its gate.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class LoaderQueueTests : KitTest
{
    [Fact]
    public void Five_loaders_behind_three_slots_start_in_order_one_more_at_each_completion()
    {
        using var queue = new BasicLoaderQueue { MaxConcurrentCount = 3 };
        var loaders = Enumerable.Range(0, 5).Select(i => GateLoader.Make($"loader {i}")).ToArray();
        foreach (var loader in loaders)
        {
            loader.Queue = queue;
            loader.Load();
        }

        Host.Step(2);
        Assert.Equal("1 1 1 0 0", Starts(loaders));

        // The middle loader ends first, which shows that a slot is freed by whichever loader
        // completes and not by the oldest.
        loaders[1].Open();
        Host.RunUntil(() => loaders[3].Started == 1);
        // The further steps give the fifth loader time to start too early, which the next
        // assertion would show as a fifth 1.
        Host.Step(2);
        Assert.Equal("1 1 1 1 0", Starts(loaders));

        loaders[0].Open();
        Host.RunUntil(() => loaders[4].Started == 1);
        Assert.True(loaders[0].IsDone && loaders[1].IsDone);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Fewer_than_one_slot_counts_as_one(int slots)
    {
        using var queue = new BasicLoaderQueue { MaxConcurrentCount = slots };
        var loaders = new[] { GateLoader.Make("first"), GateLoader.Make("second") };
        foreach (var loader in loaders)
        {
            loader.Queue = queue;
            loader.Load();
        }

        // With 0 or -3 slots taken literally neither loader would ever start; the expected \"1 0\"
        // means one slot is in use.
        Host.Step(2);
        Assert.Equal("1 0", Starts(loaders));
    }

    [Fact]
    public void A_loader_enqueued_twice_waits_once_with_its_first_token()
    {
        using var queue = new BasicLoaderQueue();
        var busy = GateLoader.Make("busy");
        var waiting = GateLoader.Make("waiting");
        using var first = new CancellationTokenSource();
        // Taking the slot straight from the queue is enough to block it; this loader never runs
        // its resource step.
        _ = queue.EnqueueAsync(busy, default);
        var wait = queue.EnqueueAsync(waiting, first.Token);

        // The second call returns the waiting task and drops its own token, so cancelling the
        // first token still ends the wait.
        Assert.Same(wait, queue.EnqueueAsync(waiting, CancellationToken.None));
        first.Cancel();
        Host.Step();
        Assert.True(wait.IsCanceled);
        Assert.Throws<ArgumentNullException>("loader", () => { _ = queue.EnqueueAsync(null!, default); });
    }

    [Fact]
    public void A_reset_during_a_load_frees_its_slot_and_leaves_it_loadable()
    {
        using var queue = new BasicLoaderQueue();
        var (first, second) = (GateLoader.Make("first"), GateLoader.Make("second"));
        first.Queue = second.Queue = queue;
        first.Load();
        second.Load();
        Host.Step(2);

        first.Reset();
        // The first loader's gate was never opened, so the second can start only because the reset
        // gave the slot back.
        Host.RunUntil(() => second.Started == 1);
        Assert.False(first.IsLoading);

        second.Open();
        Host.RunUntil(() => second.IsDone);
        AssertLoadsAgain(first);
    }

    [Fact]
    public void A_reset_while_queued_ends_the_wait_without_ending_the_loader()
    {
        using var queue = new BasicLoaderQueue();
        var (busy, waiting, last) = (GateLoader.Make("busy"), GateLoader.Make("waiting"), GateLoader.Make("last"));
        busy.Queue = waiting.Queue = last.Queue = queue;
        busy.Load();
        waiting.Load();
        last.Load();
        Host.Step(2);

        waiting.Reset();
        Host.Step(2);
        Assert.False(waiting.IsLoading);
        Assert.False(waiting.IsDone);

        // The cut-off wait is skipped: the slot goes to the next loader, not to the reset one.
        busy.Open();
        Host.RunUntil(() => last.Started == 1);
        Assert.Equal(0, waiting.Started);
        last.Open();
        Host.RunUntil(() => last.IsDone);
        AssertLoadsAgain(waiting);
        Assert.Null(waiting.Exception);
    }

    [Fact]
    public void Disposing_a_queue_resets_the_loading_and_fails_the_waiting()
    {
        var queue = new BasicLoaderQueue();
        var (loading, waiting) = (GateLoader.Make("loading"), GateLoader.Make("waiting"));
        loading.Queue = waiting.Queue = queue;
        loading.Load();
        waiting.Load();
        Host.Step(2);

        queue.Dispose();
        Host.RunUntil(() => waiting.IsDone && !loading.IsLoading);
        // The queued loader ends as failed, with the cancellation wrapped in its exception,
        // whereas the one already loading is merely reset and does not count as done.
        Assert.IsType<TaskCanceledException>(waiting.Exception!.InnerException);
        Assert.False(loading.IsDone);

        // The emptied queue has its slot free again.
        AssertLoadsAgain(loading);
        // Its failure left this loader done, and a done loader does not load again until it is
        // reset.
        waiting.Reset();
        AssertLoadsAgain(waiting);
    }

    private void AssertLoadsAgain(GateLoader loader)
    {
        // Read before the load because a loader cut off at its gate has already counted one start:
        // it goes from 1 to 2, while one reset in the queue goes from 0 to 1.
        var started = loader.Started;
        var load = loader.LoadAsync();
        Host.RunUntil(() => loader.Started == started + 1);
        loader.Open();
        Host.Run(load);
        Assert.True(loader.IsDone);
    }

    /// <summary>
    /// Gives the start counts in loader order, such as \"1 1 1 0 0\" when three of five have
    /// started.
    /// </summary>
    private static string Starts(IEnumerable<GateLoader> loaders) => string.Join(' ', loaders.Select(loader => loader.Started));
}
