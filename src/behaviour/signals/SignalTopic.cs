namespace CobaltMarten;

/// <summary>A topic argument of the bus: a string, a span or a pooled topic converts to it.</summary>
public readonly ref struct SignalTopic
{
    private readonly ZeroAllocTopicString? _pooled;

    private SignalTopic(ReadOnlySpan<char> text, ZeroAllocTopicString? pooled = null)
    {
        Text = text;
        _pooled = pooled;
    }

    internal ReadOnlySpan<char> Text { get; }

    public static implicit operator SignalTopic(string? text) => new(text);

    public static implicit operator SignalTopic(ReadOnlySpan<char> text) => new(text);

    public static implicit operator SignalTopic(SignalTopicInfo info) => new(info.Span);

    public static implicit operator SignalTopic(ZeroAllocTopicString pooled) => new(pooled.Span, pooled);

    internal void ReleaseIf(bool release)
    {
        if (release)
            _pooled?.Dispose();
    }
}
