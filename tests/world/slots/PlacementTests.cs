/*
 * Checks how a holder chooses among its slots for a dropped child, what a full slot does with and
 * without a popper, and what a restart restores. Slot and Popper write the JSON that SpawnHolder
 * turns into a holder, with the nodes in Places as their targets. Tests then either drop from
 * above, which goes through a ray hit and a glide, or call DirectlySetParent, which needs no aim.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class PlacementTests : SlotTest
{
    /// <summary>
    /// The chute is turned by -90 degrees about Z, so its own Y axis points along the world's X
    /// axis. The throwing tests depend on that.
    /// </summary>
    private const string Places = """
        { "name": "A", "position": [0, 1, 0] }, { "name": "B", "position": [0, 2, 0] },
        { "name": "Chute", "position": [5, 0, 0], "rotation": [0, 0, -90] }
        """;

    [Fact]
    public void A_dropped_child_glides_into_the_first_slot_that_admits_it_and_is_there_after_a_restart()
    {
        // Slot indices follow this order. The apple must pass over the self slot (0), the slot
        // whose condition never holds (1) and the one with collision disabled (2) to reach slot 3.
        // That one filters for apples, so the stone finds no slot at all.
        SpawnHolder(
            $$"""
            { "ioConf": { "$type": "SelfSlotIOConf" } },
            {{Slot("A", $""" "attachCondition": {Never} """)}},
            {{Slot("A", """ "disableCollision": true """)}},
            {{Slot("B", $""" "filter": {OnlyApples}, "stateOnPlaced": "Disabled" """)}}
            """,
            Places,
            Cube);
        var apple = SpawnAside("apple");

        Assert.False(Offer(SpawnAside("stone")));
        Assert.True(Offer(apple));
        // An accepted offer only starts the glide. Two frames are too few to arrive, so there is
        // no parent yet.
        World.Host.Step(2);
        Assert.Null(apple.GetParent());

        LetArrive();
        Assert.Equal((Holder, 3), (apple.GetParent(), apple.EntityData!.parentInfo.parentData.SlotIndex));
        Assert.Equal("Disabled", apple.EntityData.CurrentState);

        Restart();
        // A self slot lists its own holder as its occupant.
        Assert.Equal([Holder], Held(0));
        Assert.Equal([Again(apple)], Held(3));
        AssertAt(new(0, 2, 0), Again(apple));
        Assert.Empty(World.Host.Failures);
    }

    [Fact]
    public void A_slot_with_a_collider_of_its_own_is_aimed_at_through_that_alone()
    {
        SpawnHolder(
            Slot("A", """ "customCollider": "./Mouth" """),
            $$"""{{Places}}, { "name": "Mouth", "position": [3, 0, 0], "components": [{{Cube}}] }""",
            Cube);

        // The ray at the origin does hit the holder's cube, but the slot counts only hits on
        // Mouth.
        Assert.False(Offer(SpawnAside("apple")));
        Assert.Equal([Drop("apple", x: 3)], Held());
    }

    [Fact]
    public void A_full_slot_without_a_popper_refuses_and_ends_the_search()
    {
        SpawnHolder($"{Slot("A", """ "maxChildCount": 1 """)}, {Slot("B")}", Places, Cube);
        Drop("apple");

        Assert.False(Offer(SpawnAside("stone")));
        // Slot B has room, yet the search stops at the full slot 0. The log line says that slot 0
        // is full and has no popper configured.
        Assert.Contains(World.Host.Log, line => line.Message.Contains("插槽0已满，且没有popper配置"));
    }

    [Theory]
    [InlineData("First", 0)]
    [InlineData("Last", 1)]
    public void A_popper_puts_the_chosen_child_at_its_shoot_point_for_good(string policy, int leaver)
    {
        SpawnHolder(Slot("A", """ "maxChildCount": 2 """, Popper($""" "popPolicy": "{policy}" """)), Places, Cube);
        SWEntity[] old = [Drop("apple"), Drop("apple")];

        var stone = Drop("stone");
        // With two children, 1 - leaver is the index of the one that stays: "First" pops old[0]
        // and keeps old[1].
        Assert.Equal([old[1 - leaver], stone], Held());
        Assert.Equal(EntityStates.Settle, old[leaver].EntityData!.CurrentState);

        Restart();
        Assert.Null(Again(old[leaver]).GetParent());
        // This is the place of the chute, and it must have been saved along with the missing
        // parent.
        AssertAt(new(5, 0, 0), Again(old[leaver]));
        Assert.Equal(2, Held().Length);
    }

    /// <summary>
    /// The expected speed is five times the direction, whose length counts: a Z of 2 gives 10. The
    /// single number 0.05 fills all three axes, and five times that would be about 0.43 long,
    /// beyond the tolerance of 0.2, so the last row shows that so weak a throw is left out and the
    /// child just settles.
    /// </summary>
    [Theory]
    [InlineData(""" "shootDirection": "Y" """, 5, 0, "Drop")]
    [InlineData(""" "shootDirection": "Custom", "customDirection": [0, 0, 2] """, 0, 10, "Drop")]
    [InlineData(""" "shootDirection": "Custom", "customDirection": 0.05 """, 0, 0, "Settle")]
    public void A_popper_throws_a_child_that_has_a_body(string direction, float x, float z, string state)
    {
        // Without gravity the velocity is still that of the throw when it is read three frames
        // later.
        World.AddTemplate("ball", Saved, components: $$"""{{Cube}}, { "$type": "RigidBody", "useGravity": false }""");
        SpawnHolder(Slot("B", """ "maxChildCount": 1 """, Popper(direction)), Places, Cube);
        var ball = SpawnAside("ball");
        ball.DirectlySetParent(Holder, 0);

        Assert.True(SpawnAside("stone").DirectlySetParent(Holder, 0));
        World.Host.Step(3);

        Assert.Equal(state, ball.EntityData!.CurrentState);
        Assert.InRange(Vector3.Distance(new(x, 0, z), ball.GetComponent<RigidBody>()!.Velocity), 0, 0.2f);
    }

    [Fact]
    public void A_child_that_may_not_leave_keeps_a_full_slot_shut()
    {
        var popper = Popper(""" "dontRelocate": true """);
        SpawnHolder(Slot("A", $""" "maxChildCount": 1, "dettachCondition": {Never} """, popper), Places, Cube);
        var apple = Drop("apple");

        // The condition blocks an ordinary removal as well as the popper, so the full slot cannot
        // make room.
        Assert.False(apple.RemoveFromParent());
        Assert.False(Offer(SpawnAside("stone")));
        Assert.Equal([apple], Held());
    }

    [Fact]
    public void A_slot_that_took_more_than_its_limit_restores_them_all()
    {
        // Under this policy the second drop is accepted without the first one leaving, which puts
        // two children in a slot with a limit of one. Restoring must not apply the limit again.
        SpawnHolder(Slot("A", """ "maxChildCount": 1 """, Popper(""" "popPolicy": "TheOnePending" """)), Places, Cube);
        Drop("apple");
        Drop("stone");

        Restart();
        Assert.Equal([Holder, Holder], Held().Select(child => child.GetParent()));
        Assert.Empty(World.Host.Failures);
    }

    /// <summary>
    /// A child is rejected only if the filter matches and the condition holds. A missing condition
    /// rejects nothing, even when the filter matches.
    /// </summary>
    [Theory]
    [InlineData(Always, "apple", true)]
    [InlineData(Always, "stone", false)]
    [InlineData(Never, "apple", false)]
    [InlineData("null", "apple", false)]
    public void A_slot_rejects_only_by_its_filter_and_its_condition_together(string condition, string child, bool rejected)
    {
        SpawnHolder(Slot("A", $""" "rejectFilter": {OnlyApples}, "rejectCondition": {condition} """), Places, Cube);
        var placement = Holder.GetController<EntityPlacementController>()!;
        var (ray, hit) = Aim();

        Assert.Equal(rejected, placement.TryReject(SpawnAside(child), ray, hit) is not null);
    }

    [Fact]
    public void A_self_slot_takes_nothing()
    {
        SpawnHolder("""{ "ioConf": { "$type": "SelfSlotIOConf" } }""", components: Cube);
        var apple = SpawnAside("apple");

        Assert.False(Offer(apple));
        Assert.False(apple.DirectlySetParent(Holder, 0));
        Assert.Equal([Holder], Held());
    }

    [Theory]
    [InlineData(typeof(SlotIOControllerBase<BasicSlotIOConf>), typeof(StackingSlotIOConf),
        "A slot's conf is StackingSlotIOConf, where its controller serves BasicSlotIOConf.")]
    [InlineData(typeof(SlotIOControllerBase<BasicSlotIOConf>), null,
        "A slot's conf is missing, where its controller serves BasicSlotIOConf.")]
    [InlineData(typeof(EntityPopperControllerBase<BasicEntityPopperConf>), null,
        "A slot's popper is missing, where its controller serves BasicEntityPopperConf.")]
    public void A_conf_of_another_kind_is_refused_with_both_kinds_named(Type controller, Type? given, string message)
    {
        var ensure = controller
            .GetMethod("EnsureConf", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var conf = given is null ? null : Activator.CreateInstance(given);

        // Reflection wraps what the method throws, so the real failure is the inner exception.
        var failure = Assert.Throws<System.Reflection.TargetInvocationException>(() => ensure.Invoke(null, [conf]));
        Assert.Equal(message, Assert.IsType<InvalidOperationException>(failure.InnerException).Message);
    }

    /// <summary>
    /// Without members the JSON has a comma before the closing brace, so these helpers rely on a
    /// reader that accepts trailing commas.
    /// </summary>
    private static string Slot(string container, string members = "", string popper = "null") =>
        $$"""{ "ioConf": { "$type": "BasicSlotIOConf", "transform": "./{{container}}", {{members}} }, "popper": {{popper}} }""";

    private static string Popper(string members) =>
        $$"""{ "$type": "BasicEntityPopperConf", "shootPoint": "./Chute", {{members}} }""";
}
