/*
 * Checks the radio components on real scene nodes: emitters send a value on a named channel, and
 * receivers write it to a property, call a method or run logic units. Each test loads its
 * components from JSON, steps the host so that they are set up, emits, and then reads a property
 * or the marks. TakeMarks empties the marks, so two emissions in one test are judged apart.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class SceneRadioTests : ActorTest
{
    private const string Emitter = """{ "$type": "SceneRadioEmitter", "channelName": "level" }""";

    [Fact]
    public void A_change_of_a_variable_is_emitted_and_sets_the_synced_one()
    {
        // The second component watches x on the actor's blackboard and emits when it changes; the
        // first listens on the same channel and stores what arrives. The two share nothing but the
        // channel name "level".
        var sync = Load<SceneRadioPropSync>($$"""
            { "$type": "SceneRadioPropSync", "receiver": { "channelName": "level", "property": { "$type": "FloatRef" } } },
            { "$type": "SceneRadioEmitterPropSync", "radioEmitter": { "channel": "level", "emitOnPropertyChanged": true,
                "property": { "$type": "FloatRef", "blackboard": "#Actor:SimplyBlackboard", "variable": "x" } } }
            """);
        Host.Step();

        Board.Set("x", 4f);
        // After the teardown the 5 must not arrive, so the property keeps the 4.
        sync.TearDown();
        Board.Set("x", 5f);
        Assert.Equal(4f, sync.receiver.property!.RawValue);
    }

    [Fact]
    public void The_advanced_sync_prepares_its_blackboard_in_every_copy_and_runs_at_normal_speed()
    {
        var sync = Load<SceneRadioPropSyncAdvance>($$"""
            {{Emitter}},
            { "$type": "SceneRadioPropSyncAdvance",
              "receiver": { "channelName": "level", "property": { "$type": "FloatRef", "value": 2 } },
              "instructions": [{ "$type": "IN_MotionFloat", "ease": "Linear",
                "to": { "blackboard": ".:SceneRadioPropSyncAdvance", "variable": "radioData" },
                "result": { "blackboard": ".:SceneRadioPropSyncAdvance", "variable": "radioProp" } }] }
            """);
        // The copy is made before the first step, so both syncs have to prepare a blackboard of
        // their own. One emission on "level" then drives both.
        var copy = Actor.Instantiate().GetComponent<SceneRadioPropSyncAdvance>()!;
        Host.Step();

        Actor.GetComponent<SceneRadioEmitter>()!.Emit(10f);
        // The motion runs from the property's value 2 to the emitted 10. Two steps of 0.25 bring
        // it halfway: 2 + (10 - 2) * 0.5 = 6. A sync that ran twice a frame would be further on.
        Host.Step(2, 0.25);
        Assert.All([sync, copy], each =>
            Assert.Equal((6f, 2f), (each.receiver.property!.RawValue, each.Blackboard.Get("radioInitValue"))));
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_trigger_runs_the_units_of_its_node_and_a_receiver_passes_the_payload_on()
    {
        Load<MarkLog>($$"""
            { "$type": "SceneRadioLogicUnitTrigger", "triggerSelfLogicUnits": true, "receiver": { "channelName": "door" } },
            { "$type": "SceneRadioReceiver", "channelName": "bell",
              "DataReceived": [{ "target": ".", "method": "Note", "passValue": true }] },
            { "$type": "SimpleLogicContainer", "playOnEnable": false, "logicUnit": { "instructions": [{{Mark("open")}},
                { "$type": "IN_RadioEmitterData", "emitter": { "channel": "bell" },
                  "data": { "$type": "IntRef", "value": 7 } }] } }
            """);
        Host.Step();

        // Emitting on "door" runs the container of the trigger's node. It marks "open", then sends
        // 7 on "bell", which the receiver on the same node passes to Note, hence "open 7".
        var trigger = new RadioEmitterLogicUnitTrigger { channel = VRef.Basic.String("door") };
        trigger.Initialize(default, onlyEssentials: false);
        trigger.Emit();
        Assert.Equal("open 7", TakeMarks());

        Actor.GetComponent<SceneRadioLogicUnitTrigger>()!.DestroyNow();
        trigger.Emit();
        Assert.Equal("", TakeMarks());

        // The node's other listener outlives the trigger.
        Actor.GetComponent<SimpleLogicContainer>()!.Run();
        Assert.Equal("open 7", TakeMarks());
    }

    /// <summary>
    /// The tower stands at (3, 0, 4), so its distance is 5: a range of 5 still reaches, 4.9 does
    /// not, and -1 sets no limit. With the Z axis left out the distance is 3, which a range of 3
    /// just covers.
    /// </summary>
    [Theory]
    [InlineData("range:-1", "bell")]
    [InlineData("range:5", "bell")]
    [InlineData("range:4.9", "")]
    [InlineData("range:3, affectAxisZ:false", "bell")]
    public void A_ranged_signal_reaches_only_receivers_near_enough(string range, string heard)
    {
        Load<MarkLog>(
            Terse.Json("""
                { '$type':'SceneRadioReceiver', channelName:'bell', isRangedReceiver:true,
                  DataReceived:[{ target:'.', method:'Note', passValue:true }] }
                """),
            Terse.Json($$"""
                { name:'Tower', position:[3,0,4], components:[
                  { '$type':'SceneRadioEmitter', channelName:'bell', {{range}} },
                  { '$type':'OneLineLogicContainer', playOnEnable:false, logicUnit:{ instruction:
                    { '$type':'IN_RadioEmitterData', data:String('bell'),
                      emitter:{ channel:'bell', transform:'.', {{range}} } } } }] }
                """));
        Host.Step();
        var tower = SceneNode.Find("Tower")!;

        tower.GetComponent<SceneRadioEmitter>()!.Emit((object)"bell");
        Assert.Equal(heard, TakeMarks());
        // The same range settings were also put into the instruction's emitter, so this second
        // path must give the same answer as the component.
        tower.GetComponent<OneLineLogicContainer>()!.Run();
        Assert.Equal(heard, TakeMarks());
    }
}
