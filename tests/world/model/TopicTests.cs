/*
 * Checks the text forms that ids and signal topics take. Ids are compared in both directions, from
 * number to hexadecimal text and back, and as keys of a saved map. Topics are built with and
 * without empty pieces and compared with the full text expected, after which publishing with an
 * empty piece must fail.
 */
namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class TopicTests
{
    [Theory]
    [InlineData(0u, "0")]
    [InlineData(16u, "10")]
    [InlineData(65537u, "10001")]
    [InlineData(uint.MaxValue, "ffffffff")]
    public void An_id_is_written_in_hexadecimal_and_read_in_either_case(uint id, string text)
    {
        Assert.Equal(text, SimWorldUtil.InstanceIdToSpan(id, stackalloc char[12]).ToString());
        // Reading is more lenient than writing: leading zeros and capitals are accepted, but a
        // letter that is no hexadecimal digit throws.
        Assert.Equal(id, SimWorldUtil.SpanToInstanceId("00" + text.ToUpperInvariant()));
        Assert.Throws<ArgumentException>(() => SimWorldUtil.SpanToInstanceId(text + "g"));

        // A saved map matches a record to its key by the same text, and by no other spelling.
        var converter = new InstanceIdConverter();
        Assert.True(converter.IsIdOf(id, converter.ConvertTo(id)));
        // Ids made of digits only look the same in capitals, so they get a leading zero as the
        // other spelling: "10" becomes "010", whereas "ffffffff" becomes "FFFFFFFF".
        Assert.False(converter.IsIdOf(id, text.ToUpperInvariant() == text ? "0" + text : text.ToUpperInvariant()));
        Assert.False(converter.IsIdOf(id, text.AsSpan()[..^1]));
    }

    [Fact]
    public void An_empty_piece_of_a_topic_is_a_wildcard_and_is_never_published()
    {
        (object Built, string Expected)[] topics =
        [
            (EntitySignalHelper.BuildTopicWithArg(42, "OnHoverStay", SimWorldUtil.InstanceIdToSpan(255)),
                "EntityEvent/Common/OnHoverStay/2a/ff"),
            (EntitySignalHelper.BuildTopic("", ""), "EntityEvent/Common/+/#"),
            (EntitySignalHelper.BuildCustomTopicWithArg("", "", ""), "EntityEvent/Custom/+/+/+"),
            (EntitySignalHelper.BuildTopicComplex("", "Custom", "Ring"), "EntityEvent/Custom/Ring/+"),
            (EntityPropertyChangeSignalHelper.BuildTopic(31, "float", ""), "EntityEvent/Common/PropertyChanged/1f/float/+"),
            (QuestSignalHelper.BuildTopic("Complete"), "Quests/Complete/#"),
            (QuestSignalHelper.BuildTopic("Complete", "", "milk"), "Quests/Complete"),
            (QuestSignalHelper.BuildTopic("Complete", "farm", "milk"), "Quests/Complete/farm/milk"),
        ];

        // Ids appear in hexadecimal, so 42 is 2a and 31 is 1f. An empty piece turns into + or #,
        // except in the quest topic with an empty middle, which ends there and drops "milk".
        Assert.All(topics, topic => Assert.Equal($"SimWorld/{topic.Expected}", topic.Built.ToString()));
        // An id of 0 and an empty argument would stand for wildcards, so emitting refuses them,
        // each under its own parameter name.
        Assert.Throws<ArgumentNullException>("instanceId", () => EntitySignalHelper.Emit(0, "Ring"));
        Assert.Throws<ArgumentNullException>("arg", () => EntitySignalHelper.EmitCustom(5, "Ring", ""));
    }
}
