namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>Pieces of JSON that several tests put their content together from.</summary>
public static class SampleContent
{
    /// <summary>The members of an entity with the integer property "count".</summary>
    public const string Counter = """
        "properties": {
          "properties": [{ "$type": "IntProperty", "name": "count" }],
          "blackboard": { "variables": [{ "name": "count", "variable": { "$type": "IntRef", "value": 0 } }] }
        }
        """;

    /// <summary>Adds a saved template with the two basic slots "Left" and "Right" and a count.</summary>
    public static void AddBox(this TestWorld world, string id = "box") => world.AddTemplate(
        id,
        $$"""
        {{TestWorld.Saved}},
        "sections": [{ "$type": "SlotGroupConf", "slots": [
          { "ioConf": { "$type": "BasicSlotIOConf", "transform": "./Left" } },
          { "ioConf": { "$type": "BasicSlotIOConf", "transform": "./Right" } }
        ] }]
        """,
        Counter,
        children: """{ "name": "Left", "position": [-1, 0, 0] }, { "name": "Right", "position": [1, 0, 0] }""");

    /// <summary>Adds the saved template "ball", with a count.</summary>
    public static void AddBall(this TestWorld world) => world.AddTemplate("ball", TestWorld.Saved, Counter);

    public static IntProperty Count(this SWEntity entity) => (IntProperty)entity.properties!.GetProperty("count")!;

    /// <summary>One line with the id, slot, place, state and count of every live entity. They must all have a count.</summary>
    public static string Describe() => string.Join("; ",
        from entity in SimWorldMan.EntityRegistry.Entities.Values
        orderby entity.InstanceId
        let data = entity.EntityData!
        select $"{entity.EntityId} {entity.InstanceId} in {entity.Node.Parent?.Name} {data.parentInfo} "
            + $"at {entity.Transform.position} {data.CurrentState} {entity.Count().Value}");
}
