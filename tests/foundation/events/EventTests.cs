/*
 * Checks how SimpleEvent dispatches and how an owner's end affects its delegates and tokens.
 * Listeners note their names in Calls, and AssertCalls compares the calls made since its previous
 * use; an exception from a listener does not reach the caller of Trigger but lands in
 * Host.Failures.
 */
namespace Lumwick.Zorv.Tests;

public class EventTests : HostedTest
{
    private readonly SimpleEvent _event = new();

    [Fact]
    public void Changes_made_during_a_dispatch_reach_only_the_next_one()
    {
        var removed = Note("removed");
        _event.AddListener(Change);
        _event.AddListener(null);
        _event.AddListener(() => throw new InvalidOperationException());
        _event.AddListener(removed);

        // The first dispatch still calls the removed listener and not yet the added one. The
        // throwing listener stays for both dispatches, giving two failures; the null one adds
        // none.
        _event.Trigger();
        AssertCalls("removed");
        _event.Trigger();
        AssertCalls("added");
        Assert.Equal(2, Host.Failures.Count);

        void Change()
        {
            _event.RemoveListener(Change);
            _event.RemoveListener(removed);
            _event.AddListener(Note("added"));
        }
    }

    [Fact]
    public void Dispatches_nest_255_deep()
    {
        _event.AddListener(Note("call"));
        _event.AddListener(_event.Trigger);

        // Each level notes a call and then triggers again; 255 levels get through and the next is
        // refused with a single logged exception.
        _event.Trigger();

        Assert.Equal(255, Calls.Count);
        Assert.IsType<StackOverflowException>(Assert.Single(Host.Failures).Exception);
        Assert.False(_event.IsInvoking);
    }

    [Fact]
    public void An_owner_ends_once_and_takes_its_delegates_with_it()
    {
        var owner = new SimpleDestroyable();
        var twice = new SafeFunc<int, int>(owner, value => 2 * value);
        // Dispose, re-entered from its own event and called again later, must not repeat the
        // notification. In the callback below the owner is still valid, but its SafeFunc already
        // returns 0 and not 2.
        owner.OnDestroy!.AddListener(owner.Dispose);
        owner.OnDestroy.AddListener(() => Calls.Add($"{owner.IsValid()}:{twice.Invoke(1)}"));
        Assert.Equal(4, twice.Invoke(2));

        owner.Dispose();
        owner.Dispose();
        new SafeAction(owner, Note("late")).Invoke();
        new SafeAction(null, Note("ownerless")).DynamicInvoke();

        AssertCalls("True:0");
        Assert.False(owner.IsValid());
    }

    [Fact]
    public void A_failed_clean_up_still_destroys()
    {
        var broken = new Broken();
        broken.OnDestroy!.AddListener(Note("destroyed"));

        broken.Dispose();

        // OnDispose threw, so the listener is not told, though the object still ends as destroyed.
        AssertCalls("");
        Assert.True(broken is { Destroyed: true, OnDestroy: null });
        Assert.Single(Host.Failures);
    }

    [Fact]
    public void A_linked_source_follows_its_tokens_and_can_be_terminated_twice()
    {
        var parent = GlobalToken.CreateSource();
        var child = GlobalToken.CreateSource(CancellationToken.None, parent.Token);

        parent.Terminate();
        parent.Terminate();

        Assert.True(child.IsCancellationRequested);
    }

    private sealed class Broken : Destroyable
    {
        protected override void OnDispose() => throw new IOException();
    }
}
