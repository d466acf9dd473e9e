/*
 * Exercises how touch input on an entity becomes tap, hold and drag events. AddToy registers a
 * template whose event actions each append a word to World.Notes, Begin puts the toy into the
 * world, and the pointer helpers then play a gesture in simulated time. The assertions compare the
 * whole list of notes, so a missing, extra or misplaced event fails. The template has to be
 * registered before Begin, and a Veto is added after it.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class TouchTests : InteractionTest
{
    /// <summary>
    /// The hold threshold lies between the 0.1 and 0.3 seconds used here. A press of 0.3 is no tap
    /// even with hold mode None, hence "down up", and under RedirectToMove it starts a drag without
    /// any movement.
    /// </summary>
    [Theory]
    [InlineData("TapOnly", "Enable", 0.1, "down tap up")]
    [InlineData("TapOnly", "Enable", 0.3, "down hold unhold up")]
    [InlineData("TapOnly", "None", 0.3, "down up")]
    [InlineData("TapAndMove", "RedirectToMove", 0.3, "down start end up")]
    [InlineData("MoveOnly", "Enable", 0.1, "start end")]
    [InlineData("None", "Enable", 0.1, "")]
    public void A_still_press_gives_its_events_in_order(string mode, string holdMode, double seconds, string expected)
    {
        AddToy(mode, holdMode);
        Begin("toy");

        Press(Start);
        Host.Advance(seconds);
        Lift();

        Assert.Equal(expected, string.Join(' ', World.Notes));
    }

    [Fact]
    public void A_press_that_moves_is_neither_a_tap_nor_a_hold()
    {
        AddToy("TapAndMove");
        Begin("toy");

        Drag(Start, TableTop);

        Assert.Equal(["down", "start", "end", "up"], World.Notes);
    }

    /// <summary>
    /// The press lasts 0.5 seconds. Refusing Tap silences the hold as well, refusing Hold leaves a
    /// press too long to be a tap, and refusing Drag changes nothing for a TapOnly toy.
    /// </summary>
    [Theory]
    [InlineData(EntityTouchProcessor.TouchType.Tap, "")]
    [InlineData(EntityTouchProcessor.TouchType.Hold, "down up")]
    [InlineData(EntityTouchProcessor.TouchType.Drag, "down hold unhold up")]
    public void A_process_unit_can_refuse_a_kind_of_touch(EntityTouchProcessor.TouchType refused, string expected)
    {
        AddToy("TapOnly");
        Begin("toy");
        EntityTouchProcessor.Instance.AddProcessUnit(new Veto(refused));

        Press(Start);
        Host.Advance(0.5);
        Lift();

        Assert.Equal(expected, string.Join(' ', World.Notes));
    }

    [Fact]
    public void A_drag_whose_press_was_refused_still_knows_where_to_go_back_to()
    {
        AddToy("TapAndMove");
        var toy = Begin("toy");
        EntityTouchProcessor.Instance.AddProcessUnit(new Veto(EntityTouchProcessor.TouchType.Tap));

        Drag(Start, BeyondTheFloor);

        Assert.Equal(["start", "end"], World.Notes);
        AssertRests(Start, toy);
    }

    [Fact]
    public void A_pause_of_the_time_zone_ends_a_hold_and_the_release_adds_nothing()
    {
        AddToy("TapOnly");
        Begin("toy");
        Press(Start);
        Host.Advance(0.3);

        // The pause itself closes the hold, with "up" before "unhold", the reverse of a normal
        // release.
        SimWorldMan.TimeZones.TrySetPause(TimeZoneNames.Game, true);
        Lift();

        Assert.Equal(["down", "hold", "up", "unhold"], World.Notes);
    }

    [Fact]
    public void A_high_entity_behind_a_normal_one_takes_the_press()
    {
        AddToy("TapOnly", conf: """ "raycastPriority": "High" """);
        // The lid writes no notes, so Notes would stay empty if it took the press.
        Add("lid", """{ "$type": "EntityTouchConf" }""");
        Begin("toy");
        World.Spawn("lid", new Vector3(0, 3, 0));

        Press(Start);

        Assert.Equal(["down"], World.Notes);
    }

    [Fact]
    public void A_tap_may_destroy_its_entity()
    {
        AddToy("TapAndMove");
        var toy = Begin("toy");
        // Destroying the toy in the click listener suppresses both "tap" and "up".
        toy.GetComponent<EntityTouch>()!.EventClick.AddListener(_ => toy.Destroy(alsoWipeData: true));

        Press(Start);
        Lift();

        Assert.Equal(["down"], World.Notes);
    }

    private void AddToy(string mode, string holdMode = "Enable", string conf = "") => Add(
        "toy",
        $$"""
        { "$type": "EntityTouchConf", "touchMode": "{{mode}}",
          "tapConf": { "holdMode": "{{holdMode}}",
            "onDown": [{{Note("down")}}], "onTap": [{{Note("tap")}}], "onUp": [{{Note("up")}}],
            "onHoldStart": [{{Note("hold")}}], "onHoldEnd": [{{Note("unhold")}}] },
          "moveConf": { "$type": "EntityDragConf", "onDragStart": [{{Note("start")}}], "onDragEnd": [{{Note("end")}}] } }
        """,
        conf: conf);

    private sealed class Veto(EntityTouchProcessor.TouchType refused) : IEntityTouchProcessUnit
    {
        public bool RequestTouch(EntityTouchProcessor.TouchType touchMode, SWEntity entity, PointerEventData? pointer) =>
            touchMode != refused;
    }
}
