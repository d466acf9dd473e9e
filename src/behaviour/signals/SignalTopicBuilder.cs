using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Builds a topic segment by segment without allocating. Building or releasing ends a builder's use.</summary>
public sealed class SignalTopicBuilder
{
    private const int SmallestGrownLength = 128;
    private const int DefaultMaxCacheCount = 10;

    private static readonly Stack<SignalTopicBuilder> Cache = [];
    private static readonly Lock CacheLock = new();

    // Null while the builder is not in use.
    private char[]? _buffer;
    private int _position;

    static SignalTopicBuilder() => Engine.Stopped += () => MaxCacheCount = DefaultMaxCacheCount;

    private SignalTopicBuilder()
    {
    }

    /// <summary>A finished builder is kept for reuse while at most this many are.</summary>
    public static int MaxCacheCount { get; set; } = DefaultMaxCacheCount;

    private char[] Buffer => _buffer ?? throw new ObjectDisposedException(GetType().FullName);

    /// <summary>A builder with room for <paramref name="length"/> characters; it grows when they don't suffice.</summary>
    public static SignalTopicBuilder Create(int length)
    {
        CheckLength(length);
        SignalTopicBuilder? builder;
        lock (CacheLock)
            Cache.TryPop(out builder);

        builder ??= new SignalTopicBuilder();
        builder._buffer = SignalHelper.TopicPool.Rent(length);
        builder._position = 0;
        return builder;
    }

    /// <summary>Appends a segment. Its name only documents the call.</summary>
    public SignalTopicBuilder AddSegment(ReadOnlySpan<char> segment, string? segmentName = null)
    {
        var needed = _position + (_position > 0 ? 1 : 0) + segment.Length;
        if (needed > Buffer.Length)
            Grow(needed);

        SignalHelper.BuildTopicChars(Buffer, segment, ref _position);
        return this;
    }

    public ZeroAllocTopicString Build()
    {
        var topic = ZeroAllocTopicString.Get(Buffer, _position);
        Retire();
        return topic;
    }

    public string BuildString()
    {
        using var topic = Build();
        return topic.ToString();
    }

    /// <summary>Abandons what was written. After building it does nothing, as the buffer then belongs to the topic.</summary>
    public void Release()
    {
        if (_buffer is null)
            return;

        SignalHelper.TopicPool.Return(_buffer);
        Retire();
    }

    private static void CheckLength(int length)
    {
        if (length > SignalBus.MAX_TOPIC_LENGTH)
            throw new ArgumentException($"topic cannot be longer than {SignalBus.MAX_TOPIC_LENGTH}");
    }

    private void Grow(int needed)
    {
        CheckLength(needed);
        var grown = SignalHelper.TopicPool.Rent(Math.Max(needed, SmallestGrownLength));
        Buffer.AsSpan(0, _position).CopyTo(grown);
        SignalHelper.TopicPool.Return(Buffer);
        _buffer = grown;
    }

    private void Retire()
    {
        _buffer = null;
        lock (CacheLock)
        {
            if (Cache.Count <= MaxCacheCount)
                Cache.Push(this);
        }
    }
}
