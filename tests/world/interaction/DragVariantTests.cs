/*
 * Checks drags that do more than move the touched entity: slides that run actions, phantoms that
 * travel in its place, and proxies that a box supplies. A test adds its templates before Begin,
 * which loads the room and spawns from them, and then feeds touches through Carry, Lift and Drag.
 * The outcome is read from notes, parents and resting places, and after Restart from what was
 * saved.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class DragVariantTests : InteractionTest
{
    private static readonly Vector3 Aside = new(-3, 0.5f, 2);

    [Theory]
    [InlineData(2, 0.5f, "right")]
    [InlineData(0.5f, 2, "ahead")]
    [InlineData(-2, 0, "")]
    public void A_slide_runs_the_first_direction_that_it_matches_once(float x, float z, string expected)
    {
        Add("lid", Movable(
            $$"""
            "planeTransform": ".", "directions": [
              { "direction": [1, 0, 0], "toleranceAngle": 45, "actions": [{{Note("right")}}] },
              { "direction": [0, 0, 1], "toleranceAngle": 80, "actions": [{{Note("ahead")}}] }]
            """,
            "EntitySlideConf"));
        var lid = Begin("lid");

        // (2, 0.5) lies about 14 degrees off the first direction and 76 off the second, below both
        // tolerances, yet just the earlier entry runs. (0.5, 2) is 76 degrees off the first,
        // beyond its 45, so the second runs.
        Carry(Start, Start + new Vector3(x, 0, z));
        // This point lies about 37 degrees off the first direction and still adds no note, even in
        // the case that matched nothing before.
        Move(TableTop);
        Lift();

        Assert.Equal(expected, string.Join(' ', World.Notes));
        AssertRests(Start, lid);
    }

    [Fact]
    public void A_phantom_goes_in_place_of_its_entity_glides_back_from_nothing_and_has_the_entity_placed()
    {
        Add("shelf", OneSlot, children: Top);
        var ghost = BeginWithPhantom();
        var shelf = World.Spawn("shelf", Aside);

        Carry(Start, BeyondTheFloor);
        var phantom = ghost.Transform.GetChild(ghost.Transform.ChildCount - 1).Node;
        Assert.True(phantom is { Name: "phantomObject", ActiveSelf: true, Transform.position.x: < -6 });
        AssertRests(Start, ghost);

        // The phantom stays visible during the glide and is hidden at its end, so the checks need
        // LetGlide between them.
        Lift();
        Assert.True(phantom.ActiveSelf);
        LetGlide();
        Assert.False(phantom.ActiveSelf);
        AssertNear(Start, phantom.Transform.position);

        Drag(Start, Aside);
        Assert.Equal((shelf, false), (ghost.GetParent(), phantom.ActiveSelf));
    }

    [Fact]
    public void A_phantom_dropped_on_its_own_entity_or_that_ones_child_is_not_offered_to_them()
    {
        Add("shelf", OneSlot, children: Top);
        var ghost = BeginWithPhantom();
        var child = World.Spawn("shelf", Aside);
        child.DirectlySetParent(ghost, 0);
        // Moves the child aside so that the second drag can aim at it. The first drag ends 0.3
        // from the centre, within the ghost's own cube.
        child.Transform.localPosition = new Vector3(2, 0, 0);

        Drag(Start, Start + new Vector3(0.3f, 0, 0));
        Drag(Start, child.Transform.position);

        Assert.Null(ghost.GetParent());
        Restart();
        Assert.Equal(World.Single("ghost"), World.Single("shelf").GetParent());
    }

    [Fact]
    public void Two_entities_that_are_dropped_on_each_other_at_once_do_not_hold_each_other()
    {
        var first = BeginWithPhantom();
        var second = World.Spawn("ghost", Aside);
        Carry(Start, Aside, finger: 0);
        Carry(Aside, Start, finger: 1);

        // The first lift puts the first entity into the second, which is then released over its
        // own new child and must stay without a parent.
        Lift(0);
        Lift(1);
        LetGlide();

        Assert.Equal((second, null), (first.GetParent(), second.GetParent()));
    }

    [Fact]
    public void A_proxy_that_is_put_down_is_saved_and_one_that_goes_back_is_hidden_and_used_again()
    {
        Add("crayon", Movable());
        Add("box", $$"""
            {{Movable(""" "proxySelector": { "$type": "SpawnerProxyDragSelector" } """, "ProxyDragConf")}},
            { "$type": "EntitySpawningGroupConf", "confs": [{ "entityId": "crayon" }] }
            """);
        var box = Begin("box");

        Drag(Start, BeyondTheFloor);
        var crayon = World.Single("crayon");
        Assert.False(crayon.Node.ActiveSelf);

        Drag(Start, TableTop);
        Assert.True(World.Single("crayon").Node.ActiveSelf);
        AssertRests(TableTop + Start, crayon);
        AssertRests(Start, box);

        Drag(Start, BeyondTheFloor);
        // The three are the box, the crayon on the table and the hidden one that went back, which
        // is gone after the restart.
        Assert.Equal(3, SimWorldMan.EntityRegistry.Entities.Count);

        Restart();
        AssertRests(TableTop + Start, World.Single("crayon"));
    }

    private SWEntity BeginWithPhantom()
    {
        Add(
            "ghost",
            $$"""
            {{Movable(kind: "PhantomDragConf")}}, {{OneSlot}},
            { "$type": "Entity3DPhantomConf", "template": "./Look", "offset": [0, 0.5, 0] }
            """,
            children: $$"""{{Top}}, { "name": "Look" }""");
        return Begin("ghost");
    }
}
