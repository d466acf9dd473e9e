/*
 * Joins topic segments into one text, either as a span over a new string or as a
 * ZeroAllocTopicString. The string, string array and memory overloads go through Join, which sizes
 * a buffer with JoinedLength, rents it from TopicPool and fills it with BuildTopicChars. The
 * overloads that take spans, including the span of strings, go through SignalTopicBuilder instead.
 * A null passed as a separate string argument counts as empty, whereas a null inside a collection
 * that goes through Join throws.
 */
using System.Buffers;

namespace CobaltMarten;

/// <summary>Joins segments into topics. Wildcards and the number of segments are checked only when a topic is used.</summary>
public static class SignalHelper
{
    /// <summary>
    /// Separate from ArrayPool.Shared, so an array rented here must be returned here.
    /// </summary>
    internal static readonly ArrayPool<char> TopicPool = ArrayPool<char>.Create();

    public static ReadOnlySpan<char> BuildTopic(string? category, string? id, string? action) =>
        BuildTopic([category ?? "", id ?? "", action ?? ""]);

    public static ReadOnlySpan<char> BuildTopic(string? category1, string? category2, string? id, string? action) =>
        BuildTopic([category1 ?? "", category2 ?? "", id ?? "", action ?? ""]);

    public static ReadOnlySpan<char> BuildTopic(scoped ReadOnlySpan<string> segments) => JoinToString(segments, TextOf);

    public static ReadOnlySpan<char> BuildTopic(scoped ReadOnlySpan<ReadOnlyMemory<char>> segments) =>
        JoinToString(segments, TextOf);

    public static ZeroAllocTopicString BuildTopic0Alloc(string? category, string? id, string? action) =>
        JoinPooled(category ?? "", id ?? "", action ?? "");

    public static ZeroAllocTopicString BuildTopic0Alloc(string? category1, string? category2, string? id, string? action) =>
        JoinPooled(category1 ?? "", category2 ?? "", id ?? "", action ?? "");

    public static ZeroAllocTopicString BuildTopic0Alloc(string[] segments) => JoinPooled(segments);

    public static ZeroAllocTopicString BuildTopic0Alloc(ReadOnlyMemory<char>[] segments) =>
        Join<ReadOnlyMemory<char>>(segments, TextOf);

    public static ZeroAllocTopicString BuildTopic0Alloc(
        ReadOnlySpan<char> category, ReadOnlySpan<char> id, ReadOnlySpan<char> action) =>
        SignalTopicBuilder.Create(category.Length + id.Length + action.Length)
            .AddSegment(category).AddSegment(id).AddSegment(action).Build();

    public static ZeroAllocTopicString BuildTopic0Alloc(
        ReadOnlySpan<char> category1, ReadOnlySpan<char> category2, ReadOnlySpan<char> id, ReadOnlySpan<char> action) =>
        SignalTopicBuilder.Create(category1.Length + category2.Length + id.Length + action.Length)
            .AddSegment(category1).AddSegment(category2).AddSegment(id).AddSegment(action).Build();

    /// <summary>
    /// Unlike the string array overload, takes a null segment as length zero instead of throwing.
    /// </summary>
    public static ZeroAllocTopicString BuildTopic0Alloc(ReadOnlySpan<string?> segments)
    {
        var length = 0;
        foreach (var segment in segments)
            length += segment?.Length ?? 0;

        var builder = SignalTopicBuilder.Create(length);
        foreach (var segment in segments)
            builder.AddSegment(segment);

        return builder.Build();
    }

    /// <summary>Writes a segment, after a separator unless nothing has been written yet.</summary>
    public static void BuildTopicChars(Span<char> chars, ReadOnlySpan<char> segment, ref int position)
    {
        // Tests the characters written, not the segments seen: an empty first segment leaves
        // position at 0, so the next one gets no separator, while a later empty segment still gets
        // its own.
        if (position > 0)
            chars[position++] = TopicSyntax.Separator;

        segment.CopyTo(chars[position..]);
        position += segment.Length;
    }

    /// <summary>
    /// The params span lets callers pass three or four strings without allocating an array.
    /// </summary>
    internal static ZeroAllocTopicString JoinPooled(params ReadOnlySpan<string> segments) => Join(segments, TextOf);

    private static ReadOnlySpan<char> TextOf(string segment) =>
        segment ?? throw new InvalidOperationException("A topic segment is null.");

    private static ReadOnlySpan<char> TextOf(ReadOnlyMemory<char> segment) => segment.Span;

    private static string JoinToString<T>(ReadOnlySpan<T> segments, Func<T, ReadOnlySpan<char>> textOf)
    {
        // Measured before anything is rented; a null segment already throws here.
        TopicSyntax.CheckLength(JoinedLength(segments, textOf));
        using var topic = Join(segments, textOf);
        // The string is made before the using disposes the pooled topic, so the span that
        // BuildTopic returns rests on the string alone.
        return topic.ToString();
    }

    private static ZeroAllocTopicString Join<T>(ReadOnlySpan<T> segments, Func<T, ReadOnlySpan<char>> textOf)
    {
        // The length is worked out first, so a null segment throws before an array is rented.
        var chars = TopicPool.Rent(JoinedLength(segments, textOf));
        var position = 0;
        foreach (var segment in segments)
            BuildTopicChars(chars, textOf(segment), ref position);

        // Passes position because the array may be longer than the text.
        return ZeroAllocTopicString.Get(chars, position);
    }

    private static int JoinedLength<T>(ReadOnlySpan<T> segments, Func<T, ReadOnlySpan<char>> textOf)
    {
        // One separator between neighbours, and none for an empty span. This is an upper bound:
        // "", "ab", "c" gives 2 + 3 = 5, though only 4 characters are written.
        var length = Math.Max(segments.Length - 1, 0);
        foreach (var segment in segments)
            length += textOf(segment).Length;

        return length;
    }
}
