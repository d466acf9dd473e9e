/*
 * Checks that unwrapping an entity wrapper replaces it with its contents, and that the result
 * survives a restart. The wrapper unwraps by itself after spawning, or on a call to Unwrap when
 * unwrapOnInitialize is false.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class WrapperTests : InteractionTest
{
    /// <summary>
    /// Ribbon carries no entity component, so only Toy can appear in the registry after unwrapping.
    /// </summary>
    private static readonly string Contents = $$"""
        { "name": "Ribbon" }, { "name": "Toy", "position": [0, 0, 1], "components": [{{Entity("toy", Saved)}}] }
        """;

    public WrapperTests() => Add("toy", "");

    [Fact]
    public void A_spawned_wrapper_turns_into_its_contents()
    {
        Add("gift", """{ "$type": "EntityWrapperConf" }""", children: Contents);
        Begin("gift");

        Host.Step(3);
        Restart();

        AssertRests(Start + Vector3.Forward, Assert.Single(SimWorldMan.EntityRegistry.Entities.Values));
    }

    [Fact]
    public void The_contents_of_a_wrapper_in_a_slot_are_saved_in_that_slot()
    {
        // Automatic unwrapping is off so that the gift can be put into the slot first.
        Add("gift", """{ "$type": "EntityWrapperConf", "unwrapOnInitialize": false }""", children: Contents);
        Add("shelf", OneSlot, children: Top);
        var gift = Begin("gift");
        gift.DirectlySetParent(World.Spawn("shelf"), 0);

        gift.GetController<EntityWrapperController>()!.Unwrap();
        Restart();

        Assert.Equal(2, SimWorldMan.EntityRegistry.Entities.Count);
        Assert.Equal(World.Single("shelf"), World.Single("toy").GetParent());
        // The z of 1 is the toy's own offset inside the wrapper, kept although the toy now belongs
        // to the slot.
        AssertNear(new Vector3(0, 1, 1), World.Single("toy").Transform.position);
    }

    [Fact]
    public void What_a_wrapper_holds_in_a_slot_outlives_it()
    {
        Add("bag", $$"""{ "$type": "EntityWrapperConf", "unwrapOnInitialize": false }, {{OneSlot}}""", children: Top);
        var bag = Begin("bag");
        World.Spawn("toy").DirectlySetParent(bag, 0);

        // This toy sits in the bag's slot and is not part of its contents, yet it takes the state
        // given to Unwrap.
        bag.GetController<EntityWrapperController>()!.Unwrap(EntityStates.Disabled);
        Restart();

        Assert.Equal(EntityStates.Disabled, StateOf(World.Single("toy")));
    }
}
