/*
 * Checks which entities a filter lets through, first one rule at a time and then rules combined.
 * Load writes the filter into a slot of the apple's template and reads it back from the spawned
 * apple, so it is parsed as an authored one is; the tests then call Filter directly.
 */
namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class FilterTests : IDisposable
{
    /// <summary>
    /// A rule with no lists passes the apple, while the other excludes it by id.
    /// </summary>
    private const string Passes = """{ "$type": "FilterByEntityIds" }""";
    private const string Fails = """{ "$type": "FilterByEntityIds", "toExclude": ["apple"] }""";

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An exclusion beats an inclusion, and one matching tag is enough. Ids, categories and tags
    /// ignore case, but IdAdvance does not: "Apple" misses "apple".
    /// </summary>
    [Theory]
    [InlineData("Ids", """ "toInclude": ["pear", "APPLE"] """, true)]
    [InlineData("Ids", """ "toInclude": ["pear"] """, false)]
    [InlineData("Categories", """ "toInclude": ["FOOD"], "toExclude": [] """, true)]
    [InlineData("Categories", """ "toInclude": ["FOOD"], "toExclude": ["Food"] """, false)]
    [InlineData("Types", """ "toInclude": [""] """, true)]
    [InlineData("Tags", """ "toInclude": ["blue", "ROUND"] """, true)]
    [InlineData("Tags", """ "toInclude": ["blue"] """, false)]
    [InlineData("Tags", """ "toExclude": ["blue", "Red"] """, false)]
    [InlineData("IdAdvance", """ "toInclude": [{ "id": "apple" }] """, true)]
    [InlineData("IdAdvance", """ "toInclude": [{ "id": "Apple" }, { "id": "apple", "variant": "" }] """, false)]
    [InlineData("States", """ "toInclude": [{ "state": "settle" }] """, true)]
    [InlineData("States", """ "toInclude": [{ "state": "Drag" }] """, false)]
    public void A_rule_tests_its_value_against_both_lists(string rule, string lists, bool passes)
    {
        var (apple, filter) = Load($$""" "rules": [{ "$type": "FilterByEntity{{rule}}", {{lists}} }] """);

        Assert.Equal(passes, filter.Filter(apple));
    }

    /// <summary>
    /// An empty set of rules fails under Any, and a null entry is passed over.
    /// </summary>
    [Theory]
    [InlineData(""" "mode": "Any" """, false)]
    [InlineData($""" "rules": [{Passes}, {Fails}] """, false)]
    [InlineData($""" "rules": [{Fails}, null, {Passes}], "mode": "Any" """, true)]
    [InlineData($""" "rules": [{Fails}], "invertResult": true """, true)]
    public void Rules_combine_and_a_destroyed_entity_never_passes(string members, bool passes)
    {
        var (apple, filter) = Load(members);

        Assert.Equal(passes, filter.Filter(apple));
        apple.Destroy();
        // The inverted row returned true just above and must be false here, so the result for a
        // destroyed entity is not inverted.
        Assert.False(filter.Filter(apple));
    }

    private (SWEntity Apple, EntityFilterConf Filter) Load(string filter)
    {
        _world.AddTemplate("apple", $$"""
            "category": "food", "tags": ["red", "round"],
            "sections": [{ "$type": "SlotGroupConf",
              "slots": [{ "ioConf": { "$type": "BasicSlotIOConf", "filter": { {{filter}} } } }] }]
            """);
        _world.LoadStage();
        var apple = _world.Spawn("apple");
        return (apple, apple.GetSlotData(0)!.ioConf!.Filter!);
    }
}
