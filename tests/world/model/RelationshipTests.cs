/*
 * Checks how entities become children of others, leave them, travel between stages and come back
 * from saved records. The constructor adds the box and ball templates and loads one stage; the
 * test framework builds a new instance for each case, so no world is shared between tests.
 * DirectlySetParent attaches at once, while SetParent starts a glide that moves on only as the
 * tests step the host's time. Persistence tests go through Restart and then ReloadStage, and look
 * at what returns. Errors met on the way gather in Host.Failures, so a test that expects none
 * asserts that it is empty.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class RelationshipTests : IDisposable
{
    /// <summary>
    /// The region test switches a box to "Kitchen", so the name has to be declared when the world
    /// is set up.
    /// </summary>
    private readonly TestWorld _world = new(new SetupOptions { CustomLogicRegionNames = ["Kitchen"] });
    private readonly SimWorldStage _room;

    public RelationshipTests()
    {
        _world.AddBox();
        _world.AddBall();
        _room = _world.LoadStage();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Moving_between_parents_moves_the_record_and_announces_it_in_order()
    {
        var (first, second, ball) = (_world.Spawn("box"), _world.Spawn("box"), _world.Spawn("ball"));
        Assert.True(ball.DirectlySetParent(first, slotIndex: 0));
        // While the ball is a child its record sits in the Children of its parent, so the stage's
        // serializer must not hold a second one.
        Assert.Null(_room.Serializer!.GetEntityData(ball));

        // Listening starts after the first attach, so the list below holds only the move from one
        // box to the other.
        var heard = Hear();
        var id = ball.InstanceIdAsString;
        Assert.True(ball.DirectlySetParent(second, slotIndex: 1));
        // Naming the parent it already has returns true but changes nothing: the events below
        // describe one move, and the recorded slot is still 1, not 0.
        Assert.True(ball.DirectlySetParent(second, slotIndex: 0));
        Assert.Equal(
            [
                "OnTimeZoneChange", "OnLogicRegionChange", "OnDettach", $"OnChildDettach/{id}",
                "OnParentChange", "OnAttach", $"OnChildAttach/{id}",
            ],
            heard);
        Assert.Empty(first.EntityData!.Children!);
        Assert.Equal(1, second.EntityData!.Children![ball.InstanceId].Parent.SlotIndex);

        // Leaving without a new parent has its own order: OnParentChange comes before OnDettach
        // here, but after it in a move between parents. The state transition to Settle comes last.
        heard.Clear();
        Assert.True(ball.RemoveFromParent());
        Assert.Equal(
            ["OnTimeZoneChange", "OnLogicRegionChange", "OnParentChange", "OnDettach", $"OnChildDettach/{id}", "StateTransition"],
            heard);
        Assert.Equal(EntityStates.Settle, ball.EntityData!.CurrentState);
        Assert.Empty(second.EntityData.Children);
        // The very same EntityData object goes from the parent's Children to the stage's
        // serializer, so a holder of the old reference still sees the live record.
        Assert.Same(ball.EntityData, _room.Serializer.GetEntityData(ball)!.EntityData);
        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void A_child_has_the_zone_and_region_of_its_parent_until_it_leaves()
    {
        // The box gets a zone and a region that differ from the ball's defaults; with equal ones
        // the checks after the attach would prove nothing.
        var box = _world.Spawn("box", options: new() { specifyTimeZone = TimeZoneNames.RealWorld });
        var ball = _world.Spawn("ball");
        box.SwitchLogicRegion("Kitchen");

        ball.DirectlySetParent(box, slotIndex: 0);
        Assert.Equal(TimeZoneNames.RealWorld, ball.TimeZone!.Name);
        Assert.Equal([box, ball], SimWorldMan.LogicRegions.GetEntities("Kitchen").Values);

        // Leaving does not let the ball keep what it took over: it falls back to the Game zone and
        // the default region, and the box is not in that region with it.
        ball.RemoveFromParent();
        Assert.Equal(TimeZoneNames.Game, ball.TimeZone.Name);
        Assert.Equal([ball], SimWorldMan.LogicRegions.GetEntities(LogicRegionNames.Default).Values);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dropped_entity_is_a_child_only_once_it_has_glided_into_the_slot(bool cancelled)
    {
        // With the box at x = 5, slot 1 lies at x = 6, which is the end of the glide.
        var (box, ball) = (_world.Spawn("box", new(5, 0, 0)), _world.Spawn("ball"));
        var placing = ball.SetParent(box, box.GetSlotData(1)!, default, default);
        _world.Host.Step(3);
        // Halfway there the ball has no parent yet, and its x lies strictly between the two ends
        // of the path, which shows that it neither jumped nor stood still.
        Assert.Null(ball.GetParent());
        Assert.InRange(ball.Transform.position.x, 0.01f, 5.99f);

        if (cancelled)
            ball.CancelRunningTask("movPos");

        _world.Host.Advance(0.3);
        Assert.True(placing.Task!.IsFinished);
        // A finished task alone does not mean an attached ball. Uncancelled, the ball has the box
        // as parent and stands at (6, 0, 0); cancelled, it has no parent and stands somewhere
        // else.
        Assert.Equal(cancelled ? null : box, ball.GetParent());
        Assert.Equal(cancelled, ball.Transform.position != new Vector3(6, 0, 0));
        Assert.Empty(_world.Host.Failures);
    }

    [Theory]
    [InlineData("entity destroyed")]
    [InlineData("parent destroyed")]
    [InlineData("sent elsewhere")]
    [InlineData("stage unloaded")]
    public void A_glide_that_ends_early_forgets_where_it_was_going(string ending)
    {
        var (box, ball) = (_world.Spawn("box", new(5, 0, 0)), _world.Spawn("ball"));
        var placing = ball.SetParent(box, box.GetSlotData(1)!, default, default);
        _world.Host.Step(3);
        // PendingParent names the goal only during the glide; without this check the final null
        // could pass because it was never set.
        Assert.Same(box, ball.PendingParent);

        switch (ending)
        {
            case "entity destroyed":
                ball.Destroy();
                break;
            case "parent destroyed":
                box.Destroy();
                break;
            // Here a second glide replaces the first and sets a pending parent of its own, so the
            // wait below has to be long enough for that one to arrive too.
            case "sent elsewhere":
                var other = _world.Spawn("box", new(-5, 0, 0));
                ball.SetParent(other, other.GetSlotData(1)!, default, default);
                break;
            default:
                _world.Unload(_room);
                break;
        }

        // The parent on the way is kept aside for the few entities that glide, and must not outlast the glide.
        _world.Host.Advance(1.5);
        Assert.True(placing.Task!.IsFinished);
        Assert.Null(ball.PendingParent);
    }

    [Fact]
    public void A_refused_move_changes_nothing()
    {
        var (outer, inner, ball) = (_world.Spawn("box"), _world.Spawn("box"), _world.Spawn("ball"));
        inner.DirectlySetParent(outer, slotIndex: 0);

        // Three refusals by the shape of the tree: an entity cannot go into itself, nor into its
        // own child, which would close a circle, and the ball does not take the box as a child.
        Assert.False(outer.DirectlySetParent(outer, slotIndex: 1));
        Assert.False(outer.DirectlySetParent(inner, slotIndex: 0));
        Assert.False(inner.DirectlySetParent(ball, slotIndex: 0));
        // A child can change stage by itself only if it may be taken from its parent, which
        // allowBreakParent: false forbids.
        Assert.False(inner.GoToStage(_room, allowBreakParent: false));
        // Both the recorded parents and the tree of transforms are checked, since a refusal that
        // came too late could leave the two at odds.
        Assert.Equal((null, outer), (outer.GetParent(), inner.GetParent()));
        Assert.True(inner.Transform.IsWithin(outer.Transform));
    }

    [Fact]
    public void An_entity_takes_its_children_along_to_another_stage()
    {
        var garden = _world.LoadStage("garden");
        var (box, ball) = (_world.Spawn("box"), _world.Spawn("ball"));
        ball.DirectlySetParent(box, slotIndex: 0);
        var heard = Hear(box);

        Assert.True(box.GoToStage(garden));
        // Unloading a stage destroys the entities still in it, so a live ball afterwards shows
        // that it left with the box, though only the box was told to go.
        _world.Unload(_room);
        Assert.Equal(["OnStageChange"], heard);
        Assert.True(ball.IsLive());

        _world.Restart();
        // The records have moved as well: the room restores nothing, and the garden restores both
        // the box and its child.
        Assert.Empty(_world.ReloadStage().Entities);
        Assert.Equal(2, _world.ReloadStage("garden").Entities.Count);
        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void A_child_that_is_not_being_saved_leaves_no_empty_record_in_its_parent()
    {
        var ball = _world.Spawn("ball", options: new() { disablePersistence = true });
        ball.DirectlySetParent(_world.Spawn("box"), slotIndex: 0);

        // Only the box may come back. The check on failures belongs to this, since a record that
        // cannot be spawned is reported there.
        _world.Restart();
        Assert.Equal("box", Assert.Single(_world.ReloadStage().Entities).Value.EntityId);
        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void An_entity_that_is_spawned_into_a_slot_is_saved_there()
    {
        // The parent is part of the spawn options, so the ball is in slot 1 from the start and no
        // later attach call writes its record.
        var options = new EntitySpawnOptions().ChangeParent(new(SlotIndex: 1, EntityChildKind.Slot), _world.Spawn("box"));
        _world.Spawn("ball", new(0, 2, 0), options).Count().Value = 3;
        var before = SampleContent.Describe();

        _world.Restart();
        _world.ReloadStage();
        Assert.Equal(before, SampleContent.Describe());
        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void A_child_that_two_stages_hold_does_not_cost_its_sibling()
    {
        var garden = _world.LoadStage("garden");
        var (box, twice, sibling) = (_world.Spawn("box"), _world.Spawn("ball"), _world.Spawn("ball"));
        twice.DirectlySetParent(box, slotIndex: 0);
        sibling.DirectlySetParent(box, slotIndex: 1);
        // Now two stages claim the same ball: the room through the box's children, and the garden
        // through this direct entry.
        garden.Serializer!.AddEntity(twice);

        _world.Restart();
        // The garden goes first, so one of the box's two children already exists when the room
        // restores the box. That clash is the one failure expected, and the sibling must still
        // reach its slot.
        _world.ReloadStage("garden");
        _world.ReloadStage();
        Assert.Equal("box", _world.Find(sibling.InstanceId).GetParent()?.EntityId);
        Assert.Single(_world.Host.Failures);
    }

    [Fact]
    public void A_unique_data_bag_is_reached_only_through_its_newest_pointer()
    {
        _world.AddTemplate(
            "bear",
            """ "persistenceConf": { "mode": "DataBag", "dataBagConf": { "dataBagId": "bear", "ensureUniqueness": true } } """,
            SampleContent.Counter);
        var (box, bear) = (_world.Spawn("box"), _world.Spawn("bear"));
        bear.DirectlySetParent(box, slotIndex: 1);
        bear.Count().Value = 4;
        // Taken before any restart, this pointer must stop working once the bag has been saved and
        // opened again.
        var outdated = box.EntityData!.Children![bear.InstanceId].DataBagPointer;

        // The second visit matters: it can only succeed if the restored bear was saved with a
        // pointer that is valid in its turn.
        for (var visit = 0; visit < 2; visit++)
        {
            _world.Restart();
            _world.ReloadStage();
            Assert.Equal((4, "box"), (_world.Single("bear").Count().Value, _world.Single("bear").GetParent()?.EntityId));
        }

        // Failures must be empty up to here, so that the two counted below come from the two
        // refused pointers, the outdated one and the one to an unknown bag. Both give null instead
        // of throwing.
        Assert.Empty(_world.Host.Failures);
        Assert.Null(SimWorldMan.EntitySpawner.SpawnByDataBagPointer(outdated));
        Assert.Null(SimWorldMan.EntitySpawner.SpawnByDataBagPointer(new("gone", false, 0)));
        Assert.Equal(2, _world.Host.Failures.Count);
    }

    [Fact]
    public void Any_series_of_moves_is_found_again_after_a_restart()
    {
        // The fixed seed makes each run of the test draw the same moves, so a failure can be
        // repeated.
        var random = new Random(Seed: 18);
        for (var i = 0; i < 8; i++)
            _world.Spawn("box");

        for (var run = 0; run < 5; run++)
        {
            // The boxes are looked up again in each run, because the restart at the end of the
            // previous one replaced the entities.
            var boxes = SimWorldMan.EntityRegistry.Entities.Values.OrderBy(box => box.Count().Value).ToArray();
            for (var move = 0; move < 40; move++)
            {
                var box = boxes[random.Next(boxes.Length)];
                // One draw in four takes a box out of its parent; the others put it into a random
                // box, in slot 0 or 1 by turns. Some moves are bound to be refused, such as a box
                // into itself, so the result is dropped.
                _ = random.Next(4) == 0 ? box.RemoveFromParent() : box.DirectlySetParent(boxes[random.Next(boxes.Length)], move % 2);
                box.Count().Value++;
            }

            // The nesting left by one run is the start of the next, so the later comparisons cover
            // trees that have already been restored before.
            var before = SampleContent.Describe();
            _world.Restart();
            _world.ReloadStage();
            Assert.Equal(before, SampleContent.Describe());
        }

        Assert.Empty(_world.Host.Failures);
    }
}
