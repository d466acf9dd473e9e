/*
 * Checks how a spawned entity answers signals, its own clock and actions, and how a scene node
 * relays its callbacks. The tests add a template with a reaction or timer, spawn from it, then
 * send signals or step the host by a fixed delta. Note actions write into the world's Notes, so
 * that list shows what fired and in which order.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class EntityEventTests : IDisposable
{
    private readonly TestWorld _world = new();

    public EntityEventTests() => _world.LoadStage();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Names and arguments ignore case: "loudly" catches the sent "Loudly". A custom trigger
    /// without an argument hears just the signal without one, and an inverted match turns down
    /// "Loudly" but takes the signal that has no argument to match.
    /// </summary>
    [Theory]
    [InlineData(""" "EntityEventTrigger", "eventName": "ring" """, "common")]
    [InlineData(""" "EntityEventTriggerWithArg", "eventName": "Ring", "arg": "loud", "matchMode": "StartsWith" """, "common")]
    [InlineData(""" "EntityCustomEventTrigger", "eventName": "Ring" """, "plain custom")]
    [InlineData(""" "EntityCustomEventTrigger", "eventName": "Ring", "argument": "loudly" """, "custom")]
    [InlineData(""" "EntityCustomEventTriggerWithArg", "eventName": "Ring", "arg": "^L", "matchMode": "Regex" """, "custom")]
    [InlineData(
        """ "EntityCustomEventTriggerWithArg", "eventName": "Ring", "arg": "loudly", "invertMatchResult": true """,
        "plain custom")]
    [InlineData(""" "EntityStateChangeTrigger", "entityState": "Fall" """, "fall")]
    [InlineData(""" "EntityStateTransitionTrigger", "phase": "Out", "eventName": "Fall" """, "settle")]
    [InlineData(""" "EntityMessageTrigger", "name": "RING" """, "message")]
    public void A_trigger_fires_on_its_own_kind_of_signal_and_only_for_its_entity(string trigger, string expected)
    {
        _world.AddTemplate(
            "bell", $$""" "reactions": [{ "triggers": [{ "$type": {{trigger}} }], "actions": [{{Note("fired")}}] }] """);
        // Two bells share the template, but the signals address only the first. A trigger that
        // ignored the entity would note twice and miss the expected count of 1.
        var bell = _world.Spawn("bell");
        _world.Spawn("bell");
        (string Name, Action Send)[] signals =
        [
            ("common", () => EntitySignalHelper.EmitWithArg(bell.InstanceId, "Ring", "Loudly")),
            ("custom", () => EntitySignalHelper.EmitCustom(bell.InstanceId, "Ring", "Loudly")),
            ("plain custom", () => EntitySignalHelper.EmitCustom(bell.InstanceId, "Ring")),
            ("fall", () => bell.GotoState(EntityStates.Fall)),
            ("settle", () => bell.GotoState(EntityStates.Settle)),
            ("message", () => EntityMessageProcessor.Instance.SendMessage(bell, "Ring")),
        ];

        // The order counts: "settle" fires the Out transition of Fall only because "fall" has put
        // the bell in that state just before.
        foreach (var (name, send) in signals)
        {
            _world.Notes.Clear();
            send();
            Assert.Equal((name, name == expected ? 1 : 0), (name, _world.Notes.Count));
        }
    }

    /// <summary>
    /// The first firing is not a loop, so loopTimes 2 gives 3. With -1 the loops do not run out,
    /// and the length of the run sets the count of 4.
    /// </summary>
    [Theory]
    [InlineData(""" "loopTimes": 0 """, 1)]
    [InlineData(""" "loopTimes": 2 """, 3)]
    [InlineData(""" "loopTimes": -1 """, 4)]
    [InlineData(""" "enableOnStart": false """, 0)]
    public void A_timer_fires_once_and_then_as_often_as_it_loops(string fields, int firings)
    {
        _world.AddTemplate(
            "clock", fields: $$""" "timers": { "timers": [{ "actionsOnCycle": [{{Note("tick")}}], {{fields}} }] } """);
        var heard = Hear(_world.Spawn("clock"));

        // Exactly five timeouts pass, and a timer fires only beyond its timeout.
        _world.Host.Step(20, delta: 0.25);
        Assert.Equal(firings, _world.Notes.Count);
        Assert.Equal(Enumerable.Repeat("TimerTriggered/__no_name__", firings), heard);
    }

    [Fact]
    public void An_entity_hears_its_clock_first_and_a_listener_that_clears_the_clock_silences_its_timers()
    {
        // A step of 0.25 is longer than the timeout of 0.2, so this endless timer ticks once per
        // step.
        _world.AddTemplate(
            "clock", fields: $$""" "timers": { "timers": [{ "actionsOnCycle": [{{Note("tick")}}], "timeout": 0.2, "loopTimes": -1 }] } """);
        var clock = _world.Spawn("clock");
        _world.Host.Step(1, delta: 0.25);
        Assert.Equal(["tick"], _world.Notes);

        var zone = clock.TimeZone!;
        zone.OnUpdate.AddListener(_ => _world.Notes.Add("listener"));
        _world.Host.Step(1, delta: 0.25);
        Assert.Equal(["tick", "tick", "listener"], _world.Notes);

        // The clearing listener comes last, so tick and listener still run in the first of the
        // three steps. After that both are silent, which shows that the timers hang on this same
        // event.
        zone.OnUpdate.AddListener(_ => zone.OnUpdate.RemoveAllListeners());
        _world.Host.Step(3, delta: 0.25);
        Assert.Equal(["tick", "tick", "listener", "tick", "listener"], _world.Notes);
    }

    [Fact]
    public void An_action_without_a_unit_is_skipped_and_one_that_destroys_the_entity_ends_the_list()
    {
        _world.AddBall();
        var ball = _world.Spawn("ball");
        var processor = EntityActionProcessor.Instance;
        IEntityActionConf[] actions = [new Vanish(), new NoteAction { text = "still here" }];

        // No unit handles Vanish yet, so this pass skips it and notes the text. With the unit
        // added, the second pass destroys the ball and stops before the note; the third throws, as
        // a destroyed entity counts as null.
        processor.Process(ball, actions);
        processor.AddUnit(new VanishUnit());
        processor.Process(ball, actions);
        Assert.Equal(["still here"], _world.Notes);
        Assert.Throws<ArgumentNullException>("entity", () => processor.Process(ball, actions));
    }

    [Fact]
    public void Relays_pass_on_the_callbacks_of_a_node_until_they_are_removed()
    {
        var seen = new List<string>();
        void OnFrame() => seen.Add("frame");

        var volume = new SceneNode("Volume");
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        volume.HandleOnVolumeEnterEvent(other => seen.Add(other.Name));
        volume.HandleOnDisableEvent(() => seen.Add("disabled"));
        volume.HandleUpdateEvent(OnFrame);
        _world.Host.Step();
        volume.UnHandleUpdateEvent(OnFrame);

        var stone = new SceneNode("Stone");
        stone.AddComponent<SphereCollider>();
        stone.AddComponent<RigidBody>();
        _world.Host.Step(5);
        // The disable handler is still attached until here; were it left, switching the node off
        // would add "disabled" to the list.
        volume.UnHandleAllSceneEvents();
        volume.SetActive(false);
        Assert.Equal(["frame", "Stone"], seen);
    }

    private sealed class Vanish : IEntityActionConf;

    private sealed class VanishUnit : EntityActionProcessUnitBase<Vanish>
    {
        public override void Process(SWEntity entity, Vanish data) => entity.Destroy();
    }
}
