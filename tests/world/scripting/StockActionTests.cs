/*
 * Checks the stock actions, mostly from JSON as a template would hold them. Run builds a toy with
 * a timer, properties, a logic container and two reactions; the toy runs the given actions before
 * Run returns, so listeners must be in place first. Actions that have to come later go to
 * EntityActionProcessor or into the reaction "later". Results are read from Notes, the toy's state
 * and the host's failures.
 */
using CobaltMarten;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class StockActionTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_message_reaches_every_child_of_a_slot_though_each_leaves_on_it()
    {
        _world.AddBox();
        _world.AddTemplate("chick", $$"""
            "reactions": [{ "triggers": [{ "$type": "EntityMessageTrigger", "name": "go", "arg": "now" }],
                            "actions": [{{Note("gone")}}, { "$type": "CustomEventActionConf", "eventName": "leave" }] }]
            """);
        _world.LoadStage();
        var box = _world.Spawn("box");
        // Three chicks sit in slot 1 and one in slot 0. A fourth note below would mean that the
        // message had also reached slot 0.
        foreach (var slot in (int[])[1, 1, 1, 0])
            _world.Spawn("chick").DirectlySetParent(box, slot);

        // Answering "leave" takes the chick out of its slot while the message is still going
        // round. A plain walk over the live list of children would skip some or break off.
        SignalBus.Probe("SimWorld/EntityEvent/Custom/leave/+", Listener, topic =>
            _world.Find(EntitySignalHelper.GetInstanceId(topic))!.RemoveFromParent());
        EntityActionProcessor.Instance.Process(
            box, new SendMessageToSlotChildrenActionConf { slotIndex = 1, name = "go", arg = "now" });

        Assert.Equal(["gone", "gone", "gone"], _world.Notes);
    }

    [Fact]
    public void Properties_are_set_and_triggered_and_reactions_run_by_name()
    {
        var toy = Run(
            """
            { "$type": "SetIntPropertyActionConf", "propertyName": "count", "targetValue": 7 },
            { "$type": "SetFloatPropertyActionConf", "propertyName": "heat", "targetValue": 0.5 },
            { "$type": "SetBoolPropertyActionConf", "propertyName": "lit", "targetValue": true },
            { "$type": "TriggerPropertyActionConf", "propertyName": "lit" },
            { "$type": "TriggerReactionActionConf", "name": "CHEER" }
            """);

        Assert.Equal((7, 0.5f), (toy.Count().Value, ((FloatProperty)toy.properties!.GetProperty("heat")!).Value));
        // Setting lit to true runs onActions, and triggering it then flips it back, which runs
        // offActions. "CHEER" finds the reaction "cheer", as the lookup ignores case.
        Assert.Equal(["on", "off", "cheer"], _world.Notes);
        Assert.Empty(_world.Host.Failures);
    }

    /// <summary>
    /// A property of another kind counts as not found: heat is a float, and count is an int, which
    /// cannot be triggered. The rows with null find no parent or no spawner, which is no error.
    /// </summary>
    [Theory]
    [InlineData("SetIntProperty", """ "propertyName": " " """, "的propertyName为空")]
    [InlineData("SetIntProperty", """ "propertyName": "heat" """, "无法找到对应的property:heat")]
    [InlineData("TriggerProperty", """ "propertyName": "count" """, "无法找到对应的property:count")]
    [InlineData("TimerOperation", "", "timerName为空")]
    [InlineData("TimerOperation", """ "timerName": "egg" """, "无法找到名为:egg")]
    [InlineData("SendMessageToParent", "", "name为空")]
    [InlineData("SendMessageToSlotChildren", "", "name为空")]
    [InlineData("SendMessageToSlotChildren", """ "name": "go", "slotIndex": 2 """, "没有index为2的Slot")]
    [InlineData("ControlLogicUnit", "", "的logicUnit为空")]
    [InlineData("EmitRadio", """ "channelName": "news", "range": 0, "isRangedByCanvas": true """, "不是Canvas中的子物体")]
    [InlineData("SendMessageToParent", """ "name": "hello" """, null)]
    [InlineData("TriggerSpawner", """ "random": true """, null)]
    public void An_action_that_cannot_act_lets_the_list_go_on(string action, string members, string? error)
    {
        // Rows without members leave a trailing comma in the JSON, so they rely on a reader that
        // accepts one.
        Run($$"""{ "$type": "{{action}}ActionConf", {{members}} }, {{Note("next")}}""");

        Assert.Equal(["next"], _world.Notes);
        Assert.Equal(error is null ? 0 : 1, _world.Host.Failures.Count);
        // With no failures the check runs zero times, so a null error is never used.
        Assert.All(_world.Host.Failures, line => Assert.Contains(error!, line.Message));
    }

    /// <summary>
    /// The timeout is 1, and the bell has run 0.7 when it stops. Start goes on from there to 1.2,
    /// so it rings; Restart begins at 0 and gets only to 0.5.
    /// </summary>
    [Theory]
    [InlineData(TimerOperationActionConf.Operation.Start, 1)]
    [InlineData(TimerOperationActionConf.Operation.Restart, 0)]
    public void A_stopped_timer_resumes_unless_it_is_restarted(TimerOperationActionConf.Operation operation, int rings)
    {
        // No operation is given, and the default one starts the bell, which is off at first.
        var toy = Run(""" { "$type": "TimerOperationActionConf", "timerName": "BELL" } """);
        _world.Host.Advance(0.7f);

        EntityActionProcessor.Instance.Process(toy, new TimerOperationActionConf
        {
            timerName = "bell",
            operation = TimerOperationActionConf.Operation.Stop,
        });
        // A bell still running would reach 1.7 here and ring.
        _world.Host.Advance(1);
        Assert.Empty(_world.Notes);

        EntityActionProcessor.Instance.Process(toy, new TimerOperationActionConf { timerName = "bell", operation = operation });
        _world.Host.Advance(0.5f);
        Assert.Equal(rings, _world.Notes.Count);
    }

    /// <summary>
    /// The one clip waits 4, so a normalized 0.5 means 2. Run goes on from the 1 already ticked,
    /// Restart returns to 0, and Goto leaves the unit paused at its target.
    /// </summary>
    [Theory]
    [InlineData(""" "action": "Run" """, LogicUnitState.Running, 1)]
    [InlineData(""" "action": "Restart" """, LogicUnitState.Running, 0)]
    [InlineData(""" "action": "Pause" """, LogicUnitState.Paused, 1)]
    [InlineData(""" "action": "Goto", "normalizedTime": 0.5 """, LogicUnitState.Paused, 2)]
    [InlineData(""" "action": "Goto", "useNormalizedTime": false, "time": 3 """, LogicUnitState.Paused, 3)]
    public void A_logic_container_is_controlled(string members, LogicUnitState state, float time)
    {
        // The control action goes into "later" since it must act after the tick, not on spawning.
        var toy = Run("", $$"""{ "$type": "ControlLogicUnitActionConf", "logicUnit": ".", {{members}} }""");
        var stack = toy.GetComponent<StackLogicContainer>()!;
        stack.Tick(1);

        toy.GetController<TriggerReactionController>()!.Run("later");

        Assert.Equal((state, time), (stack.LogicUnit.State, stack.LogicUnit.FullCurrentTime));
    }

    [Fact]
    public void A_broadcast_is_ranged_from_a_range_of_zero_on()
    {
        var heard = new List<string?>();
        SignalBus.Probe<RadioSignal<string>>(
            RadioHelper.BuildTopic("news", isRanged: false), Listener, (_, all) => heard.Add(all.Data));
        SignalBus.Probe<RangedRadioSignal<string>>(
            RadioHelper.BuildTopic("news", isRanged: true), Listener, (_, near) => heard.Add($"near {near.Data}"));

        Run("""
            { "$type": "EmitRadioActionConf", "channelName": "news", "argument": "rain" },
            { "$type": "EmitRadioActionConf", "channelName": "news", "argument": "sun", "range": 0 }
            """);

        // Leaving the range out sends the plain signal, while 0 already counts as ranged. Both
        // kinds are listened to, so a broadcast sent as both would show up twice.
        Assert.Equal(["rain", "near sun"], heard);
    }

    /// <summary>Spawns a toy that runs the actions once it is ready, and others as its reaction "later".</summary>
    private SWEntity Run(string actions, string later = "")
    {
        // Each property has a blackboard variable of the same name and matching type; keep the two
        // lists in step when adding one.
        _world.AddTemplate(
            "toy",
            $$"""
            "sections": [{ "$type": "ActionsOnReadyConf", "operations": [{ "actions": [{{actions}}] }] }],
            "reactions": [{ "name": "cheer", "actions": [{{Note("cheer")}}] }, { "name": "later", "actions": [{{later}}] }]
            """,
            $$"""
            "timers": { "timers": [{ "name": "bell", "enableOnStart": false, "actionsOnCycle": [{{Note("ring")}}] }] },
            "properties": {
              "properties": [
                { "$type": "IntProperty", "name": "count" },
                { "$type": "FloatProperty", "name": "heat" },
                { "$type": "BoolProperty", "name": "lit", "onActions": [{{Note("on")}}], "offActions": [{{Note("off")}}] }
              ],
              "blackboard": { "variables": [
                { "name": "count", "variable": { "$type": "IntRef", "value": 0 } },
                { "name": "heat", "variable": { "$type": "FloatRef", "value": 0 } },
                { "name": "lit", "variable": { "$type": "BoolRef", "value": false } }
              ] }
            }
            """,
            """
            { "$type": "StackLogicContainer",
              "source": { "core": { "clips": [{ "instruction": { "$type": "IN_Wait", "duration": 4 } }] } } }
            """);
        _world.LoadStage();
        return _world.Spawn("toy");
    }
}
