namespace CobaltMarten;

/// <summary>The grammar and the limits of topics and of the patterns that match them.</summary>
internal static class TopicSyntax
{
    public const char Separator = '/';
    public const int MaxSeparators = 16;

    /// <summary>In a pattern, exactly one segment.</summary>
    public const string AnySegment = "+";

    /// <summary>At the end of a pattern, one or more segments.</summary>
    public const string AnyRest = "#";

    public static bool HasWildcard(ReadOnlySpan<char> text) => text.ContainsAny(AnySegment + AnyRest);

    public static void CheckLength(int length)
    {
        if (length > SignalBus.MAX_TOPIC_LENGTH)
            throw new IndexOutOfRangeException("topic string is too long, topic length limit is 512 characters(include slashes)");
    }

    /// <summary>Drops the blanks, then one separator, at each end.</summary>
    public static ReadOnlySpan<char> Normalize(ReadOnlySpan<char> topic)
    {
        if (topic.IsWhiteSpace())
            throw new ArgumentNullException(nameof(topic));

        CheckLength(topic.Length);
        topic = topic.Trim();
        if (topic is [Separator, .. var rest])
            topic = rest.IsEmpty ? throw new IndexOutOfRangeException("A topic needs more than a slash.") : rest;

        if (topic is [.. var start, Separator])
            topic = start.IsEmpty ? throw new ArgumentException(nameof(topic)) : start;

        return topic;
    }

    public static void CheckPattern(SignalTopicInfo pattern)
    {
        for (var i = 0; i < pattern.SegmentCount; i++)
        {
            var segment = pattern.GetSegment(i);
            if (segment.Length > 1 && HasWildcard(segment))
                throw new ArgumentException("+或#字符作为通配符只允许单独存在");

            if (segment is AnyRest && i < pattern.SegmentCount - 1)
                throw new ArgumentException("#字符只允许放在topic的末尾");
        }
    }
}
