/*
 * Plays whole drags through simulated fingers and a mouse and checks where the entity ends up, on
 * the table, in a slot or back at its start. Carry leaves the finger down so that a test can
 * interfere in mid-drag; Lift then releases it, and LetGlide gives the entity time to reach its
 * place. Drag is used where nothing has to happen in between. Several tests restart the world at
 * the end to show that the saved data agrees with what was on screen.
 */
using CobaltMarten;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class DragTests : InteractionTest
{
    /// <summary>
    /// Half a unit above the table top, where the centre of a toy comes to rest.
    /// </summary>
    private static readonly Vector3 OnTable = TableTop + new Vector3(0, 0.5f, 0);
    private static readonly Vector3 Aside = new(-3, 0.5f, 2);

    public DragTests()
    {
        Add("toy", Movable());
        Add("tray", $"{Movable()}, {OneSlot}", children: Top);
    }

    [Fact]
    public void An_entity_without_a_body_is_set_down_on_the_table_and_is_there_after_a_restart()
    {
        var toy = Begin("toy");

        Carry(Start, TableTop);
        // The ignored layer keeps rays from hitting the entity in the hand.
        Assert.Equal((EntityStates.Drag, Physics.IgnoreRaycastLayer), (StateOf(toy), toy.Node.Layer));

        Lift();
        LetGlide();
        AssertRests(OnTable, toy);

        Restart();
        AssertRests(OnTable, World.Single("toy"));
    }

    [Theory]
    [InlineData("released over nothing")]
    [InlineData("focus lost")]
    [InlineData("app paused")]
    [InlineData("switched off")]
    public void A_drag_that_comes_to_nothing_goes_back(string how)
    {
        var toy = Begin("toy");
        var heard = Hear(toy);
        Carry(Start, how == "released over nothing" ? BeyondTheFloor : TableTop);

        // Each row makes one of these calls matter, while the others set what already holds. The
        // release below comes after the drag has ended in three of the rows and must not announce
        // a second result.
        Engine.SetFocus(how != "focus lost");
        Engine.SetPaused(how == "app paused");
        Engine.SetPaused(false);
        toy.Node.SetActive(how != "switched off");
        Lift();
        LetGlide();

        AssertRests(Start, toy);
        Assert.Single(heard, EntityEvents.OnDragResult);
    }

    [Fact]
    public void Two_fingers_drag_two_entities_and_the_mouse_drags_too()
    {
        var first = Begin("toy");
        var second = World.Spawn("toy", Aside);

        Carry(Start, TableTop, finger: 0);
        Carry(Aside, new Vector3(2, 0, -2), finger: 1);
        Lift(0);
        Lift(1);
        LetGlide();
        AssertRests(OnTable, first);
        AssertRests(new Vector3(2, 0.5f, -2), second);

        InputFeed.MouseMove(OnScreen(OnTable));
        InputFeed.MouseDown();
        InputFeed.MouseMove(OnScreen(Vector3.Zero));
        // Press, move and release are all queued before the one Deliver, so a whole mouse drag has
        // to work within a single delivery.
        InputFeed.MouseUp();
        Deliver();
        LetGlide();
        AssertRests(Start, first);
    }

    [Fact]
    public void A_drop_goes_into_a_slot_and_the_next_drag_takes_it_out()
    {
        var toy = Begin("toy");
        var tray = World.Spawn("tray", Aside);

        Drag(Start, Aside);
        Assert.Equal((tray, EntityStates.Parented), (toy.GetParent(), StateOf(toy)));

        // Starts from where the toy lies now, since the slot has moved it away from the drop
        // point.
        Drag(toy.Transform.position, TableTop);
        Assert.Null(toy.GetParent());
        AssertRests(OnTable, toy);
    }

    [Fact]
    public void A_rejected_drop_is_announced_to_both_sides_and_goes_back()
    {
        // The attachCondition keeps the toy out, and the rejectCondition, which holds, turns that
        // into a rejection that both sides hear of.
        const string Slot = """
            { "$type": "BasicSlotIOConf", "attachCondition": { "$type": "FixedCondition" },
              "rejectFilter": {}, "rejectCondition": { "$type": "FixedCondition", "holds": true } }
            """;
        Add("bin", $$"""{ "$type": "SlotGroupConf", "slots": [{ "ioConf": {{Slot}} }] }""");
        var toy = Begin("toy");
        var (heardByToy, heardByBin) = (Hear(toy), Hear(World.Spawn("bin", Aside)));

        Drag(Start, Aside);

        AssertRests(Start, toy);
        Assert.Contains(EntityEvents.OnAttachRejected, heardByToy);
        Assert.Contains(EntityEvents.OnChildAttachRejected, heardByBin);
    }

    [Fact]
    public void A_child_that_a_second_finger_takes_from_a_carried_parent_can_be_touched_again()
    {
        var tray = Begin("tray");
        var toy = World.Spawn("toy", Aside);
        toy.DirectlySetParent(tray, 0);
        // Moved well to the side of the tray, so that each finger hits its own entity.
        toy.Transform.localPosition = new Vector3(2, 0, 0);

        // Finger 1 presses the toy before the tray is picked up but moves only afterwards, so the
        // toy's own drag starts while its parent is being carried.
        Press(toy.Transform.position, finger: 1);
        Carry(Start, Aside, finger: 0);
        Move(TableTop, finger: 1);
        Lift(1);
        Lift(0);
        LetGlide();

        AssertRests(OnTable, toy);
    }

    [Fact]
    public void An_entity_is_hidden_for_as_long_as_it_is_dragged_or_disabled_also_across_a_restart()
    {
        var toy = Begin("toy");
        toy.GotoState(EntityStates.Drag);
        // Both states hide the entity and here they follow each other directly. The original layer
        // has to survive that, so that a single Settle brings it back.
        toy.GotoState(EntityStates.Disabled);
        Assert.Equal(Physics.IgnoreRaycastLayer, toy.Node.Layer);

        toy.GotoState(EntityStates.Settle);
        AssertRests(Start, toy);

        toy.GotoState(EntityStates.Disabled);
        Restart();
        Assert.Equal(Physics.IgnoreRaycastLayer, World.Single("toy").Node.Layer);
    }

    [Fact]
    public void An_entity_with_nothing_below_it_settles_where_the_drag_left_it()
    {
        var toy = Begin("toy");
        // Settling follows gravity. Turned upwards, it finds nothing to land on, so the toy stays
        // at Aside and does not drop to the floor.
        PhysicsSettings.Current.gravity = Vector3.Up;

        Drag(Start, Aside);

        AssertRests(Aside, toy);
    }

    [Fact]
    public void A_kept_offset_stops_the_jump_and_a_screen_limit_holds_the_entity_back()
    {
        Add("brush", Movable(""" "keepMouseOffset": true, "dragPosLimiter": { "$type": "ScreenDragLimit" } """));
        SimWorldMan.RegisterProcessor<CameraManProcessor>();
        Screen.Resize(2048, 1536);
        var brush = Begin("brush");
        var grip = new Vector3(0.4f, 0, 0);

        // The finger holds the toy 0.4 off its centre at both ends, so the centre lands exactly on
        // Aside.
        Carry(Start + grip, Aside + grip);
        AssertNear(Aside, brush.Transform.position);

        InputFeed.TouchMove(0, new Vector2(0, 1536));
        Host.Step(40);
        // The finger is in a corner of the screen, but the limit stops the entity short of it:
        // 1228.8 is 0.8 of the height of 1536.
        AssertNear(new Vector2(44, 1228.8f), OnScreen(brush.Transform.position), tolerance: 0.5f);
    }

    [Fact]
    public void The_planes_of_a_stage_serve_an_entity_without_a_calculator_and_one_behind_the_camera_does_not_count()
    {
        LoadRoom("""
            "stageConfs": [{ "$type": "EntityDragSettingsConf",
              "dragPositionCalculator": { "$type": "PlanesDragCalculator", "dragPlanes": ["#Floor", "#Events", "#Table"] } }]
            """);
        // Raises this node above the camera, which looks down, so that one of the three planes
        // lies behind it.
        EventSystem.Current!.Transform.position = new Vector3(0, 20, 0);
        var toy = World.Spawn("toy", new Vector3(0, 3, 0));

        Carry(toy.Transform.position, Aside);

        AssertNear(Aside, toy.Transform.position);
    }

    [Fact]
    public void An_entity_that_ceases_to_be_movable_goes_back_and_no_longer_follows()
    {
        var toy = Begin("toy");
        Carry(Start, TableTop);

        // Changed while the finger is still down. The toy returns at once, so neither the later
        // move nor the release may affect it.
        toy.GetSection<EntityTouchConf>()!.touchMode = EntityTouchConf.TouchMode.None;
        Move(Aside);
        Host.Advance(1);
        Lift();

        AssertRests(Start, toy);
    }

    [Fact]
    public void A_child_that_may_not_leave_goes_back_when_it_is_dropped_on_its_parent()
    {
        const string Slot = """
            { "$type": "BasicSlotIOConf", "transform": "./Top", "dettachCondition": { "$type": "FixedCondition" } }
            """;
        Add("vice", $$"""{ "$type": "SlotGroupConf", "slots": [{ "ioConf": {{Slot}} }] }""", children: Top);
        var vice = Begin("vice");
        var toy = World.Spawn("toy", Aside);
        toy.DirectlySetParent(vice, 0);

        // Dropped a little off the vice's centre, still on the parent that refuses to let it go.
        // The toy returns to its place on top, one unit above Start.
        Drag(toy.Transform.position, Start + new Vector3(0.4f, 0, 0));

        AssertRests(Start + Vector3.Up, toy);
        Assert.Contains("父实体拒绝了", Assert.Single(Host.Failures).Message);
        Host.ClearLog();
    }

    [Fact]
    public void An_entity_whose_new_parent_is_destroyed_on_the_way_stays_in_the_world()
    {
        var toy = Begin("toy");
        var tray = World.Spawn("tray", Aside);
        Carry(Start, Aside);
        Lift();

        // Comes after the release but before the glide is over, so the slot that the toy is
        // heading for vanishes. The toy still arrives where the slot was and is saved there as an
        // entity without a parent.
        tray.Destroy(alsoWipeData: true);
        LetGlide();
        AssertRests(Aside + Vector3.Up, toy);

        Restart();
        AssertRests(Aside + Vector3.Up, World.Single("toy"));
    }

    [Fact]
    public void A_state_that_a_listener_changes_at_once_leaves_the_entity_touchable()
    {
        var tray = Begin("tray");
        var toy = World.Spawn("toy", Aside);
        toy.DirectlySetParent(tray, 0);
        var detached = EntitySignalHelper.BuildTopic(toy.InstanceId, EntityEvents.OnDettach);
        // The listener runs in the middle of the change to Drag, since leaving the parent is part
        // of it. The inner change to Settle has to win, or the toy would stay on the ignored
        // layer.
        SignalBus.Probe(detached, Listener, () => toy.GotoState(EntityStates.Settle));

        toy.GotoState(EntityStates.Drag);

        AssertRests(Start + Vector3.Up, toy);
    }

    [Fact]
    public void The_packer_refuses_a_reset_policy_which_would_not_be_stored()
    {
        // The refusal comes when the template is added, before anything is spawned, and its
        // message has to name both the file and the field.
        var refusal = Assert.ThrowsAny<Exception>(() => Add("top", Movable(""" "resetPolicyOnDrag": "All" """)));

        Assert.Contains("top.template.json", refusal.Message);
        Assert.Contains(nameof(EntityDragConf.resetPolicyOnDrag), refusal.Message);
    }

    [Fact]
    public void An_entity_or_its_stage_may_go_in_the_middle_of_a_drag()
    {
        var toy = Begin("toy");
        World.Spawn("tray", Aside);
        Carry(Start, TableTop, finger: 0);
        Carry(Aside, Start, finger: 1);

        // The finger stays down on an entity that is gone, so its next move and release must find
        // nothing to act on.
        toy.Destroy(alsoWipeData: true);
        Move(Aside, finger: 0);
        Lift(0);
        // Finger 1 still holds the tray when the world restarts. The tray comes back at Aside,
        // where its drag began, and the toy does not return because its data was wiped.
        Restart();

        AssertRests(Aside, Assert.Single(SimWorldMan.EntityRegistry.Entities.Values));
    }
}
