/*
 * Checks actions that start from a touch, that break off a drag or that unwrap an entity, and
 * which actions a template may not hold. The helpers that add templates, begin with an entity and
 * play the finger come from InteractionTest.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class TouchedActionTests : InteractionTest
{
    [Fact]
    public void A_tap_runs_a_chain_through_an_event_a_timer_a_spawner_and_a_message_to_the_parent()
    {
        // The tap emits "cluck", the reaction to it restarts brood, brood's cycle spawns the egg,
        // and the egg's entry sends "laid" to the parent, which the nest notes. A broken link
        // leaves the later events out of the lists below.
        Add("egg", "");
        Add("nest", OneSlot, children: Top, conf: $$"""
            "reactions": [{ "triggers": [{ "$type": "EntityMessageTrigger", "name": "laid" }],
              "actions": [{{Note("nest heard")}}] }]
            """);
        World.AddTemplate(
            "hen",
            """
            "sections": [
              { "$type": "EntityTouchConf", "touchMode": "TapOnly",
                "tapConf": { "onTap": [{ "$type": "CustomEventActionConf", "eventName": "cluck", "argument": "loud" }] } },
              { "$type": "EntitySpawningGroupConf", "confs": [{ "name": "egg", "entityId": "egg",
                "actionsOnEntitySpawn": [{ "$type": "SendMessageToParentActionConf", "name": "laid" }] }] }
            ],
            "reactions": [{ "triggers": [{ "$type": "EntityCustomEventTrigger", "eventName": "cluck", "argument": "loud" }],
                            "actions": [{ "$type": "TimerOperationActionConf", "timerName": "brood", "operation": "Restart" }] }]
            """,
            """
            "timers": { "timers": [{ "name": "brood", "enableOnStart": false,
                                     "actionsOnCycle": [{ "$type": "TriggerSpawnerActionConf", "specifyName": "egg" }] }] }
            """,
            Cube);
        var nest = Begin("nest");
        var hen = World.Spawn("hen");
        hen.DirectlySetParent(nest, 0);
        var heard = Hear(hen);

        Press(hen.Transform.position);
        Lift();
        // Half a second is less than the timer's timeout of 1, so the tap's event is seen alone.
        Host.Advance(0.5);
        Assert.Equal(["cluck/loud"], heard);

        Host.Advance(3);
        // The spawn is heard first because a timer runs its actions before it announces itself. It
        // fires once in 3.5 seconds, as brood sets no loops.
        Assert.Equal(["cluck/loud", "OnSpawnsEntity/egg", "TimerTriggered/brood"], heard);
        Assert.Equal(["nest heard"], World.Notes);
        AssertNear(hen.Transform.position, World.Single("egg").Transform.position);
    }

    [Fact]
    public void An_action_stops_a_drag_and_the_entity_goes_back()
    {
        Add("toy", Movable(), conf: """ "reactions": [{ "name": "no", "actions": [{ "$type": "StopDraggingActionConf" }] }] """);
        var toy = Begin("toy");
        Carry(Start, TableTop);

        // The finger is still down after Carry, so the action ends the drag, not the lift;
        // otherwise the toy could stay on the table top.
        toy.GetController<TriggerReactionController>()!.Run("no");
        Lift();
        LetSettle();

        AssertRests(Start, toy);
    }

    [Theory]
    [InlineData(nameof(SetStringPropertyActionConf))]
    [InlineData(nameof(TriggerUnwrapActionConf))]
    public void The_packer_refuses_an_action_that_has_no_tag(string action)
    {
        // The refusal comes while the template is added, before a bell is spawned, and names the
        // file, the place in it and the action.
        var refusal = Assert.Throws<AuthoredDataException>(() => Add("bell", $$"""
            { "$type": "EntityTouchConf", "touchMode": "TapOnly", "tapConf": { "onTap": [{ "$type": "{{action}}" }] } }
            """));

        Assert.All(["bell.template.json", "entityConf", action], place => Assert.Contains(place, refusal.Message));
        Host.ClearLog();
    }

    [Fact]
    public void An_action_unwraps_into_the_state_that_it_names()
    {
        var toy = $$"""{ "name": "Toy", "components": [{{Entity("toy")}}] }""";
        Add("parcel", """{ "$type": "EntityWrapperConf", "unwrapOnInitialize": false }""", children: toy);
        var parcel = Begin("parcel");

        // The packer would refuse this action in a template, as the test above shows, so it is
        // built in code.
        EntityActionProcessor.Instance.Process(
            parcel, new TriggerUnwrapActionConf { changeUnwrapState = true, unwrapState = "Disabled" });

        Assert.Equal((true, "Disabled"), (parcel.Destroyed, StateOf(World.Single("toy"))));
    }
}
