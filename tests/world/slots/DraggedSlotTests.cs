/*
 * Drags entities with a pointer to check two kinds of slot. A hovering slot only reports what lies
 * under its dragged entity, while a stacking slot really takes what is dropped on it and gives it
 * up to a later drag.
 */
using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class DraggedSlotTests : InteractionTest
{
    private static readonly Vector3 Left = new(-3, 0.5f, 0);
    private static readonly Vector3 Right = new(3, 0.5f, 0);

    [Fact]
    public void A_hovering_slot_shows_what_its_entity_is_dragged_over_and_takes_no_drop()
    {
        Add("brush", $$"""
            {{Movable()}}, { "$type": "DragHoverDetectionConf" },
            { "$type": "SlotGroupConf", "slots": [{ "ioConf": { "$type": "HoveringEntityIOConf",
              "filter": { "rules": [{ "$type": "FilterByEntityIds", "toInclude": ["pony"] }] } } }] }
            """);
        Add("pony", Movable());
        Add("rock", "");
        var brush = Begin("brush");
        var pony = World.Spawn("pony", Left);
        World.Spawn("rock", Right);
        var slots = brush.GetController<HoveringEntityIOController>()!;

        Carry(Start, Right);
        // The filter admits only the pony, so over the rock the slot still reports one entry, and
        // that entry is null.
        Assert.Equal([null], slots.GetEntities(0));

        Move(Left);
        Assert.Equal([pony], slots.GetEntities(0));

        // The brush leaves the pony before it is lifted, which must clear the entry.
        Move(Start);
        Lift();
        LetSettle();
        Assert.Equal([null], slots.GetEntities(0));

        // Now the pony is dropped on the brush itself, and it must settle without a parent.
        Drag(Left, brush.Transform.position);
        LetSettle();
        Assert.Equal((null, EntityStates.Settle), (pony.GetParent(), StateOf(pony)));
    }

    [Fact]
    public void A_drop_on_the_top_of_a_stack_adds_to_it_and_a_drag_takes_the_top_off_again()
    {
        Add("plate", Movable());
        Add(
            "rack",
            """{ "$type": "SlotGroupConf", "slots": [{ "ioConf": { "$type": "StackingSlotIOConf", "transform": "./Top" } }] }""",
            children: Top);
        var rack = Begin("rack");
        SWEntity[] plates = [World.Spawn("plate", Left), World.Spawn("plate", Right)];
        var stack = rack.GetController<StackingSlotIOController>()!;

        Drag(Left, Start);
        Drag(Right, Start);
        Assert.Equal(plates, stack.GetEntities(0));

        // Both plates lie at Start, so the drag picks up the upper one, plates[1].
        Drag(Start, Left);
        Assert.Equal([plates[0]], stack.GetEntities(0));
    }
}
