/*
 * Checks the EventCaster, which delivers a numbered message with optional data to the receivers
 * registered for it. The nested Receiver names the ids it wants and writes "name:id" to a list on
 * each call, so comparing _heard verifies both who was called and in which order. Most tests use
 * their own caster; the one about stopping the engine uses the shared Core.Caster and the pools.
 * Special behaviour, such as dispatching again or throwing, is injected through OnMessage.
 */
namespace Tarnel.Tests;

public sealed class EventCasterTests
{
    private const int Fed = 1;
    private const int Slept = 2;

    private readonly EventCaster _caster = new();
    private readonly List<string> _heard = [];

    [Fact]
    public void Receivers_are_called_in_registration_order_with_the_data_unchanged()
    {
        var datas = new object?[] { "cow", 3 };
        object?[]? seen = null;
        // Receiver b names Slept before Fed and is still called after a, so the order follows
        // registration and not the place of an id in a receiver's list.
        Register(new Receiver("a", [Fed]), new Receiver("b", [Slept, Fed]) { OnMessage = (_, d) => seen = d });

        _caster.Dispatch(Fed, datas);
        Assert.Same(datas, seen);
        _caster.Dispatch(Slept, null);

        Assert.Equal(["a:1", "b:1", "b:2"], _heard);
    }

    [Fact]
    public void Receivers_that_want_nothing_are_not_registered_and_ask_again_next_time()
    {
        var later = new Receiver("later", []);
        Register(new Receiver("none", null), later);
        Assert.Null(_caster.GetTempReceivers(Fed));

        // An empty list left the receiver unregistered, so the next Register reads its ids afresh.
        later.Messages = [Fed];
        _caster.Register(later);
        // Removing a receiver that was not registered has no effect on the others.
        _caster.Unregister(new Receiver("stranger", [Fed]));
        _caster.Dispatch(Fed, null);

        Assert.Equal(["later:1"], _heard);
    }

    [Fact]
    public void An_id_listened_to_twice_is_heard_twice_and_one_unregister_removes_both()
    {
        var twice = new Receiver("twice", [Fed, Fed]);
        Register(twice);

        _caster.Dispatch(Fed, null);
        _caster.Unregister(twice);
        _caster.Dispatch(Fed, null);

        Assert.Equal(["twice:1", "twice:1"], _heard);
        Assert.Null(_caster.GetTempReceivers(Fed));
    }

    [Fact]
    public void Registering_again_keeps_the_ids_read_the_first_time()
    {
        var receiver = new Receiver("r", [Fed]);
        Register(receiver);

        // Changes the array the receiver hands out, after registration. The caster keeps the ids
        // it read first, so Fed is still delivered and Slept is not.
        receiver.Messages![0] = Slept;
        _caster.Register(receiver);
        _caster.Dispatch(Fed, null);
        _caster.Dispatch(Slept, null);

        Assert.Equal(["r:1"], _heard);
    }

    [Fact]
    public void A_dispatch_without_receivers_calls_nothing_and_takes_no_pooled_list()
    {
        var marker = new List<EventCaster.IReceiver>();
        Core.List.Release(marker);

        _caster.Dispatch(Slept, null);

        Assert.Same(marker, Core.List.Get<EventCaster.IReceiver>());
    }

    [Fact]
    public void A_dispatch_by_a_new_name_gives_the_name_an_id()
    {
        var name = nameof(A_dispatch_by_a_new_name_gives_the_name_an_id);
        // Takes the newest id from the shared registry. Ids are consecutive, so the next new name
        // gets the number after it.
        var next = Core.GetID(name + "/before");

        _caster.Dispatch(name, null);

        Assert.Equal(next + 1, Core.GetID(name));
    }

