/*
 * Covers the pointer recognisers and the event listener on interface elements. Two tests send
 * strokes through the input feed and compare the order of the recorded calls. The last one builds
 * its pointer by hand and passes a click on to the elements beneath, without the feed.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class PointerRecogniserTests : GestureTest
{
    private static readonly Rect Area = new(100, 100, 200, 200);

    [Fact]
    public void One_recogniser_of_a_kind_calls_its_plain_then_its_typed_handler_and_the_last_attach_wins()
    {
        var node = Element("button", Area).Node;
        node.OnDown(Note("first"));
        node.OnDown(Note("plain"));
        // Attached through the transform, yet it lands on the same component as the plain handlers
        // and runs after the plain one.
        node.Transform.OnDown(down => Calls.Add($"typed at {down.PointerEvent!.Position}"));
        node.OnUp(Note("up"));
        node.OnClick(click => Calls.Add($"click {click.PointerEvent!.PointerId}"));

        Stroke(3, Area.center);

        // "first" is missing because the second plain handler replaced it. Finger 3 is reported as
        // pointer 0, so the id is not the finger number fed in.
        AssertCalls($"plain typed at {Area.center} up click 0");
        Assert.Single(node.GetComponents<DownEvent>());
    }

    [Fact]
    public void A_listener_answers_only_the_kinds_it_has_callbacks_for()
    {
        var node = Element("panel", Area).Node;
        var listener = node.OnEventTrigger().OnPointerDown(_ => Calls.Add("down")).OnEndDrag(_ => Calls.Add("end drag"));
        Assert.Same(listener, node.Transform.OnEventTrigger());

        // The 40 pixel move stays on the panel and also produces drag and release events, which
        // pass silently for want of callbacks.
        Stroke(0, Area.center, Area.center + new Vector2(40, 0));

        AssertCalls("down end drag");
    }

    [Fact]
    public void A_passed_event_reaches_every_other_node_under_the_pointer_once_in_raycast_order()
    {
        var back = Element("back", Area).Node;
        var middle = Element("middle", Area).Node;
        var front = Element("front", Area).Node;
        foreach (var node in new[] { back, middle, front })
        {
            var name = node.Name;
            node.OnClick(Note(name));
        }

        var pointer = new PointerEventData(Events) { Position = Area.center };
        var hits = new List<RaycastResult>();
        Events.RaycastAll(pointer, hits);
        // The topmost hit marks front as the element passing the event on, which is why it is left
        // out of the calls below.
        pointer.CurrentHit = hits[0];

        EventTriggerListener.PassEvent(pointer, UIEvents.PointerClick);

        AssertCalls("middle back");
    }
}
