/*
 * Checks which events start an entity's reactions and which conditions hold them back. The tests
 * write JSON into a template, spawn the entity, and then raise events, run reactions by name or
 * ask a condition directly. Actions leave notes in World.Notes, so the number and order of the
 * notes tell which reactions ran, while Errors holds what was reported on the way.
 */
using CobaltMarten;
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class ReactionTests : KitchenTest
{
    /// <summary>
    /// Nests And, Not and Or around two checks of count. With 0 the Not fails, with 1 both parts
    /// hold, and with 3 the LessThan check inside the Or fails.
    /// </summary>
    private const string CountIsOneOrTwo = """
        { "$type": "And", "conditions": [
          { "$type": "Not", "condition": { "$type": "CheckIntPropertyValue", "propertyName": "count", "targetValue": 0 } },
          { "$type": "Or", "conditions": [
            { "$type": "CheckIntPropertyValue", "propertyName": "count", "mode": "LessThan", "targetValue": 3 }
          ] }
        ] }
        """;

    /// <summary>
    /// This is a bare member without braces, so that rows can splice it in after the type name of a
    /// condition.
    /// </summary>
    private const string Eggs = """ "filter": { "rules": [{ "$type": "FilterByEntityIds", "toInclude": ["egg"] }] } """;

    /// <summary>
    /// The number in each row is the expected total over three rounds with count 0, 1 and 3. Only
    /// the round with 1 passes the condition, so it equals how often the trigger fires in one
    /// round. A plain radio trigger hears both "go" messages and not "stop"; a ranged one hears
    /// only the near egg. Ring is sent both as an event and as a custom event, yet each kind of
    /// trigger fires once, so the two are told apart. No key is pressed, hence the 0.
    /// </summary>
    [Theory]
    [InlineData(""" "EntityEventTrigger", "eventName": "Ring" """, 1)]
    [InlineData(""" "EntityEventTriggerWithArg", "eventName": "Ring", "arg": "loud" """, 1)]
    [InlineData(""" "EntityCustomEventTrigger", "eventName": "Ring", "argument": "soft" """, 1)]
    [InlineData(""" "EntityCustomEventTriggerWithArg", "eventName": "Ring", "arg": "soft" """, 1)]
    [InlineData(""" "EntityStateChangeTrigger", "entityState": "Fall" """, 1)]
    [InlineData(""" "EntityStateTransitionTrigger", "phase": "Out", "eventName": "Fall" """, 1)]
    [InlineData(""" "EntityMessageTrigger", "name": "Ring" """, 1)]
    [InlineData(""" "EntityDragHoverTrigger" """, 1)]
    [InlineData(""" "RadioTrigger", "channel": "news", "argument": "GO" """, 2)]
    [InlineData(""" "RadioTrigger", "channel": "news", "argument": "GO", "isRangedReceiver": true """, 1)]
    [InlineData(""" "DebugKeyDownTrigger", "keyCode": "Space" """, 0)]
    public void Each_kind_of_trigger_runs_its_reaction_while_the_nested_condition_holds(string trigger, int runs)
    {
        World.AddTemplate(
            "bell",
            $$"""
            "reactions": [
              { "triggers": [{ "$type": {{trigger}} }], "condition": {{CountIsOneOrTwo}}, "actions": [{{Note("ran")}}] }
            ]
            """,
            SampleContent.Counter);
        var bell = World.Spawn("bell");
        var (near, far) = (World.Spawn("egg", new Vector3(1, 0, 0)), World.Spawn("egg", new Vector3(9, 0, 0)));
        var radio = new LowLevelRadioEmitter();

        foreach (var count in (int[])[0, 1, 3])
        {
            // Set before the events, because the condition is checked when a trigger fires.
            bell.Count().Value = count;
            EntitySignalHelper.EmitWithArg(bell.InstanceId, "Ring", "loud");
            EntitySignalHelper.EmitCustom(bell.InstanceId, "Ring", "soft");
            bell.GotoState(EntityStates.Fall);
            // Leaving Fall gives the Out trigger its event, and lets the next round enter Fall
            // again.
            bell.GotoState(EntityStates.Settle);
            EntityMessageProcessor.Instance.SendMessage(bell, "Ring");
            EntitySignalHelper.EmitWithArg(bell.InstanceId, EntityEvents.OnHoverStay, near.InstanceIdAsString);
            radio.Emit<string?>("news", "stop");
            // The trigger's "GO" must match this "go". The sender stands at x = 1, the next one at
            // x = 9, and that distance is what separates ranged from plain receivers.
            radio.Emit<string?>("news", "go", 2, Vector3.One, near.Transform, null);
            radio.Emit<string?>("news", "go", 2, Vector3.One, far.Transform, null);
        }

        Assert.Equal(runs, World.Notes.Count);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A name picks its reactions without regard to case and in template order. Null picks the
    /// reaction that has no name, while an empty string picks none, so the two must not be treated
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("open", "Open,OPEN")]
    [InlineData(null, "unnamed")]
    [InlineData("", "")]
    public void Reactions_run_by_name_all_that_have_it_in_any_case(string? name, string expected)
    {
        World.AddTemplate("bell", $$"""
            "reactions": [
              { "name": "Open", "actions": [{{Note("Open")}}] },
              { "actions": [{{Note("unnamed")}}] },
              { "name": "OPEN", "actions": [{{Note("OPEN")}}] }
            ]
            """);
        World.AddTemplate("mute", """ "reactions": [] """);

        World.Spawn("bell").GetController<TriggerReactionController>()!.Run(name);

        Assert.Equal(expected, string.Join(',', World.Notes));
        // An empty list of reactions gives the entity no controller at all, so callers have to
        // expect null.
        Assert.Null(World.Spawn("mute").GetController<TriggerReactionController>());
    }

    /// <summary>
    /// Each row sends its text and then null. Without an argument, "" and null both match, which
    /// makes 2. With "Go", "gO" matches and null does not, which makes 1; with "" neither matches.
    /// </summary>
    [Theory]
    [InlineData(null, "", 2)]
    [InlineData("Go", "gO", 1)]
    [InlineData("Go", "", 0)]
    public void A_radio_trigger_of_each_reaction_hears_its_text_in_any_case_and_a_missing_text_as_empty(
        string? argument, string text, int runsEach)
    {
        // A null argument leaves the member out of the JSON altogether instead of writing a null
        // into it.
        var heard = argument is null ? "" : $$""", "argument": "{{argument}}" """;
        World.AddTemplate("bell", $$"""
            "reactions": [
              { "triggers": [{ "$type": "RadioTrigger", "channel": "news"{{heard}} }], "actions": [{{Note("first")}}] },
              { "triggers": [
                { "$type": "RadioTrigger", "channel": "news"{{heard}} }, { "$type": "RadioTrigger", "channel": "news"{{heard}} }
              ], "actions": [{{Note("second")}}] }
            ]
            """);
        World.Spawn("bell");
        var radio = new LowLevelRadioEmitter();

        radio.Emit<string?>("news", text);
        radio.Emit<string?>("news", null);

        Assert.Equal(runsEach, World.Notes.Count(note => note == "first"));
        // The second reaction has two equal triggers and each runs it, so one message leaves two
        // notes. Triggers that hear the same channel must not replace one another.
        Assert.Equal(2 * runsEach, World.Notes.Count(note => note == "second"));
    }

    [Fact]
    public void A_radio_trigger_without_a_channel_stops_its_entity_from_starting()
    {
        World.AddTemplate("bell", """ "reactions": [{ "triggers": [{ "$type": "RadioTrigger" }] }] """);

        // The exception may arrive wrapped by the code that starts the entity, so the innermost
        // one is compared.
        var error = Assert.ThrowsAny<Exception>(() => World.Spawn("bell")).GetBaseException();

        Assert.Equal("channel", Assert.IsType<ArgumentNullException>(error).ParamName);
    }

    /// <summary>
    /// The rows rest on the tray built below: slot 0 holds an egg and flour, slot 1 is empty, and
    /// milk is in container 1 only. One egg satisfies the plain slot filter, but the flour fails it
    /// in mode All. FilterCondition looks at the tray itself, which is no egg. The empty slot 1
    /// gives false even with the result inverted. Text is compared with case, so "Tea" is not
    /// "tea". A property of another type or a slot index out of range gives false and one error.
    /// </summary>
    [Theory]
    [InlineData(""" "CheckBoolPropertyValue", "propertyName": "open", "targetValue": true """, true)]
    [InlineData(""" "CheckFloatPropertyValue", "propertyName": "heat", "targetValue": 0.25 """, true)]
    [InlineData(""" "CheckFloatPropertyValue", "propertyName": "heat", "targetValue": 0.5, "mode": "LessThan" """, false)]
    [InlineData(""" "CheckStringPropertyValue", "propertyName": "label", "mode": "Contains" """, true)]
    [InlineData(
        """ "CheckStringPropertyValue", "propertyName": "label", "mode": "InverseContains", "targetValue": "teapot" """, true)]
    [InlineData(""" "CheckStringPropertyValue", "propertyName": "label", "mode": "Equal", "targetValue": "Tea" """, false)]
    [InlineData(
        """ "CheckIntPropertyValue", "propertyName": "heat", "mode": "NotEqual" """, false, "找不到名为：heat的int属性")]
    [InlineData(""" "CheckEntityState", "targetState": "parented" """, true)]
    [InlineData(
        """ "CheckParentByFilter", "filter": { "rules": [{ "$type": "FilterByEntityIds", "toInclude": ["pot"] }] } """, true)]
    [InlineData($""" "FilterCondition", {Eggs} """, false)]
    [InlineData($""" "CheckSlotChildrenByFilter", {Eggs} """, true)]
    [InlineData($""" "CheckSlotChildrenByFilter", {Eggs}, "mode": "All" """, false)]
    [InlineData($""" "CheckSlotChildrenByFilter", {Eggs}, "slotIndex": 1, "invertResult": true """, false)]
    [InlineData(""" "CheckSlotChildrenCount", "targetValue": 2 """, true)]
    [InlineData($""" "CheckSlotChildrenCount", {Eggs}, "mode": "Less", "targetValue": 2 """, true)]
    [InlineData(""" "CheckSlotChildrenCount", "slotIndex": 2 """, false, "没有index为2的Slot")]
    [InlineData(""" "MatterFilterCondition", "filter": {} """, true)]
    [InlineData(""" "MatterFilterCondition", "filter": {}, "containerIndex": 0 """, false)]
    public void Conditions_on_a_tray_in_a_pot_that_carries_an_egg_flour_and_milk(
        string condition, bool holds, string? error = null)
    {
        // The reaction has neither triggers nor actions; it only carries the condition. Children A
        // and B exist because the two slots point at them by path.
        World.AddTemplate(
            "tray",
            $$"""
            {{Saved}}, "reactions": [{ "condition": { "$type": {{condition}} } }],
            "sections": [
              { "$type": "SlotGroupConf", "slots": [
                { "ioConf": { "$type": "BasicSlotIOConf", "transform": "./A" } },
                { "ioConf": { "$type": "BasicSlotIOConf", "transform": "./B" } }
              ] },
              { "$type": "MatterContainerGroupConf", "containers": [
                {}, { "filter": {}, "presenters": [{ "$type": "SyncWithPropertyPresenter" }] }
              ] }
            ]
            """,
            """
            "properties": {
              "properties": [
                { "$type": "ToggleProperty", "name": "open" },
                { "$type": "FloatProperty", "name": "heat" },
                { "$type": "StringProperty", "name": "label" }
              ],
              "blackboard": { "variables": [
                { "name": "open", "variable": { "$type": "BoolRef", "value": true } },
                { "name": "heat", "variable": { "$type": "FloatRef", "value": 0.5 } },
                { "name": "label", "variable": { "$type": "StringRef", "value": "tea" } }
              ] }
            }
            """,
            children: """{ "name": "A" }, { "name": "B" }""");
        // The tray sits in a pot for the rows on the parent and on the state "parented".
        var tray = Put("tray", World.Spawn("pot"), 0);
        Put("egg", tray, 0);
        Put("flour", tray, 0);
        // This egg is destroyed at once and must no longer count: slot 0 is left with two
        // children, of which one is an egg.
        Put("egg", tray, 0).Destroy();
        Matters(tray).TryFill(1, "milk", 1, fullAmountFill: true);

        // The condition is taken from the entity's configuration and asked directly, so no event
        // is needed.
        Assert.Equal(holds, tray.entityConf!.reactions![0]!.condition!.Check(tray));
        if (error is null)
            Assert.Empty(Errors);
        else
            Assert.Contains(error, Assert.Single(Errors));
    }
}
