/*
 * Checks a slot that takes entities because they are inside a trigger collider, not because they
 * are dropped on it. SpawnVolume builds the holder, tests spawn or move entities in or out of the
 * volume, and each host step lets the slot react. Held shows the outcome. Several tests then
 * restart the world, since what is held, and also what was let go inside, must survive that.
 */
using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class VolumeSlotTests : SlotTest
{
    /// <summary>
    /// The volume is centred at x = 10 and reaches 2 metres from there, so 1.5 along Z is inside
    /// for the box, sphere and capsule alike.
    /// </summary>
    private static readonly Vector3 Inside = new(10, 0, 1.5f);

    [Theory]
    [InlineData("BoxCollider")]
    [InlineData("SphereCollider")]
    [InlineData("CapsuleCollider")]
    public void A_volume_takes_what_enters_where_it_stands_and_lets_it_go_again(string shape)
    {
        SpawnVolume($""" "filter": {OnlyApples} """, shape: shape);
        var apple = World.Spawn("apple", Inside);
        World.Spawn("stone", Inside);
        // This cube spans 2.5 to 3.5 along Z, just past the volume's edge at 2.
        World.Spawn("apple", new Vector3(10, 0, 3));

        World.Host.Step();
        Assert.Equal([apple], Held());
        // The entity gets a logical parent only. Its transform stays unparented, so it remains
        // where it stood.
        Assert.Equal((Holder, null, "Settle"), (apple.GetParent(), apple.Transform.Parent, apple.EntityData!.CurrentState));
        // The ray does hit the volume, but this slot takes no drops.
        Assert.False(Offer(SpawnAside("apple"), x: 10));

        Restart();
        World.Host.Step();
        Assert.Equal([Again(apple)], Held());
        AssertAt(Inside, Again(apple));

        Again(apple).Transform.position = new Vector3(20, 0, 0);
        World.Host.Step();
        Assert.Empty(Held());

        Restart();
        Assert.Null(Again(apple).GetParent());
        AssertAt(new(20, 0, 0), Again(apple));
        Assert.Empty(World.Host.Failures);
    }

    [Fact]
    public void What_a_full_volume_refuses_stays_in_its_slot_at_no_cost()
    {
        World.AddBox();
        SpawnVolume(""" "maxChildCount": 1 """);
        var apple = World.Spawn("apple", Inside);
        World.Host.Step();
        var box = World.Spawn("box", Inside);
        var stone = SpawnAside("stone");
        stone.DirectlySetParent(box, 0);
        World.Host.Step(2);

        var sweep = Holder.GetComponent<SceneEventUpdate>()!.UpdateEvent;
        // The refused stone is still inside, so the sweep meets it again on every update. By now
        // it has run before, and one more run must allocate nothing.
        Assert.Equal(0, Allocations.Of(() => sweep.Trigger()));
        Assert.Equal((box, "Left"), (stone.GetParent(), stone.Transform.Parent?.Name));

        apple.Destroy();
        Assert.Empty(Held());
        // Once the apple is gone there is room, and the volume takes the stone even out of the
        // box's slot.
        World.Host.Step();
        Assert.Equal([stone], Held());
    }

    [Fact]
    public void What_code_moves_out_of_a_volume_into_another_slot_stays_there()
    {
        World.AddBox();
        SpawnVolume();
        var apple = World.Spawn("apple", Inside);
        World.Host.Step();
        var box = SpawnAside("box");

        Assert.True(apple.DirectlySetParent(box, 0));
        World.Host.Step(2);
        Assert.Empty(Held());
        Assert.Equal((box, "Left"), (apple.GetParent(), apple.Transform.Parent?.Name));

        Restart();
        Assert.Equal(World.Single("box"), World.Single("apple").GetParent());
    }

    [Fact]
    public void What_another_slot_took_inside_the_volume_stays_in_that_slot_after_a_restart()
    {
        World.AddBox();
        SpawnVolume();
        var apple = World.Spawn("apple", Inside);
        World.Host.Step();
        var box = SpawnAside("box");

        // Keeping the transform leaves the apple inside the volume while the box owns it, so being
        // inside must not be enough to take it back.
        Assert.True(apple.DirectlySetParent(box, 0, ResetTransformPolicy.Dont));
        World.Host.Step(2);
        Assert.Equal((box, Inside), (apple.GetParent(), apple.Transform.position));

        Restart();
        World.Host.Step(2);
        Assert.Equal(World.Single("box"), World.Single("apple").GetParent());
        Assert.Empty(Held());
    }

    [Fact]
    public void What_another_volume_takes_and_lets_go_inside_this_one_comes_back_to_it()
    {
        SpawnVolume();
        // The second volume is shifted by 1 along Z and covers -1 to 3, so the apple at 1.5 lies
        // in both. Either may win, which is why the taker is looked up.
        SWEntity[] holders = [Holder, World.Spawn("holder", new Vector3(0, 0, 1))];
        var apple = World.Spawn("apple", Inside);
        World.Host.Step(3);

        var taker = Assert.Single(holders, holder => apple.GetParent() == holder);
        taker.Transform.position = new Vector3(0, 0, 30);
        World.Host.Step(3);

        Assert.Equal(Assert.Single(holders, holder => holder != taker), apple.GetParent());
        Assert.Empty(World.Host.Failures);
    }

    [Fact]
    public void A_full_volume_is_still_full_after_a_restart()
    {
        SpawnVolume(""" "maxChildCount": 1 """);
        var apple = World.Spawn("apple", Inside);
        World.Host.Step();
        // Both stones are inside the volume too, so after the restart they could take the only
        // place if the apple were not restored to it first.
        SWEntity[] stones = [World.Spawn("stone", Inside + new Vector3(1, 0, 0)), World.Spawn("stone", Inside - new Vector3(1, 0, 0))];
        World.Host.Step();

        Restart();
        World.Host.Step(2);
        Assert.Equal([Again(apple)], Held());
        Assert.All(stones, stone => Assert.Null(Again(stone).GetParent()));
    }

    [Fact]
    public void What_a_volume_holds_outlives_its_wiped_owner()
    {
        SpawnVolume();
        var apple = World.Spawn("apple", Inside);
        World.Host.Step();

        Holder.Destroy(alsoWipeData: true);
        // An id of 0 means no parent. The apple must not keep the id of an owner whose data is
        // wiped, or it could not be restored alone.
        Assert.Equal(0u, apple.GetParentId());

        Restart();
        AssertAt(Inside, World.Single("apple"));
        Assert.Empty(World.Host.Failures);
    }

    [Fact]
    public void A_popped_entity_that_stays_inside_is_not_taken_back()
    {
        SpawnVolume(""" "maxChildCount": 1 """, """{ "$type": "BasicEntityPopperConf", "dontRelocate": true }""");
        var apple = World.Spawn("apple", Inside);
        World.Host.Step();
        var stone = World.Spawn("stone", Inside);
        var heard = TestWorld.Hear(stone);

        // If the popped apple were taken back, it would push the stone out again, and the two
        // would swap places over these frames.
        World.Host.Step(5);

        Assert.Equal([stone], Held());
        Assert.Null(apple.GetParent());
        Assert.DoesNotContain(EntityEvents.OnDettach, heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void What_a_volume_let_be_inside_it_stays_free_after_a_restart_while_what_enters_new_is_taken(bool popped)
    {
        SpawnVolume(
            """ "maxChildCount": 1 """, popped ? """{ "$type": "BasicEntityPopperConf", "dontRelocate": true }""" : "null");
        var apple = World.Spawn("apple", Inside);
        World.Host.Step();
        // With a popper the stone pushes the apple out and is held. Without one, the apple is
        // removed by hand and the slot stays empty.
        SWEntity[] held = popped ? [World.Spawn("stone", Inside + new Vector3(1, 0, 0))] : [];

        // Taken out where it lies, as a finger leaves it that drags it out and drops it back inside.
        if (!popped)
            apple.RemoveFromParent(noPopEffect: true);

        World.Host.Step(3);
        Assert.Equal(held, Held());
        Assert.Null(apple.GetParent());

        Restart();
        World.Host.Step(3);
        // The apple is still inside, and in the second case the slot even has room, so it stays
        // free only if its release was remembered over the restart.
        Assert.Equal(held.Select(Again), Held());
        Assert.Null(Again(apple).GetParent());
        AssertAt(Inside, Again(apple));

        var fresh = World.Spawn("stone", Inside - new Vector3(1, 0, 0));
        World.Host.Step(3);
        // The new stone is taken in both cases. With the popper it replaces the stone held before,
        // as the limit is one.
        Assert.Equal([fresh], Held());
        Assert.Null(Again(apple).GetParent());
    }

    [Fact]
    public void Two_volumes_that_overlap_never_become_each_others_parent()
    {
        SpawnVolume();
        SWEntity[] holders = [Holder, World.Spawn("holder")];

        World.Host.Step(3);

        var child = Assert.Single(holders, holder => holder.GetParent() is not null);
        // Even with conditions skipped, a parent may not become the child of its own child.
        Assert.False(child.GetParent()!.DirectlySetParent(child, 0, checkCondition: false));
        Assert.Empty(World.Host.Failures);
    }

    /// <summary>The volume is four metres across, and ten to the right of its owner.</summary>
    private void SpawnVolume(string members = "", string popper = "null", string shape = "BoxCollider") => SpawnHolder(
        $$"""
        { "ioConf": { "$type": "OnVolumeEnterIOConf", "triggerCollider": "./Volume", {{members}} }, "popper": {{popper}} }
        """,
        $$"""
        { "name": "Volume", "position": [10, 0, 0], "scale": 4, "components": [{ "$type": "{{shape}}", "isTrigger": true }] }
        """);
}
