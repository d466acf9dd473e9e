/*
 * Checks how an entity's properties publish their changes, run their configured actions and come
 * back from a save. The constructor spawns one lamp from a template whose blackboard holds the
 * variables behind the value properties, while the trigger property hit has none. Actions and the
 * signal probe both write into the world's notes, so their order can be compared in one list.
 * Properties are looked up through Lamp and Get on each use, because a restart brings the lamp
 * back from the save.
 */
using CobaltMarten;
using static Lumwick.Orvu.SimWorld.EntityPropertyChangeSignalHelper;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class PropertyTests : IDisposable
{
    private readonly TestWorld _world = new();

    public PropertyTests()
    {
        _world.AddTemplate("lamp", Saved, $$"""
            "properties": {
              "properties": [
                { "$type": "BoolProperty", "name": "lit",
                  "actionsOnChange": [{{Note("change")}}], "onActions": [{{Note("on")}}], "offActions": [{{Note("off")}}] },
                { "$type": "ToggleProperty", "name": "open", "onActions": [{{Note("opened")}}] },
                { "$type": "TriggerProperty", "name": "hit", "actionsOnTrigger": [{{Note("ouch")}}] },
                { "$type": "IntProperty", "name": "count" },
                { "$type": "FloatProperty", "name": "bulb/heat" },
                { "$type": "StringProperty", "name": "label" }
              ],
              "blackboard": {
                "variables": [
                  { "name": "lit", "variable": { "$type": "BoolRef", "value": false } },
                  { "name": "open", "variable": { "$type": "BoolRef", "value": false } },
                  { "name": "count", "variable": { "$type": "IntRef", "value": 0 } },
                  { "name": "label", "variable": { "$type": "StringRef", "value": "new" } }
                ],
                "scopes": [{ "id": "bulb", "name": "bulb",
                             "variables": [{ "name": "heat", "variable": { "$type": "FloatRef", "value": 0 } }] }]
              }
            }
            """);
        _world.LoadStage();
        _world.Spawn("lamp");
    }

    private SWEntity Lamp => _world.Single("lamp");

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_change_is_published_before_its_actions_run_and_a_trigger_after_them()
    {
        SignalBus.Probe(BuildTopic("", "", ""), Listener, topic =>
            _world.Notes.Add($"{GetArgType(topic)}:{GetPropertyName(topic)}"));

        // These three steps on lit give just two changes, one on and one off. Whichever of the
        // first two turns it on, the other must stay silent, and the write to the blackboard must
        // be noticed although it goes past the property.
        Get<BoolProperty>("lit").Trigger();
        Get<BoolProperty>("lit").Value = true;
        Lamp.Blackboard!.Set("lit", false);
        Get<TriggerProperty>("hit").Trigger();
        Assert.Equal(["bool:lit", "change", "on", "bool:lit", "change", "off", "ouch", "null:hit"], _world.Notes);
    }

    [Fact]
    public void Values_come_back_after_a_restart_without_running_their_actions()
    {
        Get<BoolProperty>("lit").Value = true;
        Get<ToggleProperty>("open").Trigger();
        Get<FloatProperty>("bulb/heat").Value = 1.5f;
        Get<StringProperty>("label").Value = null;
        // The assignments above have run actions of their own; without clearing, the notes could
        // not show that the restart ran none.
        _world.Notes.Clear();

        Restart();
        // Values come in template order: lit, open, count, heat, label. The filter on value
        // properties drops hit, and count keeps its 0 because nothing wrote to it.
        Assert.Equal([true, true, 0, 1.5f, null], Lamp.properties!.Properties.OfType<IEntityValueProperty>().Select(p => p.RawValue));
        Assert.Empty(_world.Notes);
        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void A_value_that_is_clamped_while_its_change_is_handled_is_saved_as_clamped()
    {
        // The same pattern as the listener that saves, so that this one runs after it.
        SignalBus.Probe<ValuePropertyChangeSignal<int>>(
            BuildTopic(Lamp.InstanceId, "", ""),
            Lamp,
            (_, change) => Lamp.Count().Value = Math.Min(change.currentValue, 10));

        // The probe gets 99 and writes min(99, 10) = 10 while that change is still being handled.
        // A further call with 10 would write 10 again, so the clamp settles.
        Lamp.Count().Value = 99;
        Restart();
        Assert.Equal(10, Lamp.Count().Value);
    }

    [Fact]
    public void A_kind_of_value_that_was_not_saved_before_a_restart_is_saved_after_it()
    {
        // Only a bool is changed in the first run. The second run must add an int and a string to
        // a save that already exists, and keep the bool in it.
        Get<BoolProperty>("lit").Value = true;
        Restart();

        Lamp.Count().Value = 5;
        Get<StringProperty>("label").Value = "old";
        Restart();
        Assert.Equal((true, 5, "old"), (Get<BoolProperty>("lit").Value, Lamp.Count().Value, Get<StringProperty>("label").Value));
        Assert.Empty(_world.Host.Failures);
    }

    private T Get<T>(string name) => (T)Lamp.properties!.GetProperty(name)!;

    private void Restart()
    {
        // The stage is reloaded with no new Spawn, so the lamp that the tests find afterwards is
        // the saved one.
        _world.Restart();
        _world.ReloadStage();
    }
}
