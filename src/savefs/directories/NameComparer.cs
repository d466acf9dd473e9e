namespace SaveFS;

/// <summary>The ways to compare the names in a directory.</summary>
/// <remarks>A directory's index is also searched by a name that lies in a path, without copying the name out.</remarks>
public sealed class NameComparer
    : IEqualityComparer<ReadOnlyMemory<char>>, IAlternateEqualityComparer<ReadOnlySpan<char>, ReadOnlyMemory<char>>
{
    private readonly StringComparison _comparison;

    private NameComparer(StringComparison comparison) => _comparison = comparison;

    public static NameComparer Ordinal { get; } = new(StringComparison.Ordinal);

    public static NameComparer IgnoreCase { get; } = new(StringComparison.OrdinalIgnoreCase);

    public bool Equals(ReadOnlyMemory<char> x, ReadOnlyMemory<char> y) => x.Span.Equals(y.Span, _comparison);

    public int GetHashCode(ReadOnlyMemory<char> obj) => string.GetHashCode(obj.Span, _comparison);

    public bool Equals(ReadOnlySpan<char> alternate, ReadOnlyMemory<char> other) => alternate.Equals(other.Span, _comparison);

    public int GetHashCode(ReadOnlySpan<char> alternate) => string.GetHashCode(alternate, _comparison);

    public ReadOnlyMemory<char> Create(ReadOnlySpan<char> alternate) => alternate.ToString().AsMemory();
}
