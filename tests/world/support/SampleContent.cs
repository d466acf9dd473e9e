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

    /// <summary>Adds the saved template "box", with the two basic slots "Left" and "Right" and a count.</summary>
    public static void AddBox(this TestWorld world) => world.AddTemplate(
        "box",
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
}
