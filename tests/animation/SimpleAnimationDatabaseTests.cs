/*
 * Checks how animation lists in JSON enter the static animation database: which entry wins between
 * equal guids, which lists are refused, and how a lookup by name chooses a group. The constructor
 * starts a headless host, points the built-in resources at a folder beside the test binaries and
 * loads "hop" and "nod" into the group "farm". A test then loads a further list and asks Find what
 * is there, or catches the InvalidDataException and compares its text.
 */
using System.Text;
using static Lumwick.Orvu.Animation.SimpleAnimationDatabase;

namespace Lumwick.Orvu.Animation.Tests;

public sealed class SimpleAnimationDatabaseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SimpleAnimationDatabaseTests()
    {
        TestServices.UseEngineLog();
        BuiltInResources.Store = new AssetFolder(Path.Combine(AppContext.BaseDirectory, "builtin"));
        Load("""[{ "guid": "a", "name": "hop", "length": 1 }, { "guid": "b", "name": "nod" }]""", "farm");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The new list holds guid "a" twice, with lengths 2 and 3, against the loaded length 1.
    /// DontOverride keeps the first seen, 1; Override lets the last win, 3. ClearBeforeLoad drops
    /// the group, "nod" included, and then keeps the first of the two new ones, 2.
    /// </summary>
    [Theory]
    [InlineData(LoadStrategy.DontOverride, 1, true)]
    [InlineData(LoadStrategy.Override, 3, true)]
    [InlineData(LoadStrategy.ClearBeforeLoad, 2, false)]
    public void The_strategy_decides_between_animations_of_one_guid(LoadStrategy strategy, float length, bool othersStay)
    {
        Load("""[{ "guid": "a", "name": "hop", "length": 2 }, { "guid": "a", "name": "hop", "length": 3 }]""", "farm", strategy);

        Assert.Equal(length, Find("hop")?.length);
        Assert.Equal(othersStay, Find("nod") is not null);
    }

    /// <summary>
    /// Cut text, an object in place of a list, and a null after a good element. ClearBeforeLoad is
    /// the hardest case: the old group may be cleared only once the whole new list has been
    /// accepted, or "hop" would be lost.
    /// </summary>
    [Theory]
    [InlineData("[{")]
    [InlineData("{}")]
    [InlineData("""[{ "guid": "c" }, null]""")]
    public void A_bad_list_changes_nothing(string json)
    {
        Assert.Throws<InvalidDataException>(() => Load(json, "farm", LoadStrategy.ClearBeforeLoad));
        Assert.NotNull(Find("hop", "farm"));
    }

    /// <summary>
    /// Each row puts one broken field into an animation that is otherwise accepted. A property's
    /// number and name mean the same channel, so 3 after "Alpha" is a repeat. In the keys 0, 5, 0,
    /// 5 the fault is reported at index 2, the first key that goes back.
    /// </summary>
    [Theory]
    [InlineData("\"frames\": null", "frames is null")]
    [InlineData("\"frames\": [null]", "frames[0] is null")]
    [InlineData("\"frames\": [{ \"propName\": \"Alpha\", \"Items\": null }]", "frames[0].Items is null")]
    [InlineData("\"frames\": [{ \"propName\": \"Alpha\", \"Items\": [{}, null] }]", "frames[0].Items[1] is null")]
    [InlineData("\"frames\": [{ \"propName\": 7, \"Items\": [] }]", "frames[0].propName is 7, which names no property")]
    [InlineData("\"frames\": [{ \"propName\": \"Alpha\" }, { \"propName\": 3 }]", "frames[1].propName is Alpha, which an earlier channel animates")]
    [InlineData("\"frames\": [{ \"propName\": \"Scale\", \"Items\": [{ \"rawValue\": \"1|2\" }] }]",
        "frames[0].Items[0].rawValue \"1|2\" is not three values separated by \"|\"")]
    [InlineData("\"frames\": [{ \"propName\": \"Alpha\", \"Items\": [{ \"frameIndex\": 0 }, { \"frameIndex\": 5 }, { \"frameIndex\": 0 }, { \"frameIndex\": 5 }] }]",
        "frames[0].Items[2].frameIndex is 0, before the frame 5 of the key before it")]
    [InlineData("\"frameRate\": 100000000", "frameRate is 100000000, above the highest rate of 1000")]
    [InlineData("\"varList\": null", "varList is null")]
    [InlineData("\"varList\": [{ \"key\": \"a\" }, null]", "varList[1] is null")]
    public void A_list_that_a_player_could_not_play_is_refused_naming_the_animation_and_field(string field, string problem)
    {
        // The empty object in front is accepted, so the broken animation is element 1, and the
        // message must count from zero and point past the good one.
        var error = Assert.Throws<InvalidDataException>(() => Load($$"""[{}, { "guid": "c", "name": "spin", {{field}} }]""", "farm"));

        Assert.Equal($"The animation \"spin\" (element 1 of the list for \"farm\") cannot be played: {problem}.", error.Message);
        Assert.Null(Find("spin"));
    }

    [Fact]
    public void A_value_longer_than_4096_characters_is_refused()
    {
        // The first value has exactly 4096 characters and must pass, since the error names
        // Items[1]; the second has 1 << 20 = 1048576.
        var json = $$"""[{ "name": "spin", "frames": [{ "propName": "Alpha", "Items": [{ "rawValue": "{{new string('1', 4096)}}" }, { "rawValue": "{{new string('(', 1 << 20)}}" }] }] }]""";

        var error = Assert.Throws<InvalidDataException>(() => Load(json, "farm"));

        Assert.EndsWith("cannot be played: frames[0].Items[1].rawValue holds 1048576 characters, more than the 4096 that a value may hold.", error.Message);
    }

    /// <summary>
    /// Without a group the built-in "press" hides the one in "farm". With a group only that group
    /// is searched: once it is cleared, the result is null rather than the built-in animation.
    /// </summary>
    [Fact]
    public void Built_in_animations_come_first_unless_a_group_is_named()
    {
        Load("""[{ "guid": "own", "name": "press" }]""", "farm");

        Assert.Equal("builtin.press", Find("press")?.guid);
        Assert.Equal("own", Find("press", "farm")?.guid);
        Clear("farm");
        Assert.Null(Find("press", "farm"));
    }

    [Fact]
    public void A_clone_is_independent_and_keeps_the_defaults_of_omitted_keys()
    {
        Load("""[{ "name": "grow", "length": 0.5, "frameRate": 25, "frames": [{ "propName": "Scale", "Items": [{}] }] }]""", "zoo");
        var clone = Find("grow")!.DeepClone();
        // Emptying the source's channel list shows that the clone holds a list of its own.
        Find("grow")!.frames.Clear();

        // 0.5 seconds at 25 frames a second are 12.5 frames, which are cut to 12.
        Assert.Equal(12, clone.FramesTotal());
        Assert.Equal(SimpleAnimationProps.Scale, clone.frames[0].propName);
        Assert.Equal(new Vector2(-0.5f, 0), clone.frames[0].Items[0].curveHandleLeft);
    }

    [Theory]
    [InlineData("2")]
    [InlineData("\"2\"")]
    [InlineData("\"Scale\"")]
    public void Bytes_may_begin_with_a_byte_order_mark_and_a_property_is_named_by_number_or_name(string propName)
    {
        // The preamble is the UTF-8 byte order mark, which a JSON reader may reject, so the byte
        // overload of Load has to cope with it.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(
            $$"""[{ "guid": "g", "name": "grow", "frames": [{ "propName": {{propName}}, "Items": [] }] }]""")).ToArray();
        Load(bytes, "zoo");

        var grow = Find("grow", "zoo")!;
        Assert.Equal(SimpleAnimationProps.Scale, grow.frames[0].propName);
        // Whichever way the property was written in the list, it is serialised as its number.
        Assert.Contains("\"propName\":2", Lumwick.Zorv.LWJson.Serialize(grow), StringComparison.Ordinal);
    }
}
