/*
 * Checks the listeners that call back when an animation clip reaches a given time. The Add methods
 * put events into the clip, which several figures may share, and register callbacks with the
 * figure's listener. Once its count of calls is used up, the listener is destroyed and its own
 * events leave the clip. Receiver hears the events the clip had before, so a test can see that
 * they survive.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class AnimationEventTests : KitTest
{
    private const double Frame = 1 / 60.0;

    [Fact]
    public void A_counted_listener_calls_back_until_its_count_ends_then_takes_away_only_its_own_events()
    {
        // One looping clip of a second that two figures play, with an event of its own at its middle.
        var clip = new AnimationClip { Name = "wave", loop = true };
        clip.events.Add(new AnimationEvent { time = 0.5f, method = nameof(Receiver.Authored) });
        clip.events.Add(new AnimationEvent { time = 1, method = nameof(Receiver.Authored) });
        var first = Figure("first", clip);
        var second = Figure("second", clip);

        // Every call counts, whichever event made it; the third ends the count.
        var listener = first.AddAnimationEvent("wave", 0.25f, text => Calls.Add(text), "quarter");
        Assert.Same(listener, first.AddAnimationEndEvent("wave", Note("end"), times: 3));
        Assert.Equal(["wave"], listener.ClipNames);
        Assert.Equal(4, clip.events.Count);
        // 1.1 seconds pass 0.25 and 1, which uses two of the three calls; the 0.2 after that pass
        // 1.25, the third.
        Host.Advance(1.1, Frame);
        AssertCalls("quarter end");
        Assert.Equal(1, listener.Times);

        // The listener goes with the events it added; those of the clip's own stay, and fire for both figures.
        Host.Advance(0.2, Frame);
        AssertCalls("quarter");
        Assert.True(listener.IsDestroyed);
        Assert.Equal(2, clip.events.Count);
        Host.Advance(2, Frame);
        AssertCalls("");
        // 3.3 seconds in all hold the clip's own events at 0.5, 1, 1.5, 2, 2.5 and 3.
        Assert.Equal(6, second.GetComponent<Receiver>()!.Heard);
        Assert.Equal(6, first.GetComponent<Receiver>()!.Heard);
    }

    [Fact]
    public void A_listener_that_counted_out_calls_nobody_for_a_later_event_of_the_same_frame()
    {
        var clip = new AnimationClip { Name = "nod" };
        clip.events.Add(new AnimationEvent { time = 1, method = nameof(Receiver.Authored) });
        var animator = Figure("nodder", clip);
        animator.AddAnimationStartEvent("nod", Note("start"), times: 1);
        animator.AddAnimationEvent("nod", 0.1f, Note("soon"), times: 1);

        // One step of 0.5 crosses both 0 and 0.1. The start event uses up the only call, so the
        // later event must find nobody to call.
        Host.Step(1, 0.5);

        AssertCalls("start");
        Assert.Single(clip.events);
    }

    [Fact]
    public void A_listener_without_a_count_keeps_calling_and_a_text_registration_calls_only_its_text_callback()
    {
        var clip = new AnimationClip { Name = "hop", loop = true };
        clip.events.Add(new AnimationEvent { time = 1, method = nameof(Receiver.Authored) });
        var animator = Figure("hopper", clip);
        var listener = animator.GetListener("hop", times: 0);
        var plain = listener.AddAction("hop", Note("plain"));
        var text = listener.AddStringAction("hop", "said", said => Calls.Add(said));
        Assert.Equal((1, 2), (plain, text));

        listener.DoAction(text);
        // No action has the number 7; it must be passed over without a call or an exception.
        listener.DoAction(7);
        listener.DoAction(plain);
        AssertCalls("said plain");

        animator.AddAnimationEndEvent("hop", Note("landed"), times: 0);
        // The end is passed at 1, 2 and 3. The plain and text actions were registered without an
        // event in the clip, so they stay silent.
        Host.Advance(3.05, Frame);
        AssertCalls("landed landed landed");
        Assert.False(listener.IsDestroyed);

        listener.RemoveEvent("hop");
        Assert.Single(clip.events);
        Assert.Empty(listener.ClipNames);
    }

    private static Animator Figure(string name, AnimationClip clip)
    {
        var node = new SceneNode(name);
        // The clips' own events name the method Authored, so the node needs a Receiver to hear
        // them.
        node.AddComponent<Receiver>();
        return Animate(node, clip);
    }

    /// <summary>Hears the events that the clip was authored with.</summary>
    private sealed class Receiver : SceneBehaviour
    {
        public int Heard { get; private set; }

        public void Authored() => Heard++;
    }
}
