/*
 * Checks bodies that fall and settle under physics once they are let go: on the table, in a stack,
 * from a height and in a slot. The constructor adds the block template, and a test then loads the
 * room, releases a body and lets time pass until it settles. Restart reloads the room, so what is
 * compared afterwards comes from the saved state, and entities have to be looked up anew.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class LifeLikeBodyTests : InteractionTest
{
    public LifeLikeBodyTests() => Add("block", $"{Movable()}, {LifeLike}", Body);

    [Fact]
    public void A_body_released_over_the_table_drops_lands_settles_and_is_there_after_a_restart()
    {
        var block = Begin("block");
        var heard = Hear(block);

        Drag(Start, TableTop);
        // The glide is over, but the body is still dropping; it needs the longer LetSettle to come
        // to rest.
        Assert.Equal(EntityStates.Drop, StateOf(block));

        LetSettle();
        // The table top is at 1 and Start adds half a cube, so the block's centre rests at 1.5.
        AssertRests(TableTop + Start, block);
        Assert.Single(heard, EntityEvents.OnLand);
        Assert.True(block.GetComponent<RigidBody>()!.IsKinematic);

        var place = block.Transform.position;
        Restart();
        LetSettle();
        // The tolerance is far below the usual 0.05, so a settled body may not shift noticeably
        // when it is loaded again.
        AssertNear(place, World.Single("block").Transform.position, tolerance: 1e-4f);
    }

    [Fact]
    public void Lifting_the_bottom_of_a_stack_lets_the_rest_fall_and_they_are_saved_where_they_land()
    {
        var place = new Vector3(4, 0.5f, -3);
        LoadRoom();
        var stack = Enumerable.Range(0, 3).Select(level => World.Spawn("block", place + Vector3.Up * level)).ToArray();

        // The side of the bottom block shows from the camera.
        Carry(place + new Vector3(-0.5f, -0.2f, 0), Start);
        // Makes sure that the finger caught the bottom block and not one above it.
        Assert.Equal(EntityStates.Drag, StateOf(stack[0]));
        Lift();
        LetSettle();
        Restart();

        // The middle block has taken the place of the bottom one, and the top block rests one
        // metre higher.
        AssertRests(place, World.Find(stack[1].InstanceId)!);
        AssertRests(place + Vector3.Up, World.Find(stack[2].InstanceId)!);
    }

    [Fact]
    public void A_drop_from_high_up_becomes_a_fall_and_tells_the_entity_that_it_lands_on()
    {
        var heard = Hear(Begin("block"));
        var falling = World.Spawn("block", new Vector3(0, 6, 0));

        falling.GotoState(EntityStates.Drop);
        Host.Advance(0.2);
        Assert.Equal(EntityStates.Fall, StateOf(falling));

        LetSettle();
        AssertRests(Start + Vector3.Up, falling);
        Assert.Contains(EntityEvents.BeingLand, heard);
    }

    [Fact]
    public void A_body_in_a_slot_stays_frozen_also_after_a_restart_and_when_it_is_disabled()
    {
        // This body is not kinematic in its template, unlike the block's, so the slot has to keep
        // it from falling.
        Add("ball", LifeLike, $$"""{{Cube}}, { "$type": "RigidBody" }""");
        Add("hook", OneSlot, components: "", children: Top);
        var hook = Begin("hook");
        World.Spawn("ball").DirectlySetParent(hook, 0);

        Restart();
        var ball = World.Single("ball");
        Host.Step(20);
        ball.GotoState(EntityStates.Disabled);
        // Waking a disabled body must not free it either; it stays at the slot's Top, one metre
        // above the hook.
        ball.GetComponent<LifeLikeEntityRigidbodyComponent>()!.WakeUpSelf(wakeNearBys: false);
        Host.Step(20);

        AssertNear(Start + Vector3.Up, ball.Transform.position);
    }
}
