namespace SaveFS;

/// <summary>The ways to compare the names in a directory.</summary>
public sealed class NameComparer : IEqualityComparer<ReadOnlyMemory<char>>
{
    private readonly StringComparison _comparison;

    private NameComparer(StringComparison comparison) => _comparison = comparison;

    public static NameComparer Ordinal { get; } = new(StringComparison.Ordinal);

    public static NameComparer IgnoreCase { get; } = new(StringComparison.OrdinalIgnoreCase);

    public bool Equals(ReadOnlyMemory<char> x, ReadOnlyMemory<char> y) => x.Span.Equals(y.Span, _comparison);

    public int GetHashCode(ReadOnlyMemory<char> obj) => string.GetHashCode(obj.Span, _comparison);
}
