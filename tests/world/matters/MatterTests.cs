/*
 * Tests matter containers: how much they accept or give up, what they save, and how a change
 * reaches presenters, actions and signals. Jar builds a template around the container JSON of a
 * test and spawns it, while the cup serves where no special setup is needed. Fill and dump calls
 * return the amount really moved, so the tests compare that amount, the content left and the
 * collected Errors.
 */
using CobaltMarten;
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class MatterTests : KitchenTest
{
    private const string OnePixelPng =
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==";

    /// <summary>
    /// Three of five units are taken, so 4 more milk adds 2, or nothing if the whole amount is
    /// required. Reject turns juice away, while Clear drops the milk first and gives juice all 5
    /// units: 8 become 5. Negative amounts and an undefined matter leave the milk alone, even under
    /// Clear.
    /// </summary>
    [Theory]
    [InlineData("Reject", "milk", 4, false, 2, "milk", 5)]
    [InlineData("Reject", "milk", 4, true, 0, "milk", 3)]
    [InlineData("Reject", "juice", 1, false, 0, "milk", 3)]
    [InlineData("Clear", "juice", 1, false, 1, "juice", 1)]
    [InlineData("Clear", "juice", 8, true, 5, "juice", 5)]
    [InlineData("Clear", "sand", 1, false, 0, "milk", 3)]
    [InlineData("Clear", "undefined", 1, false, 0, "milk", 3)]
    [InlineData("Reject", "milk", -2, false, 0, "milk", 3)]
    [InlineData("Clear", "juice", -2, false, 0, "milk", 3)]
    public void Filling_three_of_milk(string mix, string matter, int amount, bool whole, int filled, string held, int heldAmount)
    {
        // The inverted rule lets everything through except sand, and it matches although it is
        // spelled in capitals.
        var jar = Jar($$"""
            { "capacity": 5, "mixIdFillBehavior": "{{mix}}",
              "filter": { "invertResult": true, "rules": [{ "$type": "FilterByMatterId", "toInclude": ["SAND"] }] } }
            """);
        Matters(jar).TryFill(0, "milk", 3, fullAmountFill: true);

        // CanFill is asked first because TryFill changes the content; the query itself must not.
        Assert.Equal(filled > 0, Matters(jar).CanFill(0, matter, amount, whole));
        Assert.Equal(filled, Matters(jar).TryFill(0, matter, amount, whole));
        Assert.Equal((held, heldAmount), Content(jar));
    }

    /// <summary>
    /// A null matter takes whatever the container holds, whereas "Milk" does not match "milk".
    /// Asking for 5 yields the 3 that are there and empties the cup, unless the whole amount is
    /// required. An index of -1 or a negative amount moves nothing and logs no error.
    /// </summary>
    [Theory]
    [InlineData(0, null, 2, false, 2, "milk")]
    [InlineData(0, "milk", 5, false, 3, null)]
    [InlineData(0, null, 5, true, 0, "milk")]
    [InlineData(0, "Milk", 1, false, 0, "milk")]
    [InlineData(-1, null, 1, false, 0, "milk")]
    [InlineData(0, null, -2, false, 0, "milk")]
    [InlineData(0, "milk", -2, true, 0, "milk")]
    public void Dumping_three_of_milk(int container, string? matter, int amount, bool whole, int dumped, string? held)
    {
        var cup = World.Spawn("cup");
        Matters(cup).TryFill(0, "milk", 3, fullAmountFill: true);

        Assert.Equal(dumped, Matters(cup).CanDump(container, matter, amount, whole));
        Assert.Equal(dumped, Matters(cup).TryDump(container, matter, amount, whole));
        Assert.Equal((held, 3 - dumped), Content(cup));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Content_and_its_properties_last_over_restarts()
    {
        Matters(World.Spawn("cup")).TryFill(0, "juice", 4, fullAmountFill: true);
        Restart();
        // This changes a cup that was itself restored, so the second restart shows that later
        // changes are saved too: 4 - 1 = 3.
        Matters(World.Single("cup")).TryDump(0, 1, fullAmountDump: true);
        Restart();

        var cup = World.Single("cup");
        Assert.Equal(("juice", 3), Content(cup));
        Assert.Equal("juice", ((StringProperty)cup.properties!.GetProperty("drink")!).Value);
        Assert.Equal(3, ((IntProperty)cup.properties.GetProperty("level")!).Value);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_change_is_presented_then_runs_its_actions_and_is_published_last()
    {
        // Container 0 has no filter and container 1 an empty one; the difference matters for the
        // last fill below.
        var jar = Jar($$"""
            {}, { "filter": {}, "actionsOnMatterChange": [{{Note("matter")}}], "actionsOnAmountChange": [{{Note("amount")}}],
                  "presenters": [{ "$type": "ChangeAppearanceBBVariablePresenter", "colorVariable": "tint" }] }
            """);
        // The variable starts out black, so a red of 1 inside the signal handler proves that the
        // presenter has already run.
        var tint = (ColorRef)jar.Blackboard!.GetVariable("tint")!;
        SignalBus.Probe<EntityMatterChangedSignal>(
            EntitySignalHelper.BuildTopic(jar.InstanceId, "MatterChanged"),
            Listener,
            (_, change) => World.Notes.Add(
                $"{change.slot} {change.type} {change.idValue}/{change.amountValue} red {tint.Value.r}"));

        Matters(jar).TryFill(1, "juice", 1, fullAmountFill: true);

        Assert.Equal(["matter", "1 Id juice/0 red 1", "amount", "1 Amount /1 red 1"], World.Notes);
        Assert.Empty(Errors);
        // A container without a filter accepts nothing and logs an error, which is why Errors is
        // checked to be empty before this call.
        Assert.Equal(0, Matters(jar).TryFill(0, "juice", 1, fullAmountFill: true));
        Assert.Contains("has no filter", Assert.Single(Errors));
    }

    [Fact]
    public void A_textured_matter_shows_its_picture_which_stays_when_the_container_is_emptied()
    {
        World.AddFile("soup.png", Convert.FromBase64String(OnePixelPng));
        SimWorldMan.SetInstance(World.AddAsset<SimpleMatterProvider>("soups", """
            { "$type": "SimpleMatterProvider", "matters": [
              { "matterId": "soup", "sections": [{ "$type": "MatterAppearance", "type": "Texture", "texture": "soup.png" }] }
            ] }
            """));
        var jar = Jar("""
            { "filter": {}, "presenters": [{ "$type": "ChangeAppearanceBBVariablePresenter", "texVariable": "pattern" }] }
            """);
        var pattern = (ObjectRef)jar.Blackboard!.GetVariable("pattern")!;

        Matters(jar).TryFill(0, "soup", 1, fullAmountFill: true);
        // Checked before the dump, so that the single error below can only come from emptying the
        // jar.
        Assert.Empty(Errors);
        Matters(jar).TryDump(0, 1, fullAmountDump: true);

        Assert.Equal("soup", Assert.IsType<Texture2D>(pattern.Value).Name);
        Assert.Contains("找不到id为：的Matter", Assert.Single(Errors));
    }

    [Fact]
    public void The_packer_refuses_metadata() =>
        Assert.Contains("metadata", Assert.ThrowsAny<Exception>(() => World.AddAsset<ConfigAsset>(
            "tagged", """{ "$type": "SimpleMatterProvider", "matters": [{ "metadata": [{ "key": "a" }] }] }""")).Message);

    /// <summary>
    /// The text lands inside a JSON array, so several comma-separated containers may be passed and
    /// their order gives their indices.
    /// </summary>
    private SWEntity Jar(string containers)
    {
        World.AddTemplate(
            "jar",
            $$""" "sections": [{ "$type": "MatterContainerGroupConf", "containers": [{{containers}}] }] """,
            """
            "properties": { "blackboard": { "variables": [
              { "name": "tint", "variable": { "$type": "ColorRef", "value": "#000000" } },
              { "name": "pattern", "variable": { "$type": "ObjectRef" } }
            ] } }
            """);
        return World.Spawn("jar");
    }
}
