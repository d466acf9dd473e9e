using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Topic text in a pooled buffer. Dispose it once, or hand it to the bus, which by default does.</summary>
public sealed class ZeroAllocTopicString : IDisposable
{
    private static readonly ObjectPool<ZeroAllocTopicString> Pool = new(() => new ZeroAllocTopicString());

    private char[]? _chars;
    private int _length;

    private ZeroAllocTopicString()
    {
    }

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public static implicit operator ReadOnlySpan<char>(ZeroAllocTopicString topic) => topic.Span;

    public override string ToString() => Span.ToString();

    public void Dispose()
    {
        if (_chars is null)
            return;

        SignalHelper.TopicPool.Return(_chars);
        (_chars, _length) = (null, 0);
        Pool.Release(this);
    }

    /// <summary>Takes over a buffer rented from <see cref="SignalHelper.TopicPool"/>.</summary>
    internal static ZeroAllocTopicString Get(char[] chars, int length)
    {
        var topic = Pool.Get();
        (topic._chars, topic._length) = (chars, length);
        return topic;
    }
}
