/*
 * Checks how topics are split into segments, built up piece by piece and kept in pooled buffers.
 * The tests go through the two ways to join parts, pooled and as a string, and through the limit
 * of 512 characters, which not all of them enforce.
 */
namespace CobaltMarten.Tests;

public sealed class TopicTests
{
    [Theory]
    [InlineData("  /a/b/  ", "a", "b")]
    [InlineData("//a", "", "a")]
    [InlineData("a//b", "a", "", "b")]
    public void One_slash_and_all_blanks_are_dropped_at_each_end(string topic, params string[] segments)
    {
        using var info = SignalTopicInfo.Get(topic);
        var copies = new List<string>();
        info.ForEachSegments((Memory<char> segment, int _) => copies.Add(segment.ToString()));

        Assert.Equal(segments, info.ToArray());
        Assert.Equal(segments, copies);
    }

    [Fact]
    public void A_builder_grows_up_to_the_limit_and_a_refusal_keeps_its_text()
    {
        // "a", a slash and 510 letters make exactly 512 characters. Even an empty segment would
        // add a slash and so make 513.
        var builder = SignalTopicBuilder.Create(16).AddSegment("a").AddSegment(new string('b', 510));

        Assert.Equal("topic cannot be longer than 512", Assert.Throws<ArgumentException>(() => builder.AddSegment("")).Message);
        Assert.Equal("a/" + new string('b', 510), builder.BuildString());
        Assert.Throws<ObjectDisposedException>(() => builder.AddSegment("c"));
    }

    /// <summary>
    /// If a second release gave the same buffer back again, the two later topics could be handed
    /// one buffer, and writing "a/b" would spoil "first". The null part is left out of the joined
    /// text.
    /// </summary>
    [Fact]
    public void Releasing_twice_never_makes_two_topics_share_a_buffer()
    {
        var spent = SignalHelper.BuildTopic0Alloc("x", "y", "z");
        spent.Dispose();
        spent.Dispose();
        var builder = SignalTopicBuilder.Create(8).AddSegment("first");
        using var first = builder.Build();
        builder.Release();

        using var second = SignalHelper.BuildTopic0Alloc(null, "a", "b");

        Assert.Equal(("first", "a/b"), (first.ToString(), second.ToString()));
    }

    [Fact]
    public void Only_the_string_joiner_refuses_an_overlong_topic()
    {
        // Two single letters, two slashes and 509 characters make 513.
        var id = new string('x', 509);
        using var pooled = SignalHelper.BuildTopic0Alloc("a", id, "b");

        Assert.Equal(513, pooled.Span.Length);
        Assert.Throws<IndexOutOfRangeException>(() => SignalHelper.BuildTopic("a", id, "b").Length);
    }
}
