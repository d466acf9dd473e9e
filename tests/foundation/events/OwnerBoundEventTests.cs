using Lumwick.Zorv.Tests;

namespace Verdalis.Tests;

public class OwnerBoundEventTests : HostedTest
{
    private readonly SimpleEvent _event = new();
    private readonly SimpleDestroyable _owner = new();

    [Fact]
    public void Ownerless_listeners_run_first_and_owned_ones_end_with_their_owner()
    {
        _event.AddListener(_owner, Note("owned"));
        _event.AddListener(new SimpleDestroyable(), Note("other"));
        _event.AddListener(() => throw new InvalidOperationException());
        _event.AddListener(Note("free"));

        _event.Trigger();
        AssertCalls("free owned other");
        _owner.Dispose();
        _event.Trigger();
        AssertCalls("free other");
    }

    [Fact]
    public void Requests_made_during_a_dispatch_are_applied_once_after_it()
    {
        var shared = Note("shared");
        _event.AddListener(Change);
        _event.AddListener(shared);
        _event.AddListener(shared);
        _event.AddListener(_owner, shared);

        _event.Trigger();
        AssertCalls("shared shared shared");
        _event.Trigger();
        _event.Trigger();
        AssertCalls("shared added shared added");

        void Change()
        {
            _event.Trigger();
            _event.RemoveListener(Change);
            _event.RemoveListener(shared);
            _event.AddListener(Note("added"));
        }
    }

    [Fact]
    public void Removing_all_ends_the_dispatch_and_drops_its_additions()
    {
        _event.AddListener(() => _event.AddListener(Note("added")));
        _event.AddListener(_event.RemoveAllListeners);
        _event.AddListener(_owner, Note("owned"));

        _event.Trigger();
        _event.Trigger();

        AssertCalls("");
    }

    [Fact]
    public void A_lone_listener_behaves_as_one_of_many()
    {
        var lone = Note("lone");
        _event.AddListener(lone);
        _event.AddListener(_owner, Note("owned"));
        _event.Trigger();
        _event.RemoveListener(Note("lone"));
        _event.Trigger();
        AssertCalls("lone owned lone owned");

        _event.RemoveListener(lone);
        _event.Trigger();
        _event.AddListener(_event.RemoveAllListeners);
        _event.Trigger();
        _event.AddListener(lone);
        _event.AddListener(lone);
        _event.Trigger();
        AssertCalls("owned lone lone");
    }

    [Fact]
    public void A_listener_object_takes_its_turn_among_the_delegates_and_leaves_as_they_do()
    {
        var first = new Target("first", Calls);
        var second = new Target("second", Calls);
        _event.AddListener(first);
        _event.Trigger();
        _event.AddListener(Note("free"));
        _event.AddListener(second);
        _event.Trigger();
        _event.RemoveListener(first);
        _event.Trigger();
        AssertCalls("first first free second free second");

        // Inside a dispatch the lone object may leave at once; what else is asked there waits for the dispatch to end.
        var alone = new SimpleEvent();
        var leaving = new Target("leaving", Calls);
        leaving.Then = () =>
        {
            alone.RemoveListener(leaving);
            alone.AddListener(second);
            alone.RemoveListener(second);
            alone.AddListener(first);
        };
        alone.AddListener(leaving);
        alone.Trigger();
        alone.Trigger();
        alone.Trigger();
        AssertCalls("leaving first first");
    }

    [Fact]
    public void A_destroy_listener_object_ends_with_its_owner_as_a_listener_of_the_event_would()
    {
        var first = new Target("first", Calls);
        var failing = new Target("failing", Calls) { Then = () => throw new InvalidOperationException("end") };
        var owner = new SimpleDestroyable();
        var other = new SimpleDestroyable();
        ((IDestroyable)owner).AddDestroyListener(first);
        owner.OnDestroy!.AddListener(Note("later"));
        ((IDestroyable)other).AddDestroyListener(first);
        ((IDestroyable)other).RemoveDestroyListener(first);
        ((IDestroyable)other).AddDestroyListener(failing);

        owner.Dispose();
        other.Dispose();

        AssertCalls("first later failing");
        Assert.Equal("InvalidOperationException: end", Assert.Single(Host.Failures).Message);
        Assert.True(owner.OnDestroy is null && other.OnDestroy is null);
    }

    private sealed class Target(string name, List<string> calls) : ISimpleEventListener
    {
        public Action? Then { get; set; }

        public void OnEvent()
        {
            calls.Add(name);
            Then?.Invoke();
        }
    }
}
