/*
 * Checks a craft that begins by itself once flour and egg lie in a pot, with no call to start it,
 * and that takes two seconds of host time. The constructor fills the pot before each test, so the
 * craft is already running when a test body begins. The tests then advance the clock, disturb the
 * craft and read the slots back as one string with a bar between slots.
 */
using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class TimedCraftTests : KitchenTest
{
    private readonly SWEntity _pot;
    private readonly SWEntity _egg;

    public TimedCraftTests()
    {
        _pot = World.Spawn("pot", new Vector3(3, 0, 0));
        Put("flour", _pot, 0);
        _egg = Put("egg", _pot, 1);
    }

    [Fact]
    public void Two_inputs_become_the_output_after_two_seconds_and_it_is_in_its_slot_after_a_restart()
    {
        World.Host.Advance(1.9);
        Assert.Equal("flour|egg|", Slots(_pot));

        World.Host.Advance(0.3);
        Assert.Equal("||cake", Slots(_pot));

        Restart();
        Assert.Equal("||cake", Slots(World.Single("pot")));
        Assert.Equal(new Vector3(3, 1, 0), World.Single("cake").Transform.position);
        // The pot and the cake make two, so both inputs have left the registry.
        Assert.Equal(2, SimWorldMan.EntityRegistry.Entities.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Cancelling_keeps_the_inputs()
    {
        World.Host.Advance(1);
        _egg.RemoveFromParent();
        World.Host.Advance(3);

        Assert.Equal("flour||", Slots(_pot));
        Assert.True(_egg.IsLive());
    }

    [Fact]
    public void Cancelling_by_name_keeps_the_inputs_in_their_slots()
    {
        World.Host.Advance(1);
        EntityCraftingProcessor.Instance.TryCancel(_pot, "bake");
        World.Host.Advance(3);

        Assert.Equal("flour|egg|", Slots(_pot));
        Assert.False(_pot.IsCrafting(_pot.Workflows()![0]));
    }

    [Fact]
    public void Pausing_the_game_holds_the_craft()
    {
        World.Host.Advance(1);
        SimWorldMan.TimeZones.TrySetPause(TimeZoneNames.Game, true);
        World.Host.Advance(5);
        SimWorldMan.TimeZones.TrySetPause(TimeZoneNames.Game, false);
        // The five paused seconds do not count: 1 + 0.9 stays below two seconds, and the next 0.3
        // goes past them.
        World.Host.Advance(0.9);
        Assert.Equal("flour|egg|", Slots(_pot));

        World.Host.Advance(0.3);
        Assert.Equal("||cake", Slots(_pot));
    }

    [Fact]
    public void A_pot_that_goes_during_its_craft_leaves_no_output_behind()
    {
        World.Host.Advance(1);
        _pot.Destroy();
        World.Host.Advance(3);

        Assert.DoesNotContain(SimWorldMan.EntityRegistry.Entities.Values, entity => entity.EntityId == "cake");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_craft_that_a_restart_cut_short_starts_over_with_its_inputs()
    {
        World.Host.Advance(1);
        Restart();
        // Long enough for a whole craft, so nothing is needed of the second spent before the
        // restart.
        World.Host.Advance(2.2);

        Assert.Equal("||cake", Slots(World.Single("pot")));
        Assert.Empty(Errors);
    }
}
