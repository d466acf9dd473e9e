/*
 * Checks that emitting an event to an entity with 20 reactions allocates nothing, and prints how
 * long one emit takes. The reactions are built as JSON, each listening for its own Ring name, and
 * put in a template from which one bell is spawned. Ring is the measured action: it emits Ring7
 * and throws unless exactly one note was left.
 */
using Lumwick.Orvu.SimWorld;
using Lumwick.Orvu.SimWorld.Tests;

const int Reactions = 20;
const double NanosecondsPerSecond = 1e9;

using var world = new TestWorld();
SimWorldMan.Logger.LogLevel = Verdalis.LogLevel.Warning;
SimWorldMan.RegisterProcessor<QuestTriggerProcessor>();

// Every event walks all the triggers; one of them matches, and its condition and actions run.
var reactions = Enumerable.Range(0, Reactions).Select(i => $$"""
    { "triggers": [
        { "$type": "EntityEventTrigger", "eventName": "Ring{{i}}" },
        { "$type": "EntityCustomEventTriggerWithArg", "eventName": "Ring{{i}}", "arg": "loud", "matchMode": "Contains" },
        { "$type": "EntityStateChangeTrigger", "entityState": "Fall" }
      ],
      "condition": { "$type": "And", "conditions": [
        { "$type": "CheckEntityState", "targetState": "Settle" },
        { "$type": "Not", "condition": { "$type": "CheckIntPropertyValue", "propertyName": "count", "targetValue": 1 } }
      ] },
      "actions": [{{TestWorld.Note("rung")}}] }
    """);
world.AddTemplate("bell", $$""" "reactions": [{{string.Join(',', reactions)}}] """, SampleContent.Counter);
world.LoadStage();
var bell = world.Spawn("bell");

Figure.Allocation("reaction-walk-alloc", Ring, calls: 1_000, limit: Limit.AtMost(0));
Figure.Print("reaction-walk-time", Figure.Seconds(Ring) * NanosecondsPerSecond, "ns", limit: Limit.None);

void Ring()
{
    EntitySignalHelper.Emit(bell, "Ring7");
    if (world.Notes.Count != 1)
        throw new InvalidOperationException("The event did not run exactly one reaction.");

    // Notes pile up across calls, so without this the second call would count two and throw.
    world.Notes.Clear();
}
