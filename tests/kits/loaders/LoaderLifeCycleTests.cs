/*
 * Takes loaders through loading, completion, failure, reset, cancellation and destruction, with
 * GateLoader holding the resource step open. A test starts a load, steps the host, opens the gate
 * and runs the returned task to its end before it reads IsDone, IsLoading and Exception. The gate
 * is renewed each time the step passes it, so a second load needs a second Open. One test adds a
 * queue to catch a loader that is still waiting for its slot.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class LoaderLifeCycleTests : KitTest
{
    [Fact]
    public void A_load_ends_done_once_and_a_reset_loader_loads_again()
    {
        var loader = GateLoader.Make("loader");
        var completions = 0;
        loader.loadComplete.AddListener(_ => completions++);

        var first = loader.LoadAsync();
        // Asking again during a load joins it: Started stays at 1, and both tasks end with the one
        // opening of the gate.
        var second = loader.LoadAsync();
        Host.Step(2);
        Assert.True(loader.IsLoading);
        Assert.Equal(1, loader.Started);

        loader.Open();
        Host.Run(first);
        Host.Run(second);
        Assert.True(loader.IsDone);
        Assert.False(loader.IsLoading);
        Assert.Null(loader.Exception);
        Assert.Equal((1, 1), (loader.Started, completions));

        // A loader that is done hands back a finished task and raises no second completion event.
        Assert.True(loader.LoadAsync().IsCompleted);
        Assert.Equal(1, completions);

        loader.Reset();
        var again = loader.LoadAsync();
        loader.Open();
        Host.Run(again);
        Assert.Equal((2, 2), (loader.Started, completions));
        // Both loads placed a node of this name, so exactly one live match shows that the reset
        // took the first away.
        Assert.Single(loader.Transform.Children.ToArray(), child => child.Node.Name == "loader content" && !child.Node.IsDestroyed);
    }

    /// <summary>
    /// Each row holds the failure thrown, the message expected, and whether that very object is
    /// kept. The last row's LoaderException takes its message from the exception inside it and is
    /// not wrapped again.
    /// </summary>
    public static TheoryData<Exception, string, bool> Failures => new()
    {
        { new LoaderException("kept"), "kept", true },
        { new InvalidOperationException("wrapped"), "wrapped", false },
        { new LoaderException(new IOException("inner")), "inner", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_kept_as_a_loader_exception_wrapped_at_most_once(Exception failure, string message, bool same)
    {
        var loader = GateLoader.Make("loader");
        loader.Failure = failure;
        var load = loader.LoadAsync();
        loader.Open();
        Host.Run(load);

        Assert.True(loader.IsDone);
        Assert.Equal(message, loader.Exception!.Message);
        Assert.Equal(same, ReferenceEquals(failure, loader.Exception));
        if (!same)
            Assert.Same(failure, loader.Exception.InnerException);
    }

    [Fact]
    public void A_reset_forgets_the_last_failure_and_a_reset_during_a_load_leaves_the_loader_loadable()
    {
        var loader = GateLoader.Make("loader");
        loader.Failure = new IOException("broken");
        var failed = loader.LoadAsync();
        loader.Open();
        Host.Run(failed);
        loader.Reset();
        Assert.Null(loader.Exception);

        loader.Failure = null;
        var cut = loader.LoadAsync();
        Host.Step();
        // The cancelled wait throws before the gate is renewed. The gate is therefore still shut
        // for the next load, and the Open further down releases that one.
        loader.Reset();
        Host.Run(cut);
        Assert.False(loader.IsLoading);
        Assert.False(loader.IsDone);

        var next = loader.LoadAsync();
        loader.Open();
        Host.Run(next);
        Assert.True(loader.IsDone);
        Assert.Null(loader.Exception);
    }

    [Fact]
    public void A_cancelled_load_that_returns_stops_loading_without_ending_the_loader()
    {
        var loader = GateLoader.Make("loader");
        // The step now returns a node although its token is cancelled, so the loader itself must
        // notice the cancellation.
        loader.IgnoreCancellation = true;
        using var source = new CancellationTokenSource();
        var load = loader.LoadAsync(source.Token);
        Host.Step();
        source.Cancel();
        loader.Open();
        Host.Run(load);

        Assert.False(loader.IsDone);
        Assert.False(loader.IsLoading);
        var next = loader.LoadAsync();
        loader.Open();
        Host.Run(next);
        Assert.True(loader.IsDone);
    }

    [Fact]
    public void Destroying_a_queued_loader_tells_once_and_ignores_its_later_end()
    {
        using var queue = new BasicLoaderQueue();
        var busy = GateLoader.Make("busy");
        var waiting = GateLoader.Make("waiting");
        busy.Queue = waiting.Queue = queue;
        var completions = 0;
        waiting.loadComplete.AddListener(_ => completions++);
        // The busy gate is never opened, so the queue's only slot stays taken and the other loader
        // is still queued when destroyed.
        busy.Load();
        waiting.Load();
        Host.Step();

        waiting.Node.Destroy();
        Host.Step(2);
        // The single completion came from the destruction; this late end must neither raise
        // another nor store its exception.
        waiting.SetIsDone(new IOException("late"));
        Assert.Equal(1, completions);
        Assert.False(waiting.IsDone);
        Assert.Null(waiting.Exception);
    }

    [Fact]
    public void A_loader_with_load_on_start_loads_when_its_component_starts()
    {
        var loader = GateLoader.Make("loader");
        loader.loadOnStart = true;
        Host.Step(2);
        loader.Open();
        Host.RunUntil(() => loader.IsDone);
        Assert.Equal(1, loader.Started);
    }
}
