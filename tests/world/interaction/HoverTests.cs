/*
 * Checks which hover events a dragged brush and the entities under it exchange, and in what order.
 * BeginHovering builds the scene, starts listening and carries the brush over the left entity, so
 * a test begins with the finger still down and the first events already in the list. Tests clear
 * that shared list between steps to compare just the events that follow.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class HoverTests : InteractionTest
{
    private const string OwnDetection = """{ "$type": "DragHoverDetectionConf" }""";

    private static readonly Vector3 Left = new(-3, 0.5f, 0);
    private static readonly Vector3 Right = new(3, 0.5f, 0);

    [Theory]
    [InlineData("", 0)]
    [InlineData(OwnDetection, 1)]
    public void A_rest_sends_the_stay_once_and_only_an_entitys_own_detection_sends_it_for_the_next(
        string detection, int secondStays)
    {
        var heard = BeginHovering(detection);
        // Two seconds at rest are enough for the stay events, which come once as a pair after the
        // over events.
        Host.Advance(2);
        Assert.Equal(["OnHoverOver left", "OnBeingHoverOvered brush", "OnHoverStay left", "OnBeingHoverStayed brush"], heard);

        heard.Clear();
        Move(Right);
        Assert.Equal(["OnHoverEnd left", "OnBeingHoverEnded brush", "OnHoverOver right", "OnBeingHoverOvered brush"], heard);

        Host.Advance(2);
        Lift();
        LetGlide();
        // Without a detection section of its own, the brush gets no stay for the second entity,
        // although it rests there just as long.
        Assert.Equal(secondStays, heard.Count(happening => happening == "OnHoverStay right"));
        Assert.Equal(["OnHoverEnd right", "OnBeingHoverEnded brush"], heard[^2..]);
    }

    [Fact]
    public void A_drag_that_is_reset_ends_its_hover_and_the_next_is_announced_once()
    {
        var heard = BeginHovering("");

        // The reset comes while the finger is down, so the end event must arrive although the drag
        // is cut short.
        World.Single("brush").GetComponent<EntityTouch>()!.ResetEvent();
        Lift();
        LetGlide();
        Assert.Contains("OnHoverEnd left", heard);

        heard.Clear();
        Carry(Start, Right);
        Assert.Equal(["OnHoverOver right", "OnBeingHoverOvered brush"], heard);
    }

    [Fact]
    public void A_detection_can_aim_through_a_node_with_a_shape()
    {
        BeginHovering("""
            { "$type": "DragHoverDetectionConf", "customHoverRaycaster": "./Tip",
              "caster": { "$type": "BoxCaster", "halfExtent": 0.1, "orientation": [0, 0, 1] } }
            """);

        // The Tip sits 6 to the right of the brush, so at x = -3 it points at x = 3. The right
        // entity is found while the finger is over the left one.
        Move(Left + Vector3.Forward * 0.2f);

        var detection = World.Single("brush").GetController<DragHoverDetectionController>()!;
        Assert.Equal(World.Single("right").InstanceId, detection.HoveringInstanceId);
    }

    /// <summary>Carries the brush over the left entity, and collects the hover events, each with the other entity's id.</summary>
    private List<string> BeginHovering(string detection)
    {
        // An empty detection leaves a trailing comma in the sections, which the template reader
        // has to accept.
        Add("brush", $"{Movable()}, {detection}", children: """{ "name": "Tip", "position": [6, 0, 0] }""");
        Add("left", "");
        Add("right", "");
        Begin("brush");
        World.Spawn("left", Left);
        World.Spawn("right", Right);

        var heard = new List<string>();
        // Listening starts after the spawns and before the carry, so the list opens with the first
        // hover.
        CobaltMarten.SignalBus.Probe("SimWorld/EntityEvent/Common/+/+/+", Listener, topic =>
        {
            var other = World.Find(SimWorldUtil.SpanToInstanceId(EntitySignalHelper.GetEventArgumentSpan(topic)));
            heard.Add($"{EntitySignalHelper.GetEventName(topic)} {other?.EntityId}");
        });
        Carry(Start, Left);
        return heard;
    }
}
