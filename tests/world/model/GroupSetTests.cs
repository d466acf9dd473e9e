/*
 * Tests the group sets of the entity registry, which sort entities under a key computed by a
 * delegate. A set takes in entities that exist already as well as later spawns, but a changed key
 * needs an explicit Refresh.
 */
namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class GroupSetTests
{
    [Fact]
    public void A_group_set_follows_the_entities_and_the_debug_processor_finds_a_stale_one()
    {
        using var world = new TestWorld();
        world.AddBall();
        world.LoadStage();
        var early = world.Spawn("ball");
        var registry = SimWorldMan.EntityRegistry;
        using var byCount = registry.CreateGroupSet("ByCount", (SWEntity entity, out bool discard) =>
        {
            // An entity with a negative count would be left out of the set, whatever key is
            // returned.
            discard = entity.Count().Value < 0;
            return entity.Count().Value;
        });
        var late = world.Spawn("ball");
        Assert.Equal([early, late], byCount.Groups[0].Values);
        // The set is keyed by int, so asking for it with string keys throws.
        Assert.Throws<InvalidCastException>(() => registry.GetGroupSet<string>("ByCount"));

        // The set still files this ball under 0 while its delegate now yields 1, which the debug
        // processor reports as a failure.
        early.Count().Value = 1;
        SimWorldMan.RegisterProcessor<EntityRegistryDebugProcessor>();
        world.Host.Advance(21, delta: 0.25);
        Assert.Contains("[GroupSet ByCount]", Assert.Single(world.Host.Failures).Message);

        byCount.Refresh(early);
        late.Destroy();
        // Group 0 stays in the set, empty, after its last member is gone.
        Assert.Equal([(0, 0), (1, 1)], byCount.Groups.Select(group => (group.Key, group.Value.Count)));
    }

    [Fact]
    public void A_disposed_group_set_leaves_the_set_that_has_taken_its_name()
    {
        using var world = new TestWorld();
        var registry = SimWorldMan.EntityRegistry;
        EntityRegistry.GroupingDelegate<string> byName = (SWEntity entity, out bool discard) =>
        {
            discard = false;
            return entity.EntityId ?? "";
        };
        var old = registry.CreateGroupSet("Named", byName);
        old.Dispose();
        var current = registry.CreateGroupSet("Named", byName);

        // The name belongs to the newer set by now, so a repeated Dispose must not unregister it.
        old.Dispose();

        Assert.Same(current, registry.GetGroupSet<string>("Named"));
        world.AddBall();
        world.LoadStage();
        var ball = world.Spawn("ball");
        Assert.Equal([ball], current.Groups[ball.EntityId!].Values);
    }
}