    [Fact]
    public void A_dispatch_calls_the_receivers_it_started_with()
    {
        // Heard is set by hand because this receiver is registered from inside a callback and not
        // through the helper.
        var late = new Receiver("late", [Fed]) { Heard = _heard };
        var doomed = new Receiver("doomed", [Fed]);
        Register(new Receiver("first", [Fed])
        {
            OnMessage = (_, _) =>
            {
                // Both changes happen while Fed is being delivered. The running dispatch keeps its
                // set of receivers, so doomed is still called and late is not; the next dispatch
                // sees the change.
                _caster.Unregister(doomed);
                _caster.Register(late);
            },
        }, doomed);

        _caster.Dispatch(Fed, null);
        Assert.Equal(["first:1", "doomed:1"], _heard);

        _heard.Clear();
        _caster.Dispatch(Fed, null);
        Assert.Equal(["first:1", "late:1"], _heard);
    }

    [Fact]
    public void A_nested_dispatch_runs_to_its_end_before_the_outer_one_goes_on()
    {
        // The nested dispatch of Slept must not disturb the outer one's receivers, or "after"
        // would be skipped.
        Register(
            new Receiver("outer", [Fed]) { OnMessage = (_, _) => _caster.Dispatch(Slept, null) },
            new Receiver("inner", [Slept]),
            new Receiver("after", [Fed]));

        _caster.Dispatch(Fed, null);

        Assert.Equal(["outer:1", "inner:2", "after:1"], _heard);
    }

    [Fact]
    public void A_receivers_exception_ends_the_dispatch_and_reaches_the_caller()
    {
        Register(new Receiver("thrower", [Fed]) { OnMessage = (_, _) => throw new InvalidOperationException("spilt") },
            new Receiver("after", [Fed]));

        Assert.Throws<InvalidOperationException>(() => _caster.Dispatch(Fed, null));
        // The receiver notes the call before it throws, so its own entry is present while the
        // receiver behind it is not reached.
        Assert.Equal(["thrower:1"], _heard);
    }

    [Fact]
    public void A_steady_dispatch_allocates_nothing()
    {
        // Quiet receivers build no strings, which would otherwise count as allocations.
        Register(new Receiver("a", [Fed]) { Quiet = true }, new Receiver("b", [Fed]) { Quiet = true });
        var datas = new object?[] { 1 };
        // The first dispatch may allocate while pools fill, so it runs before the measured one.
        _caster.Dispatch(Fed, datas);

        Assert.Equal(0, Allocations.Of(() => _caster.Dispatch(Fed, datas)));
    }

    [Fact]
    public void Stopping_the_engine_forgets_the_shared_casters_receivers_and_the_pools()
    {
        var message = Core.GetID(nameof(Stopping_the_engine_forgets_the_shared_casters_receivers_and_the_pools));
        var receiver = new Receiver("shared", [message]) { Heard = _heard };
        // The element type is private to this class, so no other code can put arrays of it into
        // the shared pool.
        var array = new Stopped[8];
        // Leaving the block disposes the host, which stops the engine and clears receivers and
        // pools. Name ids survive, as the last assertion shows.
        using (new HeadlessHost())
        {
            Core.Caster.Register(receiver);
            Core.Array.Release(array);
        }

        Core.Caster.Dispatch(message, null);

        Assert.Empty(_heard);
        Assert.NotSame(array, Core.Array.Get<Stopped>(8));
        Assert.Equal(message, Core.GetID(nameof(Stopping_the_engine_forgets_the_shared_casters_receivers_and_the_pools)));
    }

    private void Register(params Receiver[] receivers)
    {
        // All receivers share one list, so their entries stand in the order of the calls.
        foreach (var receiver in receivers)
        {
            receiver.Heard = _heard;
            _caster.Register(receiver);
        }
    }

    private struct Stopped;

    private sealed class Receiver(string name, int[]? messages) : EventCaster.IReceiver
    {
        public int[]? Messages { get; set; } = messages;

        public List<string> Heard { get; set; } = [];

        public Action<int, object?[]?>? OnMessage { get; init; }

        public bool Quiet { get; init; }

        int[]? EventCaster.IReceiver.ListenMessages => Messages;

        void EventCaster.IReceiver.ExecuteMessage(int message, object?[]? datas)
        {
            if (!Quiet)
                Heard.Add($"{name}:{message}");

            // Runs after the entry is written, so a nested dispatch adds its entries behind this
            // one.
            OnMessage?.Invoke(message, datas);
        }
    }
}
