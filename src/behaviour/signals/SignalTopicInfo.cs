/*
 * Holds one normalised topic as characters in a fixed array, with the range of each segment beside
 * it, so that matching can slice the text instead of allocating strings. Get takes an instance
 * from the pool and fills both arrays; readers go through Span and GetSegment; Dispose zeroes the
 * counts and gives the instance back. Spans taken from it point into the reused array, so copy
 * whatever must outlast Dispose.
 */
using System.Buffers;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A parsed, pooled topic. The one that a listener is given is valid only during that call.</summary>
public sealed class SignalTopicInfo : IDisposable
{
    private static readonly ObjectPool<SignalTopicInfo> Pool = new(() => new SignalTopicInfo());

    private readonly char[] _chars = new char[SignalBus.MAX_TOPIC_LENGTH];
    /// <summary>
    /// Sixteen separators make at most 17 segments, hence the one extra place.
    /// </summary>
    private readonly Range[] _segments = new Range[TopicSyntax.MaxSeparators + 1];
    private int _length;

    private SignalTopicInfo()
    {
    }

    public int SegmentCount { get; private set; }

    /// <summary>The normalised topic.</summary>
    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public static implicit operator ReadOnlySpan<char>(SignalTopicInfo info) => info.Span;

    public static implicit operator string(SignalTopicInfo info) => info.ToString();

    /// <summary>Normalises and parses a topic. The caller disposes the result.</summary>
    public static SignalTopicInfo Get(ReadOnlySpan<char> topic)
    {
        topic = TopicSyntax.Normalize(topic);
        // Checked before an instance leaves the pool, so a refused topic costs none, and the loop
        // below cannot overrun _segments.
        if (topic.Count(TopicSyntax.Separator) > TopicSyntax.MaxSeparators)
            throw new IndexOutOfRangeException($"topic的\"/\"数量已经超过最大限定值：{TopicSyntax.MaxSeparators}");

        var info = Pool.Get();
        topic.CopyTo(info._chars);
        info._length = topic.Length;
        // Counts up from the 0 that Dispose leaves. "a//b" gives 0..1, 2..2 and 3..4: an empty
        // segment counts too.
        foreach (var segment in topic.Split(TopicSyntax.Separator))
            info._segments[info.SegmentCount++] = segment;

        return info;
    }

    /// <summary>
    /// Cutting the ranges to SegmentCount first makes a too large index throw instead of reading a
    /// range left by an earlier topic.
    /// </summary>
    public ReadOnlySpan<char> GetSegment(int segmentIndex) => Span[_segments.AsSpan(0, SegmentCount)[segmentIndex]];

    /// <summary>The segments from that one on, with their separators.</summary>
    internal ReadOnlySpan<char> GetSegmentsFrom(int segmentIndex) =>
        Span[_segments.AsSpan(0, SegmentCount)[segmentIndex].Start..];

    public void ForEachSegments(Action<string, int> callback)
    {
        for (var i = 0; i < SegmentCount; i++)
            callback(GetSegment(i).ToString(), i);
    }

    /// <summary>Hands out each segment as a copy in one reused buffer.</summary>
    public void ForEachSegments(Action<Memory<char>, int> callback)
    {
        var buffer = ArrayPool<char>.Shared.Rent(_length);
        try
        {
            for (var i = 0; i < SegmentCount; i++)
            {
                var segment = GetSegment(i);
                segment.CopyTo(buffer);
                // The next segment overwrites this memory, so a callback that keeps the text must
                // copy it.
                callback(buffer.AsMemory(0, segment.Length), i);
            }
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    public string[] ToArray() => ToString().Split(TopicSyntax.Separator);

    public override string ToString() => Span.ToString();

    public void Dispose()
    {
        // Get leaves at least one segment, so zero means already disposed, and a second call does
        // not put the instance into the pool twice.
        if (SegmentCount == 0)
            return;

        SegmentCount = _length = 0;
        Pool.Release(this);
    }
}
